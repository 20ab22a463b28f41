/*
 * Checks that DistanceLod switches its detail object by distance from the main camera, and that
 * DestroyTime removes its object on time.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Tests.World;

public class DistanceLodTests
{
    [Fact]
    public void A_detail_object_shows_only_near_the_main_camera_and_timed_objects_go_on_time()
    {
        using var game = new GameSession();
        Vector3 eye = Camera.main!.transform.position;
        var holder = new GameObject("Lamp");
        var detail = new GameObject("Glow");
        detail.transform.SetParent(holder.transform, false);
        var lod = holder.AddComponent<DistanceLod>();
        lod.lod_object = detail;
        lod.distance = 20f;
        // The limit is 20, so 25 units away hides the glow and 15 shows it; each move needs a step
        // to take effect.
        holder.transform.position = eye + new Vector3(0, 0, 25);
        game.Step();
        Assert.False(detail.activeSelf);
        holder.transform.position = eye + new Vector3(0, 0, 15);
        game.Step();
        Assert.True(detail.activeSelf);

        var spark = new GameObject("Spark");
        spark.AddComponent<DestroyTime>().time = 0.5f;
        // At 0.45 s the 0.5 s timer is still running; at 0.55 s it has passed.
        game.host.StepSeconds(0.45f);
        Assert.True(spark != null);
        game.host.StepSeconds(0.1f);
        Assert.True(spark == null);
    }
}
