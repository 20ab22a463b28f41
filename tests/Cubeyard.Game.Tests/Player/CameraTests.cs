/*
 * Checks the orbit camera's distance, wall handling and turning, then a label that faces the
 * camera and the conversion of camera pitch to its streamed value. The orbit tests share Rig,
 * which returns a settled camera; they then change a wall or the mouse axes, step the session and
 * measure again.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Env;
using Cubeyard.Game.Player;
using Cubeyard.Game.Tests.Support;

namespace Cubeyard.Game.Tests.Player;

public class CameraTests
{
    private static readonly Vector3 Target = new(60f, 0f, 60f);

    /// <summary>
    /// Sets the pivot 1.5 above the target and the distance to 5, then runs four seconds so that
    /// the camera has come to rest before anything is measured.
    /// </summary>
    private static FreeLookCamera Rig(GameSession game)
    {
        GameObject rig = EngineObject.Instantiate(Resources.Load(OtherTemplates.FreeCameraPath)!);
        var look = rig.GetComponent<FreeLookCamera>()!;
        var target = new GameObject("Target");
        target.transform.position = Target;
        look.SetTarget(target.transform);
        look.SetConfig(new Vector3(0f, 1.5f, 0f), 5f);
        game.host.StepSeconds(4f);
        return look;
    }

    /// <summary>
    /// The wall is 0.1 thick and its centre lies 0.05 further back, so its near face is exactly
    /// behindPivot behind the pivot.
    /// </summary>
    private static GameObject Wall(float behindPivot)
    {
        var wall = new GameObject("Wall");
        wall.transform.position = Target + new Vector3(0f, 1.5f, -behindPivot - 0.05f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 0.1f);
        return wall;
    }

    /// <summary>Where the camera sits along the pivot's forward axis (negative behind it).</summary>
    private static float Offset(FreeLookCamera look) => look.pivot!.InverseTransformPoint(look.m_Camera!.position).z;

    [Fact]
    public void The_orbit_camera_follows_its_target_at_its_distance_and_a_wall_pulls_it_in_to_just_before_the_wall()
    {
        using var game = new GameSession();
        FreeLookCamera look = Rig(game);
        Assert.True(Vector3.Distance(look.pivot!.position, Target + new Vector3(0f, 1.5f, 0f)) < 1e-3f);
        Assert.Equal(-5f, Offset(look), 2);

        GameObject wall = Wall(2f);
        game.host.StepSeconds(3f);
        // The wall's face is at -2, so the camera stops 0.3 in front of it.
        Assert.Equal(-1.7f, Offset(look), 2);

        // A wall tagged as a vehicle no longer holds the camera in, so it returns to its full
        // distance.
        wall.tag = "Vehicle";
        game.host.StepSeconds(3f);
        Assert.Equal(-5f, Offset(look), 2);
    }

    [Fact]
    public void The_nearest_the_orbit_camera_comes_is_its_minimum_offset()
    {
        using var game = new GameSession();
        FreeLookCamera look = Rig(game);
        // Offsets are negative behind the pivot. The wall at 1 would pull the camera closer than
        // 2.5, but this limit wins.
        look.min_dist = -2.5f;
        Wall(1f);
        game.host.StepSeconds(3f);
        Assert.Equal(-2.5f, Offset(look), 2);
    }

    [Fact]
    public void The_orbit_pitch_stops_at_its_limit_and_the_yaw_goes_round()
    {
        using var game = new GameSession();
        FreeLookCamera look = Rig(game);
        GlobalOptions.sensitivity = 2f;
        game.host.SetAxis("Mouse Y", -10f);
        game.host.SetAxis("Mouse X", 10f);
        game.Step(30);
        game.host.SetAxis("Mouse Y", 0f);
        game.host.SetAxis("Mouse X", 0f);
        // Euler angles may read as 0 to 360; DeltaAngle makes the pitch signed, so it can be
        // compared with maxY.
        Assert.Equal(look.maxY, Mathf.DeltaAngle(0f, look.pivot!.localEulerAngles.x), 2);
        // Each step turns 10 * 2 = 20 degrees; 30 steps make 600, which wraps to 240.
        Assert.Equal(Mathf.Repeat(30f * 20f, 360f), look.pivot.localEulerAngles.y, 2);
    }

    [Fact]
    public void A_label_turns_to_face_the_main_camera()
    {
        using var game = new GameSession();
        var label = new GameObject("Label");
        label.transform.position = new Vector3(3f, 2f, 4f);
        label.AddComponent<LookAtCamera>();
        game.Step();
        Vector3 toCamera = (Camera.main!.transform.position - label.transform.position).normalized;
        // For unit vectors this allows less than one degree of error.
        Assert.True(Vector3.Dot(label.transform.forward, toCamera) > 0.9999f);
    }

    /// <summary>
    /// Angles above 180 count as negative: 330 is -30, giving 1/3, while 45 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(330f, 1f / 3f)]
    [InlineData(45f, -0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(270f, 1f)]
    [InlineData(90f, -1f)]
    [InlineData(300f, 2f / 3f)]
    public void The_streamed_pitch_is_minus_the_camera_angle_over_90(float cameraAngle, float streamed)
    {
        Assert.Equal(streamed, AnimationSync.PitchValue(cameraAngle), 5);
    }
}
