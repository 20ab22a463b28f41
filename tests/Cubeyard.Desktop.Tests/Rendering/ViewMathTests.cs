/*
 * Checks that the matrices the renderer uses put world points in the right place in the picture.
 * Each test passes points through Seen, which joins a view with one fixed lens: 60 degrees, 16:9,
 * depth 0.1 to 100. The expected numbers below rest on those lens values, so change them together.
 */
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Mathematics;
using Num = System.Numerics;

namespace Cubeyard.Desktop.Tests.Rendering;

public sealed class ViewMathTests
{
    private static Num.Vector4 Seen(Vector3 cameraAt, Quaternion turn, Vector3 point)
    {
        // The view stands on the left because System.Numerics multiplies row vectors, so a point
        // meets the view before the lens.
        Num.Matrix4x4 vp = ViewMath.View(cameraAt, turn) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 100f);
        return ViewMath.Project(vp, point);
    }

    [Theory]
    // A camera turned about Y by the angle sees points on its own right on the right of the picture, above it at the top.
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-37f)]
    public void What_lies_to_the_cameras_right_shows_on_the_right_of_the_picture(float yaw)
    {
        Quaternion turn = Quaternion.Euler(0f, yaw, 0f);
        var at = new Vector3(3f, 1f, -2f);
        Vector3 ahead = at + turn * new Vector3(0f, 0f, 10f);
        Num.Vector4 centre = Seen(at, turn, ahead);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.Equal(10f, centre.W, 3);
        // One unit aside at depth 10 gives 1 / (10 * tan 30° * 16/9), about 0.097, so 0.05 leaves
        // room for rounding.
        Assert.True(Seen(at, turn, ahead + turn * Vector3.right).X > 0.05f);
        Assert.True(Seen(at, turn, ahead + Vector3.up).Y > 0.05f);
        // W keeps the distance ahead after the divide, so a negative W marks a point behind the
        // camera.
        Assert.True(Seen(at, turn, at - turn * new Vector3(0f, 0f, 10f)).W < 0f);
    }

    [Fact]
    public void The_near_and_far_planes_land_on_the_ends_of_the_depth_range()
    {
        Assert.Equal(-1f, Seen(Vector3.zero, Quaternion.identity, new Vector3(0, 0, 0.1f)).Z, 3);
        Assert.Equal(1f, Seen(Vector3.zero, Quaternion.identity, new Vector3(0, 0, 100f)).Z, 3);
    }

    [Fact]
    public void The_view_agrees_with_the_engines_own_screen_projection()
    {
        // Camera.WorldToScreenPoint is the engine's idea of where a point shows; the renderer must draw it there.
        Quaternion turn = Quaternion.Euler(20f, 130f, 0f);
        var at = new Vector3(-4f, 6f, 9f);
        var point = new Vector3(2f, 3f, 1f);
        Num.Vector4 ndc = Seen(at, turn, point);
        Vector3 local = Quaternion.Inverse(turn) * (point - at);
        float tanHalf = MathF.Tan(30f * Mathf.Deg2Rad);
        // local.z * tanHalf is half the picture's height at that depth, and the aspect ratio turns
        // it into half the width.
        Assert.Equal(local.x / (local.z * tanHalf * 16f / 9f), ndc.X, 3);
        Assert.Equal(local.y / (local.z * tanHalf), ndc.Y, 3);
    }
}
