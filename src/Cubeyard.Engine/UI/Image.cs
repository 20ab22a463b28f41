using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour when there is none) in its rectangle: stretched, nine-sliced by
/// the sprite's border (corners keep their size, edges and centre stretch), or filled part way.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal { Left, Right }

    /// <summary>Where a vertical fill starts.</summary>
    public enum OriginVertical { Bottom, Top }

    /// <summary>Where a radial fill starts.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    private float fillAmountValue = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Drawn instead of <see cref="sprite"/> while set (a button's sprite swap sets it).</summary>
    public Sprite? overrideSprite { get; set; }

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public Type type { get; set; } = Type.Simple;

    /// <summary>Draw a simple or filled sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Draw the centre of a sliced sprite (false leaves a frame).</summary>
    public bool fillCenter { get; set; } = true;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Part of the image shown by a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Mathf.Clamp01(value);
    }

    public bool fillClockwise { get; set; } = true;

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value, by fill method.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Sprite pixels per layout unit for the border of a sliced image (2 draws a 16-pixel border 8 units wide).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sets the rectangle's size to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = s.rect.size;
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    public float preferredWidth => activeSprite is not { } s ? 0f
        : type == Type.Sliced ? (s.border.X + s.border.Z) / Math.Max(0.01f, pixelsPerUnitMultiplier) : s.rect.width;

    public float preferredHeight => activeSprite is not { } s ? 0f
        : type == Type.Sliced ? (s.border.Y + s.border.W) / Math.Max(0.01f, pixelsPerUnitMultiplier) : s.rect.height;
}
