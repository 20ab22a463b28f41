using Cubeyard.Engine.Mathematics;
using Raylib_cs;
using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// Depth seen from the directional light over a square area around the viewer, in its own
/// framebuffer so the lit shader can sample it. The area moves in whole texels, so shadow edges
/// stay put while the camera moves instead of crawling. A map can be kept over frames and asked
/// whether it still covers the area and light of this one.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Half the side of the shadowed square, in world units.</summary>
    public const float Radius = 45f;
    private const float DepthRange = 260f;

    private RenderTexture2D target;

    public int size { get; private set; }
    public uint depthTexture => target.Depth.Id;

    /// <summary>World to the light's clip space for the last <see cref="Begin"/>.</summary>
    public Num.Matrix4x4 viewProjection { get; private set; } = Num.Matrix4x4.Identity;
    public Num.Matrix4x4 view { get; private set; } = Num.Matrix4x4.Identity;
    public Num.Matrix4x4 projection { get; private set; } = Num.Matrix4x4.Identity;

    /// <summary>Whether the map holds a drawing, and where and from which light it was placed.</summary>
    private bool placed;
    private Vector3 placedFocus, placedLight;

    /// <summary>Makes sure the map has the given size; false when the driver refused the framebuffer.</summary>
    public bool Ensure(int wanted)
    {
        if (wanted == size && target.Id != 0) return true;
        Release();
        target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return false;
        target.Texture = new Texture2D { Width = wanted, Height = wanted };
        Rlgl.EnableFramebuffer(target.Id);
        uint depth = Rlgl.LoadTextureDepth(wanted, wanted, false);
        target.Depth = new Texture2D { Id = depth, Width = wanted, Height = wanted, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) { Release(); return false; }
        size = wanted;
        placed = false;
        return true;
    }

    /// <summary>
    /// Whether what the map holds still serves an area around <paramref name="focus"/> lit from
    /// <paramref name="lightDirection"/>: drawn, its area no further than <paramref name="distance"/>
    /// away and its light turned by less than <paramref name="degrees"/>.
    /// </summary>
    public bool Covers(Vector3 focus, Vector3 lightDirection, float distance, float degrees)
        => placed && (focus - placedFocus).sqrMagnitude <= distance * distance
            && Vector3.Dot(lightDirection.normalized, placedLight) >= MathF.Cos(degrees * MathF.PI / 180f);

    /// <summary>Places the light's view over the area around <paramref name="focus"/> and starts drawing depth into the cleared map.</summary>
    public void Begin(Vector3 focus, Vector3 lightDirection)
    {
        placed = true;
        placedFocus = focus;
        placedLight = lightDirection.normalized;
        Vector3 dir = lightDirection.normalized;
        Quaternion rotation = Quaternion.LookRotation(dir, MathF.Abs(dir.y) > 0.99f ? Vector3.forward : Vector3.up);
        Num.Matrix4x4 turn = ViewMath.View(Vector3.zero, rotation);
        Num.Vector3 centre = Num.Vector3.Transform(focus, turn);
        float texel = 2f * Radius / size;
        float sx = MathF.Floor(centre.X / texel) * texel, sy = MathF.Floor(centre.Y / texel) * texel;
        // In OpenGL eye space the light looks down -Z: put the focus half the depth range in front of it.
        view = turn * Num.Matrix4x4.CreateTranslation(-sx, -sy, -centre.Z - DepthRange * 0.5f);
        projection = ViewMath.Orthographic(Radius, Radius, 0f, DepthRange);
        viewProjection = view * projection;

        Raylib.BeginTextureMode(target);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        StartPass();
    }

    /// <summary>Takes over another map's placement and depth (of the same size), to draw more over it.</summary>
    public void CopyFrom(ShadowMap other)
    {
        (view, projection, viewProjection) = (other.view, other.projection, other.viewProjection);
        (placed, placedFocus, placedLight) = (other.placed, other.placedFocus, other.placedLight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, other.target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        OpenGl.BlitDepth(size);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Starts drawing more depth into the map as it stands.</summary>
    public void BeginOver()
    {
        Raylib.BeginTextureMode(target);
        Rlgl.Viewport(0, 0, size, size);
        StartPass();
    }

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    private void StartPass()
    {
        RenderPass.Begin(projection, view);
        // Drawing the faces turned away from the light keeps lit faces from shadowing themselves.
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        Rlgl.SetCullFace(1);
        RenderPass.End();
        Raylib.EndTextureMode();
    }

    private void Release()
    {
        if (target.Depth.Id != 0) Rlgl.UnloadTexture(target.Depth.Id);
        if (target.Id != 0) Rlgl.UnloadFramebuffer(target.Id);
        target = default;
        size = 0;
        placed = false;
    }

    public void Dispose() => Release();
}
