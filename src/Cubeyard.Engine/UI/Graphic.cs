using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle: an image or a text. A graphic with
/// <see cref="raycastTarget"/> set catches pointers over its rectangle, even when fully transparent.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;

    public bool raycastTarget { get; set; } = true;

    /// <summary>The colour a control puts over the graphic for its state (highlighted, pressed, disabled).</summary>
    public Color stateTint { get; internal set; } = Color.white;

    /// <summary>The colour to draw with: <see cref="color"/> tinted by the owning control's state.</summary>
    public Color drawColor => color * stateTint;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The UI object \"{name}\" needs a RectTransform: create it with typeof(RectTransform).");

    /// <summary>The nearest canvas above the graphic, or null.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake()
    {
        if (transform is not RectTransform) Debug.LogError($"The {GetType().Name} on \"{name}\" is not drawn: its object needs a RectTransform (create it with typeof(RectTransform)).");
    }
}
