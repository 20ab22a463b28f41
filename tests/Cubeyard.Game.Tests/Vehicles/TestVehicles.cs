/*
 * Supplies bare vehicles for tests that need seats and ownership but no driving. Register adds
 * them to the game's own templates, and their CountingVehicle component records how often the
 * vehicle died and was destroyed.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Content;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

/// <summary>A vehicle that counts its deaths and removals.</summary>
internal sealed class CountingVehicle : Vehicle
{
    public int deaths, removals;

    public override void OnVehicleDeath()
    {
        deaths++;
        base.OnVehicleDeath();
    }

    /// <summary>
    /// Only counts; unlike the death handler above, it does not call the base method.
    /// </summary>
    protected override void OnDestroy() => removals++;
}

/// <summary>Test-only vehicle templates: "Test/Vehicle1" with one seat and "Test/Vehicle3" with three.</summary>
internal static class TestVehicles
{
    public const string OneSeat = "Test/Vehicle1", ThreeSeats = "Test/Vehicle3";

    public static void Register(GameEngine engine)
    {
        GameContent.Register(engine);
        foreach (var (path, seats) in new[] { (OneSeat, 1), (ThreeSeats, 3) })
            engine.Templates.Register(path, root =>
            {
                root.tag = "Vehicle";
                root.AddComponent<NetworkView>().OwnershipTransfer = OwnershipOption.Takeover;
                // A new int array holds zeros, so three seats give the list 0, 0, 0, all empty.
                root.AddComponent<CountingVehicle>().players = new List<int>(new int[seats]);
            });
    }
}
