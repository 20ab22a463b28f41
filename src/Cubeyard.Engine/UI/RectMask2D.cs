using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.UI;

/// <summary>Clips everything below it to its rectangle, for drawing and for pointers (a scroll view's viewport).</summary>
public sealed class RectMask2D : Behaviour { }
