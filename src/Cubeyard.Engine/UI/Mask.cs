using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle, for drawing and for pointers. The graphic on the same
/// object is drawn only when <see cref="showMaskGraphic"/> is set, but catches pointers either way.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;
}
