/*
 * Fixes the rotation conventions that the engine's transforms and quaternions must share: the
 * order of Euler angles, the direction of positive turns and the range in which angles read back.
 * Pure quaternion tests run without a host, while those that create game objects open a TestHost
 * first. Expected values are mostly exact quarter turns, so a swapped axis or sign shows up as a
 * large error and not as rounding.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Tests.Mathematics;

public class RotationTests
{
    /// <summary>
    /// Compares by distance, without wrapping angles: 0 and 360 count as far apart, so expected
    /// Euler angles must be given in the form they read back in.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True((expected - actual).magnitude < tolerance, $"expected {expected:F4}, got {actual:F4}");

    /// <summary>
    /// The first three numbers go in and the last three come back. Negative and large angles wrap,
    /// as -20 to 340 and 400 to 40. A pitch of 180 reads back as (0, 180, 180), the same rotation
    /// written with a different pitch.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(350, 90, 0, 350, 90, 0)]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, 270, 0, 0, 270, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, -180, 0, 0, 180, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(0, 0, 180, 0, 0, 180)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(10, 400, -20, 10, 40, 340)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 back = Quaternion.Euler(x, y, z).eulerAngles;
        Near(new Vector3(ex, ey, ez), back, 2e-3f);
        // Whatever form they read back in, the angles describe the same rotation.
        Assert.True(Quaternion.Euler(back) == Quaternion.Euler(x, y, z));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // A quaternion product applies its rightmost factor first, so this turns 70 about z, then
        // 20 about x, then 40 about y.
        Quaternion composed = Quaternion.AngleAxis(40, Vector3.up) * Quaternion.AngleAxis(20, Vector3.right) * Quaternion.AngleAxis(70, Vector3.forward);
        Assert.True(Quaternion.Euler(20, 40, 70) == composed);
    }

    /// <summary>
    /// After the three Euler angles come the expected forward, up and right vectors. A yaw of 90
    /// takes forward from +z to +x, and a pitch of 90 points it straight down.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 1, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 1, -1, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1, 0, 1, 0, -1, 0, 0)]
    public void Forward_up_and_right_of_rotated_transforms(float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz, float rx, float ry, float rz)
    {
        using var host = new TestHost();
        var t = new GameObject().transform;
        t.rotation = Quaternion.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
        Near(new Vector3(ux, uy, uz), t.up);
        Near(new Vector3(rx, ry, rz), t.right);
    }

    [Fact]
    public void Look_rotation_faces_the_direction_with_up_kept_upright()
    {
        Quaternion q = Quaternion.LookRotation(new Vector3(1, 0, 1));
        Near(new Vector3(0, 45, 0), q.eulerAngles);
        Near(Vector3.up, q * Vector3.up);
        // Straight down is parallel to the default up vector, which leaves the roll open, so only
        // the forward direction is checked.
        Near(new Vector3(0, -1, 0), Quaternion.LookRotation(Vector3.down) * Vector3.forward);
    }

    [Fact]
    public void World_and_local_poses_under_scaled_rotated_parents()
    {
        using var host = new TestHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        child.localRotation = Quaternion.Euler(0, 90, 0);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the parent's yaw to (2, 0, 0) and
        // moved by 10, giving x = 12. The two yaws of 90 add up to 180.
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 180, 0), child.eulerAngles);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        Near(new Vector3(12, 2, 0), child.TransformPoint(new Vector3(0, 1, 0)));

        // Moving the child in world space keeps it under the parent.
        child.position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0), and its scale of 2 halves that to 2.
        Near(new Vector3(0, 2, 0), child.localPosition);

        // Reparenting keeps the world pose by default, and not when asked.
        child.SetParent(null);
        Near(new Vector3(10, 4, 0), child.position);
        Near(new Vector3(2, 2, 2), child.localScale);
        child.SetParent(parent, false);
        // The local position (10, 4, 0) is now read under the parent: scaled to (20, 8, 0), turned
        // to (0, 8, -20), then moved by 10 along x.
        Near(new Vector3(10, 8, -20), child.position, 1e-3f);
    }

    [Fact]
    public void Slerp_rotate_towards_and_angle_agree()
    {
        Quaternion a = Quaternion.identity, b = Quaternion.Euler(0, 90, 0);
        Assert.Equal(45f, Quaternion.Angle(a, Quaternion.Slerp(a, b, 0.5f)), 2);
        Assert.Equal(30f, Quaternion.Angle(a, Quaternion.RotateTowards(a, b, 30f)), 2);
        // Only 90 degrees separate the two, so a limit of 200 must stop at the target.
        Assert.True(Quaternion.RotateTowards(a, b, 200f) == b);
        Assert.True(Quaternion.Slerp(a, b, 2f) == b);
        // Unclamped, 1.5 times a turn of 30 degrees carries on to 45.
        Assert.Equal(45f, Quaternion.SlerpUnclamped(a, Quaternion.Euler(0, 30, 0), 1.5f).eulerAngles.y, 2);
        Quaternion.Euler(0, 0, 90).ToAngleAxis(out float angle, out Vector3 axis);
        Assert.Equal(90f, angle, 2);
        Near(Vector3.forward, axis);
    }
}
