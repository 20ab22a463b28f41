using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The car's parts: "Body" (everything but the wheels), the wheels "WheelFL", "WheelFR", "WheelRL",
/// "WheelRR" (each at its wheel's centre: spin it about local X, steer it about Y), the seats
/// "SeatDriver" (front left) and "SeatPassenger1".."3" (front right, rear left, rear right) where a
/// rider's root goes so that a <see cref="PlayerModel"/> figure's hips rest on the cushion, and the
/// "SteeringWheel" (turn it about its local Z).
/// </summary>
public sealed class CarParts
{
    public required Transform root { get; init; }
    public required Transform body { get; init; }
    public required Transform wheelFL { get; init; }
    public required Transform wheelFR { get; init; }
    public required Transform wheelRL { get; init; }
    public required Transform wheelRR { get; init; }
    /// <summary>The wheels in the order FL, FR, RL, RR.</summary>
    public required IReadOnlyList<Transform> wheels { get; init; }
    /// <summary>The driver's seat first, then the three passenger seats.</summary>
    public required IReadOnlyList<Transform> seats { get; init; }
    public required Transform steeringWheel { get; init; }
    public required IReadOnlyList<MeshRenderer> renderers { get; init; }
}
