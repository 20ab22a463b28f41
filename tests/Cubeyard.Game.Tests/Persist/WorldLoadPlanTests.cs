/*
 * Checks which objects of a saved world get planned for loading, and in what order. Each test
 * builds a small world from element names and passes a template lookup, an online flag and vehicle
 * numbers to WorldLoadPlan.Make. It then compares the planned paths, the vehicle count and the
 * stop flag.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

public class WorldLoadPlanTests
{
    /// <summary>
    /// VehicleCar and Blockx9x9x, which the tests below save, are absent here, so the lookup fails
    /// for them.
    /// </summary>
    private static readonly HashSet<string> templates = new() { "Blocks/Blockx1x1x", "Vehicles/VehicleHorse", "Vehicles/VehiclePig", "Mechanism/MechanismDoor" };

    /// <summary>
    /// Element i is placed at x = i, so its position tells which saved entry a planned object came
    /// from.
    /// </summary>
    private static SavedWorld World(params string[] elements)
    {
        var world = new SavedWorld(0);
        for (int i = 0; i < elements.Length; i++) world.objects.Add(new SavedObject(elements[i], new Vector3(i, 0f, 0f), Vector3.zero));
        return world;
    }

    private static string[] Planned(WorldLoadPlan plan) => plan.objects.Select(o => $"{o.templatePath}@{o.saved.position.x}").ToArray();

    [Fact]
    public void Elements_of_no_kind_or_without_a_template_are_skipped_with_Null_and_the_rest_load_in_order()
    {
        using var host = new TestHost();
        WorldLoadPlan plan = WorldLoadPlan.Make(World("Blockx1x1x", "Tree", "Blockx9x9x", "MechanismDoor", "VehicleCar"), templates.Contains, online: false);
        Assert.Equal(new[] { "Blocks/Blockx1x1x@0", "Mechanism/MechanismDoor@3" }, Planned(plan));
        Assert.Equal(new[] { SavedObjectKind.Block, SavedObjectKind.Mechanism }, plan.objects.Select(o => o.kind));
        // One line each for Tree, Blockx9x9x and VehicleCar.
        Assert.Equal(3, host.log.Lines.Count(l => l.message == "Null"));
        Assert.False(plan.stoppedAtVehicleLimit);
    }

    [Fact]
    public void Online_the_vehicle_limit_stops_the_load_at_the_first_vehicle_over_it()
    {
        using var host = new TestHost();
        SavedWorld world = World("VehicleHorse", "Blockx1x1x", "VehiclePig", "VehicleHorse", "Blockx1x1x", "MechanismDoor");
        WorldLoadPlan plan = WorldLoadPlan.Make(world, templates.Contains, online: true, vehicleCount: 0, vehicleLimit: 2);
        // The vehicles at 0 and 2 fill the limit of 2. The horse at 3 ends the whole load, so the
        // block at 4 and the door at 5 are dropped too.
        Assert.Equal(new[] { "Vehicles/VehicleHorse@0", "Blocks/Blockx1x1x@1", "Vehicles/VehiclePig@2" }, Planned(plan));
        Assert.Equal(2, plan.vehiclesCounted);
        Assert.True(plan.stoppedAtVehicleLimit);
    }

    [Fact]
    public void Vehicles_already_in_the_room_count_against_the_limit_and_a_vehicle_without_a_template_still_counts()
    {
        using var host = new TestHost();
        SavedWorld world = World("VehicleCar", "VehicleHorse", "Blockx1x1x");
        WorldLoadPlan plan = WorldLoadPlan.Make(world, templates.Contains, online: true, vehicleCount: 3, vehicleLimit: 5);
        // 3 in the room plus the car and the horse make 5, which reaches the limit without passing
        // it.
        Assert.Equal(new[] { "Vehicles/VehicleHorse@1", "Blocks/Blockx1x1x@2" }, Planned(plan));
        Assert.Equal(2, plan.vehiclesCounted);
        Assert.False(plan.stoppedAtVehicleLimit);

        WorldLoadPlan full = WorldLoadPlan.Make(world, templates.Contains, online: true, vehicleCount: 5, vehicleLimit: 5);
        Assert.Empty(full.objects);
        Assert.True(full.stoppedAtVehicleLimit);
    }

    [Fact]
    public void Offline_there_is_no_vehicle_limit()
    {
        using var host = new TestHost();
        // 9 vehicles against a limit of 1 would stop an online load at once.
        WorldLoadPlan plan = WorldLoadPlan.Make(World("VehicleHorse", "VehiclePig", "VehicleHorse"), templates.Contains, online: false, vehicleCount: 9, vehicleLimit: 1);
        Assert.Equal(3, plan.objects.Count);
        Assert.Equal(0, plan.vehiclesCounted);
    }
}
