using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>Draws a copy of the graphic on its object behind it, shifted by <see cref="effectDistance"/> in <see cref="effectColor"/>.</summary>
public class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shift in layout units, x right and y up.</summary>
    public Vector2 effectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiply the effect's alpha by the graphic's own.</summary>
    public bool useGraphicAlpha { get; set; } = true;
}
