using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Cubeyard.Engine.Rendering.Material;
using Num = System.Numerics;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Color = Raylib_cs.Color;

namespace Cubeyard.Desktop.Rendering;

/// <summary>What one camera pass shows: its matrices, the layers it draws and where it stands.</summary>
/// <param name="worldLight">How bright a lit world-space canvas is drawn: the sky's light on an upright face plus some sun.</param>
public readonly record struct CameraPass(Camera camera, Num.Matrix4x4 view, Num.Matrix4x4 projection, Vector3 position, int cullingMask, Engine.Mathematics.Color worldLight)
{
    public Num.Matrix4x4 viewProjection => view * projection;
}

/// <summary>Counts of the last frame, for the frame log, the benchmark and diagnostics.</summary>
public struct RenderStats
{
    public int drawCalls;
    /// <summary>Cell faces of the chunks drawn in the camera passes (what an unmerged mesh would draw).</summary>
    public int chunkFaces;
    /// <summary>Merged quads those faces were drawn as.</summary>
    public int chunkQuads;
    /// <summary>Objects drawn one by one: moving objects and static boxes off the grid.</summary>
    public int objects;
    public int chunksRebuilt;
    /// <summary>Stale chunks left for the next frames.</summary>
    public int chunksPending;
    /// <summary>Whether the static world's shadow map was drawn again this frame.</summary>
    public bool shadowRedrawn;
    /// <summary>Milliseconds spent taking in the static blocks' changes and rebuilding and uploading chunks.</summary>
    public double chunkSyncMs;
}

/// <summary>
/// Draws the active scene of an engine from its data only: every enabled camera in depth order,
/// the sky, static blocks as chunk meshes, moving objects one by one, transparent surfaces last
/// from far to near, lit by the scene's directional light with ambient light, soft shadows and fog.
/// A chunk draws each kind of surface (opaque, cut-out, see-through) in one call with the frame's
/// uniforms set once per pass; chunks outside the view or beyond its distance are skipped. The
/// shadows of the static world are drawn into a map of their own only when blocks change or the
/// light or shadowed area moved far enough; each frame adds the moving objects' shadows to a copy.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly struct Item
    {
        public readonly RlMesh mesh;
        public readonly EngineMaterial material;
        public readonly Num.Matrix4x4 model;
        public readonly Num.Vector3 min, max;
        public readonly int layer;
        public readonly bool castsShadow;

        public Item(RlMesh mesh, EngineMaterial material, Num.Matrix4x4 model, Num.Vector3 min, Num.Vector3 max, int layer, bool castsShadow)
        {
            this.mesh = mesh; this.material = material; this.model = model; this.min = min; this.max = max; this.layer = layer; this.castsShadow = castsShadow;
        }
    }

    private readonly ShaderProgram lit = new("lit", Shaders.LitVertex, Shaders.LitFragment);
    private readonly ShaderProgram depth = new("shadow depth", Shaders.DepthVertex, Shaders.DepthFragment);
    private readonly ShaderProgram sky = new("sky", Shaders.SkyVertex, Shaders.SkyFragment);
    private readonly ShaderProgram chunkLit = new("chunk", Shaders.ChunkVertex, Shaders.ChunkFragment);
    private readonly ShaderProgram chunkDepth = new("chunk shadow depth", Shaders.ChunkDepthVertex, Shaders.ChunkDepthFragment);
    private RlMaterial litMaterial, depthMaterial;
    private readonly GpuCache cache = new();
    private readonly ChunkMeshes chunks = new();
    private readonly Multisampling multisampling = new();
    private readonly ShadowMap staticShadow = new();
    private readonly ShadowMap frameShadow = new();
    private ShadowMap shadowMap;
    private int staticShadowMask;
    private int staticShadowBoxes;
    private readonly List<Item> items = new();
    private readonly List<Item> wholeItems = new();
    private readonly List<(float distance, ChunkDraw draw)> visible = new();
    /// <summary>See-through surfaces of the pass, far to near: an object, or a chunk surface when <c>chunk</c> is set.</summary>
    private readonly List<(float distance, Item item, ChunkDraw? chunk)> transparent = new();
    private readonly List<Camera> cameras = new();
    private readonly Action<MeshRenderer> collect;
    private readonly Engine.Rendering.Mesh particleCube = Engine.Rendering.Mesh.CreateCube();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<ParticleBurst, EngineMaterial> particleMaterials = new();
    private readonly int litUvScale, litCutoff, litEmission, depthUvScale, depthCutoff;
    private readonly int chunkViewProjection, chunkCutoff, chunkTextures, chunkDepthViewProjection, chunkDepthCutoff, chunkDepthTextures;

    /// <summary>The texture unit the chunk shaders read their texture array from.</summary>
    private const int ChunkTextureUnit = 6;

    /// <summary>How far the shadowed area may drift, in world units, before the static world's shadows are drawn again.</summary>
    public const float ShadowRefreshDistance = 4f;

    /// <summary>How far the light may turn, in degrees, before the static world's shadows are drawn again.</summary>
    public const float ShadowRefreshAngle = 0.5f;
    private bool shadowsOn;
    private bool staticShadowStale;
    /// <summary>Frames drawn under a full-screen screen since every chunk was built.</summary>
    private int coveredBuiltFrames;
    private int frame;

    public RenderStats stats;

    /// <summary>The grid of static blocks of the scene drawn last.</summary>
    public ChunkGrid grid => chunks.grid;

    internal GpuCache gpu => cache;

    /// <summary>The chunk meshes on the card, for the benchmark's bare baseline.</summary>
    internal IReadOnlyList<ChunkDraw> chunkDraws => chunks.draws;

    /// <summary>Stale chunks still waiting for their rebuild.</summary>
    internal int chunksPending => chunks.pendingCount;

    /// <summary>Time a frame may spend rebuilding stale chunks (at least one batch is always built).</summary>
    internal double rebuildBudgetMs { get; set; } = ChunkMeshes.RebuildBudgetMs;

    /// <summary>Time a frame under a full-screen screen may spend on its whole chunk sync (at least one chunk is always built).</summary>
    internal double coveredBudgetMs { get; set; } = ChunkMeshes.CoveredBudgetMs;

    /// <summary>Samples per pixel the world was last drawn with; 0 when straight to the screen.</summary>
    public int multisamples => multisampling.samples;

    public SceneRenderer()
    {
        // Every entry point is core OpenGL 3.3, which the shaders need anyway; only finding them can fail.
        if (!OpenGl.Has()) throw new InvalidOperationException("The renderer could not find the OpenGL 3.3 functions it draws chunks with (texture arrays, framebuffer copies).");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit.shader;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth.shader;
        litUvScale = lit.Location("uvScale");
        litCutoff = lit.Location("alphaCutoff");
        litEmission = lit.Location("emission");
        depthUvScale = depth.Location("uvScale");
        depthCutoff = depth.Location("alphaCutoff");
        chunkViewProjection = chunkLit.Location("viewProjection");
        chunkCutoff = chunkLit.Location("alphaCutoff");
        chunkTextures = chunkLit.Location("blockTextures");
        chunkDepthViewProjection = chunkDepth.Location("viewProjection");
        chunkDepthCutoff = chunkDepth.Location("alphaCutoff");
        chunkDepthTextures = chunkDepth.Location("blockTextures");
        shadowMap = staticShadow;
        collect = Collect;
    }

    /// <summary>
    /// Draws the engine's active scene into the current target of the given size. The engine must be
    /// current on this thread. <paramref name="worldOverlay"/> runs inside each camera's 3D pass,
    /// after the opaque surfaces (world-space text goes there).
    /// </summary>
    public void Render(GameEngine engine, int width, int height, Action<CameraPass>? worldOverlay = null)
    {
        stats = default;
        RenderWorld world = RenderWorld.Of(engine.Scenes.activeScene);
        cameras.Clear();
        foreach (Camera c in Camera.allCameras) if (c.isActiveAndEnabled) cameras.Add(c);
        // An insertion sort is stable: cameras of equal depth keep the order they were enabled in.
        for (int i = 1; i < cameras.Count; i++)
            for (int j = i; j > 0 && cameras[j - 1].depth > cameras[j].depth; j--) (cameras[j - 1], cameras[j]) = (cameras[j], cameras[j - 1]);
        Camera? main = cameras.Count == 0 ? null : Camera.main ?? cameras[^1];

        long syncStart = System.Diagnostics.Stopwatch.GetTimestamp();
        chunks.Sync(world, main is null ? Num.Vector3.Zero : (Num.Vector3)main.transform.position, rebuildBudgetMs, coveredBudgetMs);
        stats.chunkSyncMs = System.Diagnostics.Stopwatch.GetElapsedTime(syncStart).TotalMilliseconds;
        stats.chunksRebuilt = chunks.rebuiltLastFrame;
        stats.chunksPending = chunks.pendingCount;
        if (++frame % 300 == 0) cache.Collect();
        // Under a full-screen screen (a load, a join) nothing of the world is drawn until every chunk is
        // built; then, still covered, its shadows in one frame and the whole view in the next, so that
        // the frame that shows it costs what an ordinary one does. Until then the window reports itself
        // meshing, which keeps the screen up.
        bool built = chunks.settled && !world.holdStaticRebuilds;
        coveredBuiltFrames = world.covered && built ? coveredBuiltFrames + 1 : 0;
        world.meshing = !built || coveredBuiltFrames == 1;
        if (world.covered && !built)
        {
            staticShadowStale = true;
            Raylib.ClearBackground(Color.Black);
            return;
        }

        items.Clear();
        world.ForEachDynamic(collect);
        wholeItems.Clear();
        foreach (IStaticBlock b in chunks.grid.wholeBoxes) Collect(b.mesh, b.material, b.transform.localToWorldMatrix, b.layer, b.castsShadow, wholeItems);

        if (main is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        QualityLevel quality = engine.Quality.levels[engine.Quality.level];
        var lighting = Lighting.Of(world.settings, Light.sun, main.clearFlags == CameraClearFlags.Skybox);

        shadowsOn = false;
        if (lighting.shadows != LightShadows.None && quality.shadowMapSize > 0 && staticShadow.Ensure(quality.shadowMapSize) && frameShadow.Ensure(quality.shadowMapSize))
        {
            Vector3 eye = main.transform.position;
            Vector3 ahead = main.transform.forward;
            ahead.y = 0f;
            Vector3 focus = eye + ahead.normalized * (ShadowMap.Radius * 0.55f);
            DrawShadows(focus, lighting.sunDirection, main.cullingMask);
            shadowsOn = true;
        }
        if (world.covered && coveredBuiltFrames != 2)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        bool smoothed = multisampling.Begin(width, height, quality.antiAliasing);
        Rlgl.Viewport(0, 0, width, height);
        foreach (Camera cam in cameras)
        {
            float far = cam == main ? MathF.Min(cam.farClipPlane, quality.viewDistance) : cam.farClipPlane;
            float near = Math.Max(0.05f, cam.nearClipPlane);
            var pass = new CameraPass(cam, ViewMath.View(cam.transform.position, cam.transform.rotation),
                ViewMath.Perspective(cam.fieldOfView, width / (float)Math.Max(1, height), near, Math.Max(near + 0.1f, far)),
                cam.transform.position, cam.cullingMask, lighting.uprightFace);
            DrawCamera(pass, lighting, far, (float)engine.Time.time, quality.softShadows, worldOverlay);
        }
        if (smoothed) multisampling.End();
    }

    private void Collect(MeshRenderer r) => Collect(r, items, forIcon: false);

    private void Collect(MeshRenderer r, List<Item> into, bool forIcon)
    {
        if (r.iconOnly && !forIcon) return;
        Collect(r.mesh, r.material, r.transform.localToWorldMatrix, r.gameObject.layer, r.shadowCastingMode == ShadowCasting.On, into);
    }

    private void Collect(Engine.Rendering.Mesh? mesh, EngineMaterial? material, Num.Matrix4x4 model, int layer, bool castsShadow, List<Item> into)
    {
        if (mesh is null || material is null || cache.Mesh(mesh) is not { } g) return;
        WorldBox(g.min, g.max, model, out var min, out var max);
        into.Add(new Item(g.mesh, material, model, min, max, layer, castsShadow));
    }

    /// <summary>The world box around a local box at a pose.</summary>
    internal static void WorldBox(Num.Vector3 lmin, Num.Vector3 lmax, Num.Matrix4x4 m, out Num.Vector3 min, out Num.Vector3 max)
    {
        Num.Vector3 c = Num.Vector3.Transform((lmin + lmax) * 0.5f, m);
        Num.Vector3 e = (lmax - lmin) * 0.5f;
        var ext = new Num.Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = c - ext;
        max = c + ext;
    }

    private static bool Shows(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    /// <summary>
    /// The static world's shadows, drawn again only when they went stale, then the moving objects'
    /// shadows over a copy of them (or the static map itself when nothing moving casts one in the area).
    /// </summary>
    private void DrawShadows(Vector3 focus, Vector3 sunDirection, int mask)
    {
        int boxes = WholeBoxesSignature();
        if (!staticShadow.Covers(focus, sunDirection, ShadowRefreshDistance, ShadowRefreshAngle) || mask != staticShadowMask || boxes != staticShadowBoxes
            || chunks.restarted || staticShadowStale || RebuiltInside(staticShadow))
        {
            staticShadowStale = false;
            staticShadow.Begin(focus, sunDirection);
            var area = new Frustum(staticShadow.viewProjection);
            DrawChunkDepth(area, mask, CellSurface.Opaque);
            DrawChunkDepth(area, mask, CellSurface.Cutout);
            foreach (Item it in wholeItems)
                if (it.castsShadow && it.material.renderMode != RenderMode.Transparent && Shows(mask, it.layer) && area.Intersects(it.min, it.max)) DrawDepth(it.mesh, it.material, it.model);
            staticShadow.End();
            staticShadowMask = mask;
            staticShadowBoxes = boxes;
            stats.shadowRedrawn = true;
        }

        var frustum = new Frustum(staticShadow.viewProjection);
        shadowMap = staticShadow;
        foreach (Item it in items)
        {
            if (!it.castsShadow || it.material.renderMode == RenderMode.Transparent || !Shows(mask, it.layer) || !frustum.Intersects(it.min, it.max)) continue;
            if (shadowMap == staticShadow)
            {
                frameShadow.CopyFrom(staticShadow);
                frameShadow.BeginOver();
                shadowMap = frameShadow;
            }
            DrawDepth(it.mesh, it.material, it.model);
        }
        if (shadowMap == frameShadow) frameShadow.End();
    }

    private bool RebuiltInside(ShadowMap map)
    {
        if (chunks.rebuiltLastFrame == 0) return false;
        var area = new Frustum(map.viewProjection);
        foreach (ChunkKey k in chunks.rebuiltChunks)
        {
            var min = new Num.Vector3(k.x * ChunkGrid.Size - 0.5f, k.y * ChunkGrid.Size - 0.5f, k.z * ChunkGrid.Size - 0.5f);
            if (area.Intersects(min, min + new Num.Vector3(ChunkGrid.Size))) return true;
        }
        return false;
    }

    /// <summary>Changes when a static box off the grid (the ground, say) comes, goes, moves or changes material.</summary>
    private int WholeBoxesSignature()
    {
        var hash = new HashCode();
        foreach (Item it in wholeItems)
        {
            hash.Add(it.material);
            hash.Add(it.model);
            hash.Add(it.castsShadow);
        }
        return hash.ToHashCode();
    }

    private void DrawChunkDepth(Frustum area, int mask, CellSurface kind)
    {
        BeginChunks(chunkDepth, chunkDepthViewProjection, staticShadow.viewProjection, chunkDepthCutoff, chunkDepthTextures, kind);
        TextureLayers.Group? bound = null;
        foreach (ChunkDraw d in chunks.draws)
        {
            if (d.kind != kind || !Shows(mask, d.layer) || !area.Intersects(d.min, d.max)) continue;
            DrawChunk(d, ref bound);
        }
        EndChunks();
    }

    private void BeginChunks(ShaderProgram program, int viewProjectionLocation, Num.Matrix4x4 viewProjection, int cutoffLocation, int texturesLocation, CellSurface kind)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(program.shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLocation, ViewMath.ToRaylib(viewProjection));
        float cutoff = kind switch { CellSurface.Cutout => 0.5f, CellSurface.Transparent => 0f, _ => -1f };
        Raylib.SetShaderValue(program.shader, cutoffLocation, cutoff, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(program.shader, texturesLocation, ChunkTextureUnit, ShaderUniformDataType.Int);
    }

    private void DrawChunk(in ChunkDraw d, ref TextureLayers.Group? bound)
    {
        if (!ReferenceEquals(bound, d.textures))
        {
            OpenGl.BindArray(ChunkTextureUnit, d.textures.id);
            bound = d.textures;
        }
        if (!Rlgl.EnableVertexArray(d.mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, d.quads * 6, null);
        stats.drawCalls++;
    }

    private static void EndChunks()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void DrawCamera(CameraPass pass, Lighting lighting, float far, float time, bool soft, Action<CameraPass>? overlay)
    {
        Camera cam = pass.camera;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky comes after the solid surfaces, so its shader runs only where it shows.
                Raylib.ClearBackground(ToRaylib(lighting.sky.middle));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        RenderPass.Begin(pass.projection, pass.view);
        SetFrameUniforms(pass, lighting, far, soft);
        var frustum = new Frustum(pass.viewProjection);
        transparent.Clear();
        Num.Vector3 eye = pass.position;

        // Solid chunks near to far, so the depth test spares the shading of what they hide.
        float farSquared = far * far;
        visible.Clear();
        foreach (ChunkDraw d in chunks.draws)
        {
            if (!Visible(d, pass.cullingMask, frustum, eye, farSquared)) continue;
            float distance = Num.Vector3.DistanceSquared(eye, Num.Vector3.Clamp(eye, d.min, d.max));
            if (d.kind == CellSurface.Transparent) transparent.Add((Num.Vector3.DistanceSquared(eye, (d.min + d.max) * 0.5f), default, d));
            else visible.Add((distance, d));
        }
        visible.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        foreach (CellSurface kind in solidKinds)
        {
            BeginChunks(chunkLit, chunkViewProjection, pass.viewProjection, chunkCutoff, chunkTextures, kind);
            TextureLayers.Group? bound = null;
            foreach (var (_, d) in visible)
            {
                if (d.kind != kind) continue;
                DrawChunk(d, ref bound);
                stats.chunkFaces += d.faces;
                stats.chunkQuads += d.quads;
            }
            EndChunks();
        }
        DrawItems(items, pass, frustum, eye);
        DrawItems(wholeItems, pass, frustum, eye);
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(pass, lighting, time);

        DrawParticles(pass, frustum);
        overlay?.Invoke(pass);

        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.distance.CompareTo(a.distance));
            Rlgl.DisableDepthMask();
            bool inChunks = false;
            TextureLayers.Group? bound = null;
            foreach (var (_, it, chunk) in transparent)
            {
                if (chunk is { } d)
                {
                    if (!inChunks) BeginChunks(chunkLit, chunkViewProjection, pass.viewProjection, chunkCutoff, chunkTextures, CellSurface.Transparent);
                    inChunks = true;
                    DrawChunk(d, ref bound);
                    stats.chunkFaces += d.faces;
                    stats.chunkQuads += d.quads;
                    continue;
                }
                if (inChunks) EndChunks();
                inChunks = false;
                DrawLit(it.mesh, it.material, it.model);
                stats.objects++;
            }
            if (inChunks) EndChunks();
            Rlgl.EnableDepthMask();
        }
        RenderPass.End();
    }

    private static readonly CellSurface[] solidKinds = { CellSurface.Opaque, CellSurface.Cutout };

    /// <summary>Whether a chunk surface is in the pass: on a layer the camera shows, in its view and within its distance.</summary>
    private static bool Visible(in ChunkDraw d, int mask, in Frustum frustum, Num.Vector3 eye, float farSquared)
    {
        if (!Shows(mask, d.layer)) return false;
        Num.Vector3 nearest = Num.Vector3.Clamp(eye, d.min, d.max);
        return Num.Vector3.DistanceSquared(nearest, eye) <= farSquared && frustum.Intersects(d.min, d.max);
    }

    private void DrawItems(List<Item> list, CameraPass pass, in Frustum frustum, Num.Vector3 eye)
    {
        foreach (Item it in list)
        {
            if (!Shows(pass.cullingMask, it.layer) || !frustum.Intersects(it.min, it.max)) continue;
            if (it.material.renderMode == RenderMode.Transparent)
            {
                transparent.Add((Num.Vector3.DistanceSquared(eye, (it.min + it.max) * 0.5f), it, null));
                continue;
            }
            DrawLit(it.mesh, it.material, it.model);
            stats.objects++;
        }
    }

    /// <summary>
    /// Draws renderers (icon-only parts included) into the current target, seen straight along +Z
    /// with a fixed light and a transparent background, the whole group filling the picture.
    /// False when there was nothing to draw.
    /// </summary>
    internal bool RenderIcon(IEnumerable<MeshRenderer> renderers)
    {
        items.Clear();
        foreach (MeshRenderer r in renderers) Collect(r, items, forIcon: true);
        if (items.Count == 0) return false;
        Num.Vector3 min = items[0].min, max = items[0].max;
        foreach (Item it in items) { min = Num.Vector3.Min(min, it.min); max = Num.Vector3.Max(max, it.max); }
        Num.Vector3 centre = (min + max) * 0.5f, extent = (max - min) * 0.5f;
        float half = MathF.Max(MathF.Max(extent.X, extent.Y), 0.01f) * 1.08f;
        Vector3 eye = new(centre.X, centre.Y, centre.Z - extent.Z - 5f);
        var pass = new CameraPass(null!, ViewMath.View(eye, Quaternion.identity), ViewMath.Orthographic(half, half, 0.1f, extent.Z * 2f + 10f), eye, -1, Engine.Mathematics.Color.white);
        var light = new Lighting(new Vector3(0.45f, -0.75f, 0.5f).normalized, new Engine.Mathematics.Color(0.75f, 0.73f, 0.7f), LightShadows.None, 0f,
            new Engine.Mathematics.Color(0.6f, 0.6f, 0.62f), new Engine.Mathematics.Color(0.5f, 0.5f, 0.52f), new Engine.Mathematics.Color(0.35f, 0.35f, 0.37f),
            false, default, 0f, 1f, SkyLook.ClearDay, false);
        shadowsOn = false;
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // See-through parts add to the picture's own alpha instead of thinning it.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        RenderPass.Begin(pass.projection, pass.view);
        SetFrameUniforms(pass, light, 1000f, false);
        foreach (Item it in items) if (it.material.renderMode != RenderMode.Transparent) DrawLit(it.mesh, it.material, it.model);
        Rlgl.DisableDepthMask();
        foreach (Item it in items) if (it.material.renderMode == RenderMode.Transparent) DrawLit(it.mesh, it.material, it.model);
        Rlgl.EnableDepthMask();
        RenderPass.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return true;
    }

    private void DrawParticles(CameraPass pass, Frustum frustum)
    {
        if (ParticleBurst.all.Count == 0 || cache.Mesh(particleCube) is not { } cube) return;
        foreach (ParticleBurst burst in ParticleBurst.all)
        {
            if (!Shows(pass.cullingMask, burst.gameObject.layer)) continue;
            EngineMaterial m = burst.material ?? particleMaterials.GetValue(burst, b => new EngineMaterial("Particle") { color = b.color });
            foreach (ParticleBurst.Particle p in burst.live)
            {
                // Each piece shrinks away over its life instead of popping out.
                float s = p.size * (1f - p.age / p.life);
                Num.Vector3 at = p.position;
                if (!frustum.Intersects(at - new Num.Vector3(s), at + new Num.Vector3(s))) continue;
                Num.Matrix4x4 model = Num.Matrix4x4.CreateScale(s) * Num.Matrix4x4.CreateFromQuaternion(p.rotation) * Num.Matrix4x4.CreateTranslation(at);
                DrawLit(cube.mesh, m, model);
            }
        }
    }

    private void SetFrameUniforms(CameraPass pass, Lighting l, float far, bool soft)
    {
        SetFrameUniforms(lit, pass, l, far, soft);
        SetFrameUniforms(chunkLit, pass, l, far, soft);
        if (shadowsOn)
        {
            Rlgl.ActiveTextureSlot(7);
            Rlgl.EnableTexture(shadowMap.depthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private void SetFrameUniforms(ShaderProgram program, CameraPass pass, Lighting l, float far, bool soft)
    {
        program.Set("sunDirection", (Num.Vector3)l.sunDirection);
        program.Set("sunColor", Rgb(l.sunColor));
        program.Set("ambientTop", Rgb(l.ambientTop));
        program.Set("ambientSide", Rgb(l.ambientSide));
        program.Set("ambientBottom", Rgb(l.ambientBottom));
        program.Set("cameraPosition", (Num.Vector3)pass.position);
        float fogEnd = MathF.Min(l.fogEnd, far);
        float fogStart = MathF.Min(l.fogStart, fogEnd * 0.8f);
        program.Set("fogColor", new Num.Vector4(Rgb(l.fogColor), l.fog ? 1f : 0f));
        program.Set("fogRange", new Num.Vector2(fogStart, fogEnd));
        program.Set("shadowParams", new Num.Vector4(shadowsOn ? 1f : 0f, soft && l.shadows == LightShadows.Soft ? 1f : 0f, shadowMap.size > 0 ? 1f / shadowMap.size : 0f, 0.0006f));
        program.Set("shadowStrength", l.shadowStrength);
        program.Set("lightViewProj", shadowMap.viewProjection);
        program.Set("shadowMap", 7);
    }

    private void DrawSky(CameraPass pass, Lighting l, float time)
    {
        Num.Matrix4x4.Invert(pass.viewProjection, out var inverse);
        sky.Set("inverseViewProj", inverse);
        sky.Set("cameraPosition", (Num.Vector3)pass.position);
        sky.Set("topColor", Rgb(l.sky.top));
        sky.Set("middleColor", Rgb(l.sky.middle));
        sky.Set("bottomColor", Rgb(l.sky.bottom));
        sky.Set("stars", l.sky.stars);
        sky.Set("sunDirection", (Num.Vector3)l.sunDirection);
        sky.Set("sunColor", Rgb(l.sunColor));
        sky.Set("clouds", l.clouds ? 1f : 0f);
        sky.Set("time", time);
        // At the far end of the depth range: drawn only where nothing solid stands, leaving the depth as it is.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky.shader);
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLit(RlMesh mesh, EngineMaterial m, Num.Matrix4x4 model)
    {
        litMaterial.Maps[0].Texture = cache.Texture(m.mainTexture);
        litMaterial.Maps[0].Color = ToRaylib(m.color);
        Num.Vector2 scale = m.mainTextureScale;
        Raylib.SetShaderValue(lit.shader, litUvScale, scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit.shader, litCutoff, CutoffOf(m.renderMode), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit.shader, litEmission, m.emission, ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, litMaterial, ViewMath.ToRaylib(model));
        stats.drawCalls++;
    }

    private void DrawDepth(RlMesh mesh, EngineMaterial m, Num.Matrix4x4 model)
    {
        depthMaterial.Maps[0].Texture = cache.Texture(m.mainTexture);
        depthMaterial.Maps[0].Color = ToRaylib(m.color);
        Num.Vector2 scale = m.mainTextureScale;
        Raylib.SetShaderValue(depth.shader, depthUvScale, scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(depth.shader, depthCutoff, CutoffOf(m.renderMode), ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, depthMaterial, ViewMath.ToRaylib(model));
        stats.drawCalls++;
    }

    /// <summary>The shaders' alpha cut-off: below it a pixel is dropped; -1 marks opaque, 0 blended.</summary>
    private static float CutoffOf(RenderMode mode) => mode switch { RenderMode.Cutout => 0.5f, RenderMode.Transparent => 0f, _ => -1f };

    internal static Color ToRaylib(Engine.Mathematics.Color c) => new((byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));

    private static Num.Vector3 Rgb(Engine.Mathematics.Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        chunks.Dispose();
        staticShadow.Dispose();
        frameShadow.Dispose();
        multisampling.Dispose();
        cache.Dispose();
        // The materials' shaders belong to the programs; detach them so raylib does not unload them twice.
        litMaterial.Shader = default;
        depthMaterial.Shader = default;
        lit.Dispose();
        depth.Dispose();
        sky.Dispose();
        chunkLit.Dispose();
        chunkDepth.Dispose();
    }
}
