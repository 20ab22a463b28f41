using Cubeyard.Engine.Mathematics;
using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (+Z forward) meets OpenGL's right-handed one
/// (the camera looks down -Z): the view matrix mirrors Z after moving the world into the camera's
/// frame. Meshes, model matrices, lights and world positions stay in engine space. (The mirror changes
/// coordinates, not the picture: faces still wind clockwise on screen, so the upload to the card turns
/// every triangle round for OpenGL's counter-clockwise front faces.)
/// All matrices here use System.Numerics' row-vector convention; <see cref="ToRaylib"/> converts.
/// </summary>
public static class ViewMath
{
    private static readonly Num.Matrix4x4 mirrorZ = Num.Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera at a pose in engine space.</summary>
    public static Num.Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Num.Matrix4x4 cameraToWorld = Num.Matrix4x4.CreateFromQuaternion(rotation) * Num.Matrix4x4.CreateTranslation(position);
        Num.Matrix4x4.Invert(cameraToWorld, out Num.Matrix4x4 worldToCamera);
        return worldToCamera * mirrorZ;
    }

    /// <summary>OpenGL perspective projection (clip depth -1 to 1) from a vertical field of view in degrees.</summary>
    public static Num.Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * Mathf.Deg2Rad);
        return new Num.Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>OpenGL orthographic projection of a box: x and y within plus or minus the half sizes, depth from near to far in front.</summary>
    public static Num.Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
        => new(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>Raylib's matrices are the transpose of System.Numerics ones.</summary>
    public static Num.Matrix4x4 ToRaylib(Num.Matrix4x4 m) => Num.Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands: x and y in normalised device coordinates (-1 to 1, y up), z the clip depth, w the distance in front.</summary>
    public static Num.Vector4 Project(Num.Matrix4x4 viewProjection, Vector3 world)
    {
        Num.Vector4 clip = Num.Vector4.Transform(new Num.Vector4(world.x, world.y, world.z, 1f), viewProjection);
        float w = clip.W;
        return new Num.Vector4(clip.X / w, clip.Y / w, clip.Z / w, w);
    }
}
