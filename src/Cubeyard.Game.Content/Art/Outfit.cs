using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

internal enum Headwear { None, HardHat, FlyingCap }

/// <summary>What one player skin wears: the colours and the few features the skin painter knows.</summary>
internal sealed record Outfit
{
    public required Color skin { get; init; }
    public required Color hair { get; init; }
    public required Color eyes { get; init; }
    public required Color mouth { get; init; }
    public required Color shirt { get; init; }
    public required Color trousers { get; init; }
    public required Color boots { get; init; }
    /// <summary>Rows of each arm, from the shoulder, that the sleeve covers (the hand is the last two of 12).</summary>
    public int sleeveRows { get; init; } = 10;
    public Headwear headwear { get; init; }
    public Color headwearColor { get; init; }
    public bool goggles { get; init; }
    public bool stubble { get; init; }
    public Color? overalls { get; init; }
    public Color? belt { get; init; }
    public Color buckle { get; init; } = ArtColor.Rgb(214, 186, 96);
    public Color? gloves { get; init; }
    public Color? satchelStrap { get; init; }
    public Color? zip { get; init; }
    public Color? badge { get; init; }
    public Color? scarf { get; init; }
    public Color? legStripe { get; init; }
}
