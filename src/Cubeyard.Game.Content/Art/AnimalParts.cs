using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// A ridden animal's parts. "Body" carries everything that moves with the animal's trunk; under it
/// the legs ("LegFL", "LegFR", "LegRL", "LegRR", or "LegL", "LegR" for the chicken) pivot at the hip
/// or shoulder, "Head" at the neck, "Tail" at its root and the chicken's "WingL"/"WingR" at the
/// shoulder. "Saddle" is the top of the saddle; "Seat" is where a rider's root goes so that a
/// <see cref="PlayerModel"/> figure's hips rest on the saddle (<see cref="PlayerModel.HipHeight"/>
/// below it); "Exit" is a spot on the ground beside the animal's left flank.
/// </summary>
public sealed class AnimalParts
{
    public required Transform root { get; init; }
    public required Transform body { get; init; }
    public required Transform head { get; init; }
    public Transform? tail { get; init; }
    /// <summary>Front legs first, left before right.</summary>
    public required IReadOnlyList<Transform> legs { get; init; }
    public Transform? wingL { get; init; }
    public Transform? wingR { get; init; }
    public required Transform saddle { get; init; }
    public required Transform seat { get; init; }
    public required Transform exit { get; init; }
    public required IReadOnlyList<MeshRenderer> renderers { get; init; }
}
