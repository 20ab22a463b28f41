using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>The colours of the default controls: dark translucent panels, light text, one blue accent.</summary>
public static class UiStyle
{
    public static readonly Color panel = new(0.07f, 0.08f, 0.10f, 0.82f);
    public static readonly Color control = new(0.20f, 0.22f, 0.27f, 0.95f);
    public static readonly Color controlHighlighted = new(1.22f, 1.22f, 1.22f);
    public static readonly Color controlPressed = new(0.78f, 0.78f, 0.78f);
    public static readonly Color controlDisabled = new(0.7f, 0.7f, 0.7f, 0.45f);
    public static readonly Color field = new(0.05f, 0.06f, 0.08f, 0.9f);
    public static readonly Color track = new(0.05f, 0.06f, 0.08f, 0.85f);
    public static readonly Color accent = new(0.29f, 0.56f, 1f);
    public static readonly Color text = new(0.94f, 0.95f, 0.97f);
    public static readonly Color textDim = new(0.62f, 0.65f, 0.70f);
    public static readonly Color selection = new(0.29f, 0.56f, 1f, 0.45f);

    /// <summary>Tints of the default controls: brighter under the mouse, darker pressed, faded disabled.</summary>
    public static ColorBlock colors => new()
    {
        normalColor = Color.white,
        highlightedColor = controlHighlighted,
        pressedColor = controlPressed,
        selectedColor = Color.white,
        disabledColor = controlDisabled,
        colorMultiplier = 1f,
    };
}
