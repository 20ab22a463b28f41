using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

/// <summary>What a camera clears before drawing: the sky, a colour, only depth (a camera drawn over another, such as the held weapon), or nothing.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the scene. The window draws every enabled camera in order of <see cref="depth"/>, each
/// showing the layers of its <see cref="cullingMask"/>. <see cref="main"/> is the enabled camera on an
/// active object tagged "MainCamera" with the highest depth (the latest enabled wins a tie); sounds are
/// heard from it and fog and shadows follow it.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly EngineLocal<List<Camera>> enabledCameras = new(() => new List<Camera>());

    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 400f;
    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>The layers this camera draws, one bit per layer; every layer by default.</summary>
    public int cullingMask { get; set; } = -1;
    public Color backgroundColor { get; set; } = new(0.3f, 0.4f, 0.55f);

    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in enabledCameras.Value)
                if (c.CompareTag("MainCamera") && (best is null || c.depth >= best.depth)) best = c;
            return best;
        }
    }

    public static IReadOnlyList<Camera> allCameras => enabledCameras.Value;

    public float aspect => (float)Screen.width / Math.Max(1, Screen.height);

    protected internal override void OnEnable() => enabledCameras.Value.Add(this);

    protected internal override void OnDisable() => enabledCameras.Value.Remove(this);

    /// <summary>A ray from the camera through a screen point (pixels, origin at the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
        => ViewportPointToRay(new Vector3(screenPoint.x / Math.Max(1, Screen.width), screenPoint.y / Math.Max(1, Screen.height), 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = new Vector3((viewport.x * 2f - 1f) * tanHalf * aspect, (viewport.y * 2f - 1f) * tanHalf, 1f);
        return new Ray(transform.position, transform.TransformDirection(local).normalized);
    }

    /// <summary>Pixels from the bottom left; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = transform.InverseTransformDirection(world - transform.position);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = local.z;
        float div = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float vx = local.x / (div * tanHalf * aspect) * 0.5f + 0.5f;
        float vy = local.y / (div * tanHalf) * 0.5f + 0.5f;
        return new Vector3(vx * Screen.width, vy * Screen.height, z);
    }
}
