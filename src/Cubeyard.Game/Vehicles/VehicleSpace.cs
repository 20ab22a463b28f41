using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// The room a vehicle needs where it is spawned: a box of <see cref="size"/> standing on the floor,
/// centred over the template's origin (where its wheels or feet touch the ground), in the world's axes
/// since vehicles spawn unturned. Each vehicle template registers its own as an asset under
/// <see cref="PathOf"/>; a template without one counts as a unit box.
/// </summary>
public sealed record VehicleSpace(Vector3 size)
{
    /// <summary>Where the spot is searched: up to this far from the player, and within this many degrees of where the player faces.</summary>
    public const float FarthestDistance = 10f, WidestAngle = 60f;

    /// <summary>The distance ahead of the player that spawning prefers when there is room there.</summary>
    public const float PreferredDistance = 4f;

    /// <summary>How far the vehicle's floor may lie above or below the player's feet: half a block either way.</summary>
    public const float FloorReach = 0.6f;

    /// <summary>The height above the floor a vehicle appears at, so that it settles onto it.</summary>
    public const float Clearance = 0.1f;

    private const float DistanceStep = 0.5f, AngleStep = 15f;

    // Previews, first-person models and break pieces take no room; players (this one too) and everything else do.
    private static readonly int solidMask = ~((1 << GameLayers.Preview) | (1 << GameLayers.FirstPerson) | (1 << GameLayers.Debris));
    private static readonly int sightMask = solidMask & ~(1 << GameLayers.Player);

    public static string PathOf(string templatePath) => ResourcePaths.VehicleSpace(templatePath);

    /// <summary>The space registered for the template at <paramref name="templatePath"/>, or a unit box.</summary>
    public static VehicleSpace Of(string templatePath) => Resources.Load<VehicleSpace>(PathOf(templatePath)) ?? new VehicleSpace(Vector3.one);

    /// <summary>
    /// The nearest spot to <see cref="PreferredDistance"/> ahead of a player standing at <paramref name="feet"/>
    /// and facing <paramref name="forward"/> where this vehicle fits: on a floor within <see cref="FloorReach"/>
    /// of the player's feet under the whole box, nothing solid inside the box, and nothing between the
    /// player's <paramref name="eye"/> and the box. False when there is no such spot within reach.
    /// </summary>
    public bool TryFindSpot(Vector3 feet, Vector3 forward, Vector3 eye, out Vector3 position)
    {
        forward.y = 0f;
        forward = forward.sqrMagnitude > 1e-6f ? forward.normalized : Vector3.forward;
        Vector3 preferred = feet + forward * PreferredDistance;
        var candidates = new List<Vector3>();
        for (float d = DistanceStep; d <= FarthestDistance + 1e-3f; d += DistanceStep)
            for (float angle = -WidestAngle; angle <= WidestAngle + 1e-3f; angle += AngleStep)
                candidates.Add(feet + Quaternion.Euler(0f, angle, 0f) * forward * d);
        // A stable sort: among spots as near as each other, the one straight ahead and nearer the player comes first.
        foreach (Vector3 spot in candidates.OrderBy(c => (c - preferred).sqrMagnitude))
            if (Fits(spot, feet.y, eye, out position)) return true;
        position = default;
        return false;
    }

    private bool Fits(Vector3 spot, float feetY, Vector3 eye, out Vector3 position)
    {
        position = default;
        Vector3 half = size * 0.5f;
        float floor = float.NegativeInfinity;
        // The floor under the centre and the four corners, each within reach of the player's feet.
        foreach (var (x, z) in new[] { (0f, 0f), (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var top = new Vector3(spot.x + x * half.x, feetY + FloorReach, spot.z + z * half.z);
            if (!Physics.Raycast(top, Vector3.down, out RaycastHit hit, 2f * FloorReach, solidMask, QueryTriggerInteraction.Ignore)) return false;
            floor = Math.Max(floor, hit.point.y);
        }
        var centre = new Vector3(spot.x, floor + Clearance + half.y, spot.z);
        if (Physics.OverlapBox(centre, half, Quaternion.identity, solidMask, QueryTriggerInteraction.Ignore).Length > 0) return false;
        if (Physics.Linecast(eye, centre, sightMask, QueryTriggerInteraction.Ignore)) return false;
        position = new Vector3(spot.x, floor + Clearance, spot.z);
        return true;
    }
}
