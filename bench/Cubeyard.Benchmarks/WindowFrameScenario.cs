using System.Diagnostics;
using System.Globalization;
using Cubeyard.Benchmarks.Worlds;
using Cubeyard.Desktop.Hosting;
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content;
using Cubeyard.Game.Persist;
using Cubeyard.Server.Hosting;
using Raylib_cs;
using Camera = Cubeyard.Engine.Rendering.Camera;
using Num = System.Numerics;

namespace Cubeyard.Benchmarks;

/// <summary>
/// What a player's frames cost walking through a big world, against the least a raylib program
/// needs to draw that world. The game: the real executable at 1280 x 720, on its default quality
/// level (its multisampling, shadows and view distance), with its HUD, on a generated towers world
/// of 10,000, 100,000 and 500,000 blocks loaded from the single-play page, the player walking down
/// the avenue; its frames come from its own frame log (<c>--frame-log</c>). The baseline: a bare
/// loop in this process that draws the smallest merged mesh of the same world, one draw per chunk,
/// with the same shaders, sky, fog, multisampling and shadow map (drawn every frame), through the camera poses the
/// game logged. Prints the median frame of each, their ratio (target: the game within 1.3 times),
/// and the game's draw calls, faces, rebuilds and memory while walking.
/// </summary>
public static unsafe class WindowFrameScenario
{
    private static readonly int[] defaultSizes = { 10_000, 100_000, 500_000 };

    public static void Run(float walkSeconds, int[] sizes)
    {
        if (sizes.Length == 0) sizes = defaultSizes;
        Console.WriteLine($"Walking {walkSeconds:F0} s down the towers avenue, game (its log) against a bare raylib loop (same poses):");
        Console.WriteLine($"{"blocks",8} {"game ms",8} {"bare ms",8} {"ratio",6} {"draws",6} {"bare draws",10} {"faces",8} {"rebuilt",8} {"rss MiB",8} {"frames",7}");
        foreach (int blocks in sizes) Measure(blocks, walkSeconds);
    }

    /// <summary>Walks of the game, each followed by the bare loop through its poses.</summary>
    private const int Rounds = 2;

    private sealed record GameFrame(double seconds, double engineMs, double renderMs, double chunkSyncMs, double drawCalls, double faces, double objects, double rebuilds, double rssMib, Vector3 camera, Vector3 angles);

    private static void Measure(int blocks, float walkSeconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cubeyard-bench-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new TowersWorld(blocks);
            string saves = Path.Combine(folder, "data", "Cubeyard", "Saves");
            world.Write(saves, "Towers");
            using var bare = new BareLoop(folder);
            var gameFrames = new List<double>();
            var bareFrames = new List<double>();
            var walked = new List<GameFrame>();
            // The game and the bare loop take turns, so that a machine busy with other work slows both alike.
            for (int round = 0; round < Rounds; round++)
            {
                List<GameFrame> walk = PlayGame(folder, blocks, walkSeconds);
                if (walk.Count < 10)
                {
                    Console.WriteLine($"{blocks,8} the game logged only {walk.Count} walking frames; see {folder}");
                    return;
                }
                for (int i = 1; i < walk.Count; i++) gameFrames.Add((walk[i].seconds - walk[i - 1].seconds) * 1000.0);
                bareFrames.AddRange(bare.Replay(walk.Select(f => (f.camera, f.angles)).ToList()));
                walked.AddRange(walk);
            }
            double game = Median(gameFrames), baseline = Median(bareFrames);
            Console.WriteLine($"{blocks,8} {game,8:F1} {baseline,8:F1} {game / baseline,6:F2} {Median(walked.Select(f => f.drawCalls)),6:F0} {bare.draws,10} "
                + $"{Median(walked.Select(f => f.faces)),8:F0} {walked.Sum(f => f.rebuilds),8:F0} {walked.Max(f => f.rssMib),8:F0} {walked.Count,7}");
            Console.WriteLine($"         the world's {bare.merged.faces:N0} visible cell faces merge into {bare.merged.quads:N0} quads ({2 * bare.merged.quads:N0} triangles against {2 * bare.merged.faces:N0})");
            bare.MeasurePlacing(walked.Select(f => (f.camera, f.angles)).ToList());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Seconds the game is given to load each world before the walk starts; what is left over is idle frames.</summary>
    private static float LoadSeconds(int blocks) => 8f + blocks / 5_000f;

    /// <summary>Runs the game on the save and returns the frames of its log in which the camera moved.</summary>
    private static List<GameFrame> PlayGame(string folder, int blocks, float walkSeconds)
    {
        string config = Path.Combine(folder, "config", "Cubeyard");
        Directory.CreateDirectory(config);
        // No frame cap and no waiting for the screen: the frames take what they cost.
        File.WriteAllText(Path.Combine(config, "settings.json"), "{\"VSync\": false, \"FrameRateCap\": 0}");
        string script = Path.Combine(folder, "walk.txt");
        // A first start shows the controls over the view; the player closes them before walking.
        File.WriteAllText(script, string.Join("\n", "wait 5", "click SinglePlayButton", "wait 2", "click Slot Towers",
            FormattableString.Invariant($"wait {LoadSeconds(blocks):F0}s"), "click CloseControlsButton", "wait 1", "axis Vertical 1", FormattableString.Invariant($"wait {walkSeconds:F1}s"),
            "axis Vertical 0", "quit", ""));
        string log = Path.Combine(folder, "frames.csv");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "cubeyard.dll"), "--script", script, "--frame-log", log }) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        using (Process game = Process.Start(start)!)
        {
            Task<string> output = game.StandardOutput.ReadToEndAsync(), errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromSeconds(LoadSeconds(blocks) + walkSeconds + 120)))
            {
                game.Kill(entireProcessTree: true);
                Console.WriteLine($"{blocks,8} the game did not finish its walk in time.");
            }
            game.WaitForExit();
            if (game.ExitCode != 0) Console.WriteLine($"{blocks,8} the game ended with {game.ExitCode}: {output.Result}{errors.Result}");
        }
        if (!File.Exists(log)) return new List<GameFrame>();

        var frames = new List<GameFrame>();
        foreach (string line in File.ReadLines(log).Skip(1))
        {
            double[] v = line.Split(',').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            frames.Add(new GameFrame(v[0], v[2], v[3], v[15], v[5], v[6], v[7], v[8], v[9], new Vector3((float)v[10], (float)v[11], (float)v[12]), new Vector3((float)v[13], (float)v[14], 0f)));
        }
        PrintLoad(blocks, frames);
        // The walk: the frames whose camera moved since the frame before.
        var walk = new List<GameFrame>();
        for (int i = 1; i < frames.Count; i++)
            if ((frames[i].camera - frames[i - 1].camera).sqrMagnitude > 1e-6f && frames[i].camera.z > frames[i - 1].camera.z) walk.Add(frames[i]);
        return walk;
    }

    /// <summary>
    /// The frames of the load, from the frame that leaves the menu (its objects go) to the last one
    /// that rebuilt a chunk once every object was in: the longest of them, and of its engine and render
    /// parts and of its chunk rebuilding, beside the 100 ms target, and the median frame after the load for comparison (under a
    /// software renderer that one alone can pass the target).
    /// </summary>
    private static void PrintLoad(int blocks, List<GameFrame> frames)
    {
        int start = frames.FindIndex(1, f => f.objects < frames[0].objects);
        if (start < 0) return;
        double whole = frames[^1].objects;
        int end = frames.FindIndex(start, f => f.objects == whole && f.rebuilds == 0);
        if (end < 0) return;
        var longest = Enumerable.Range(start, end - start).Select(i => (ms: (frames[i].seconds - frames[i - 1].seconds) * 1000.0, frame: frames[i])).MaxBy(f => f.ms);
        var after = Enumerable.Range(end + 1, Math.Max(0, Math.Min(frames.Count, end + 31) - end - 1)).Select(i => (frames[i].seconds - frames[i - 1].seconds) * 1000.0);
        Console.WriteLine($"{blocks,8} load: {end - start} frames in {frames[end - 1].seconds - frames[start - 1].seconds:F1} s, the longest {longest.ms:F0} ms (target 100 ms; "
            + $"engine {longest.frame.engineMs:F0} ms, render {longest.frame.renderMs:F0} ms), longest engine part {frames.Skip(start).Take(end - start).Max(f => f.engineMs):F0} ms, longest chunk rebuilding {frames.Skip(start).Take(end - start).Max(f => f.chunkSyncMs):F0} ms; "
            + $"frames after the load {Median(after):F0} ms (median)");
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// A hand-written raylib program for the same world: the game's scene loaded headless for its blocks
    /// and light, each chunk's merged faces in one mesh, and per frame a shadow pass, the sky and one
    /// draw per chunk with the game's shaders.
    /// </summary>
    private sealed class BareLoop : IDisposable
    {
        private const int Width = 1280, Height = 720;
        private const int TextureUnit = 6, ShadowUnit = 7;

        private readonly GameEngine engine;
        private readonly Scene scene;
        private readonly ShaderProgram lit, depth, sky, objectLit;
        private Raylib_cs.Material objectMaterial;
        private readonly ShadowMap shadow = new();
        private readonly Multisampling multisampling = new();
        private readonly QualityLevel quality;
        private readonly Lighting light;
        private readonly bool shadows;
        private readonly float far;
        private readonly Num.Matrix4x4 projection;

        /// <summary>The world's visible cell faces, and the quads they merge into.</summary>
        public (int faces, int quads) merged => (scene.faces, scene.quads);

        /// <summary>Draw calls of one frame: the shadow pass and the lit pass, one a chunk each, and the ground.</summary>
        public int draws => scene.meshes.Count * (shadows ? 2 : 1) + scene.wholeBoxes.Count;

        /// <summary>Loads the saved world headless, for its blocks and light, and opens the window.</summary>
        public BareLoop(string folder)
        {
            OfflineService.Install();
            engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = Path.Combine(folder, "data", "Cubeyard"), configFolder = Path.Combine(folder, "bare") });
            GameContent.Register(engine);
            engine.MakeCurrent();
            Engine.Networking.Network.OfflineMode = true;
            SaveSettings.ChooseSaveFile("Towers.xml");
            engine.LoadSceneNow("CreativeMap");
            for (int i = 0; i < 3 || GameObject.FindWithTag("GameManager")?.GetComponent<SaveAndLoad>() is { loading: true }; i++)
            {
                engine.Frame(1f / 60f);
                engine.MakeCurrent();
            }
            quality = engine.Quality.levels[engine.Quality.level];
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "Cubeyard bare loop");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window could be opened; run under a screen (xvfb-run).");
            Raylib.SetTargetFPS(0);
            RenderWorld world = RenderWorld.Of(engine.Scenes.activeScene);
            Camera cam = Camera.main!;
            light = Lighting.Of(world.settings, Light.sun, true);
            scene = new Scene(world);
            lit = new ShaderProgram("chunk", Shaders.ChunkVertex, Shaders.ChunkFragment);
            depth = new ShaderProgram("chunk depth", Shaders.ChunkDepthVertex, Shaders.ChunkDepthFragment);
            sky = new ShaderProgram("sky", Shaders.SkyVertex, Shaders.SkyFragment);
            objectLit = new ShaderProgram("lit", Shaders.LitVertex, Shaders.LitFragment);
            objectMaterial = Raylib.LoadMaterialDefault();
            objectMaterial.Shader = objectLit.shader;
            shadows = light.shadows != LightShadows.None && quality.shadowMapSize > 0 && shadow.Ensure(quality.shadowMapSize);
            far = MathF.Min(cam.farClipPlane, quality.viewDistance);
            projection = ViewMath.Perspective(cam.fieldOfView, Width / (float)Height, Math.Max(0.05f, cam.nearClipPlane), far);
        }

        /// <summary>Draws the poses twice, the first time to warm up; returns the times of the second.</summary>
        public List<double> Replay(List<(Vector3 position, Vector3 angles)> poses)
        {
            var times = new List<double>();
            for (int round = 0; round < 2; round++)
                foreach (var (position, angles) in poses)
                {
                    long start = Stopwatch.GetTimestamp();
                    Quaternion rotation = Quaternion.Euler(angles.x, angles.y, 0f);
                    Num.Matrix4x4 view = ViewMath.View(position, rotation);
                    Vector3 ahead = rotation * Vector3.forward;
                    ahead.y = 0f;
                    if (shadows)
                    {
                        shadow.Begin(position + ahead.normalized * (ShadowMap.Radius * 0.55f), light.sunDirection);
                        DrawChunks(scene, depth, shadow.viewProjection, 0.5f);
                        shadow.End();
                    }
                    Raylib.BeginDrawing();
                    bool smoothed = multisampling.Begin(Width, Height, quality.antiAliasing);
                    Rlgl.Viewport(0, 0, Width, Height);
                    Raylib.ClearBackground(SceneRenderer.ToRaylib(light.sky.middle));
                    DrawSky(sky, view * projection, position, light, engine);
                    RenderPass.Begin(projection, view);
                    SetLight(lit, light, position, far, shadows, shadow, quality.softShadows);
                    SetLight(objectLit, light, position, far, shadows, shadow, quality.softShadows);
                    if (shadows)
                    {
                        Rlgl.ActiveTextureSlot(ShadowUnit);
                        Rlgl.EnableTexture(shadow.depthTexture);
                        Rlgl.ActiveTextureSlot(0);
                    }
                    DrawChunks(scene, lit, view * projection, 0.5f);
                    DrawWholeBoxes(scene, objectLit, objectMaterial);
                    RenderPass.End();
                    if (smoothed) multisampling.End();
                    Raylib.EndDrawing();
                    if (round == 1) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            return times;
        }

        public void Dispose()
        {
            objectMaterial.Shader = default;
            scene.Dispose();
            lit.Dispose();
            depth.Dispose();
            sky.Dispose();
            objectLit.Dispose();
            shadow.Dispose();
            multisampling.Dispose();
            Raylib.CloseWindow();
            engine.MakeCurrent();
            engine.Dispose();
        }

        /// <summary>
        /// What placing a block costs the game's main thread: the renderer taking in a block placed against
        /// a tower beside the player (the grid takes it in, its chunk is meshed and uploaded), its whole
        /// render frame against one with nothing changed, and the engine's frame that placed it.
        /// </summary>
        public void MeasurePlacing(List<(Vector3 position, Vector3 angles)> poses)
        {
            engine.MakeCurrent();
            using var renderer = new SceneRenderer();
            double RenderFrame()
            {
                long start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                renderer.Render(engine, Width, Height);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Raylib.EndDrawing();
                return ms;
            }
            double EngineFrame()
            {
                long start = Stopwatch.GetTimestamp();
                engine.Frame(1f / 60f);
                engine.MakeCurrent();
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            for (int i = 0; i < 5 || renderer.chunksPending > 0; i++) { EngineFrame(); RenderFrame(); }

            // The game's renderer alone through the same poses: no engine frames, no HUD.
            Engine.Core.Transform eye = Camera.main!.transform;
            (Vector3 position, Quaternion rotation) kept = (eye.position, eye.rotation);
            var alone = new List<double>();
            for (int round = 0; round < 2; round++)
                foreach (var (position, angles) in poses)
                {
                    eye.SetPositionAndRotation(position, Quaternion.Euler(angles.x, angles.y, 0f));
                    long start = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    renderer.Render(engine, Width, Height);
                    Raylib.EndDrawing();
                    if (round == 1) alone.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            eye.SetPositionAndRotation(kept.position, kept.rotation);
            Console.WriteLine($"         the game's renderer alone through the same poses: {Median(alone):F1} ms, {renderer.stats.drawCalls} draws");

            var quiet = new List<double>();
            for (int i = 0; i < 20; i++) { EngineFrame(); quiet.Add(RenderFrame()); }
            var placedRender = new List<double>();
            var placedSync = new List<double>();
            var placedEngine = new List<double>();
            int rebuilt = 0;
            Game.World.BuildManager build = Game.World.BuildManager.Current!;
            for (int i = 0; i < 10; i++)
            {
                // Against the first tower on the avenue's right, a storey up, one cell along each time.
                build.SpawnBlockOfflineMod(TowersWorld.BlockElement, new Vector3(TowersWorld.AvenueHalfWidth, 2 * (i % 3), -20 + i), Quaternion.identity, Game.Shared.BuildType.x1x2x, i % 16);
                placedEngine.Add(EngineFrame());
                placedRender.Add(RenderFrame());
                placedSync.Add(renderer.stats.chunkSyncMs);
                rebuilt += renderer.stats.chunksRebuilt;
                EngineFrame();
                RenderFrame();
            }
            Console.WriteLine($"         placing a block: the renderer takes it in and remeshes {rebuilt / 10.0:F1} chunks in {Median(placedSync):F2} ms (median, max {placedSync.Max():F2}); "
                + $"its render frame {Median(placedRender):F1} ms against {Median(quiet):F1} ms unchanged; the engine frame that placed it {Median(placedEngine):F2} ms");
        }

        /// <summary>The world's chunks, each one mesh of all its merged faces, the texture arrays they draw from, and the ground.</summary>
        private sealed class Scene : IDisposable
        {
            public readonly ChunkGrid grid = new();
            public readonly List<(Raylib_cs.Mesh mesh, int indices, TextureLayers.Group textures)> meshes = new();
            public readonly List<IStaticBlock> wholeBoxes;
            public readonly GpuCache cache = new();
            public int faces, quads;

            public Scene(RenderWorld world)
            {
                grid.Follow(world);
                grid.TakeDirty();
                wholeBoxes = grid.wholeBoxes.ToList();
                foreach (ChunkKey key in grid.chunkKeys.ToList())
                {
                    var positions = new List<float>();
                    var normals = new List<float>();
                    var uvs = new List<float>();
                    var paints = new List<float>();
                    var colors = new List<byte>();
                    var indices = new List<ushort>();
                    TextureLayers.Group? group = null;
                    foreach (ChunkSurface s in grid.Build(key))
                    {
                        int first = positions.Count / 3;
                        positions.AddRange(s.Positions.ToArray());
                        normals.AddRange(s.Normals.ToArray());
                        uvs.AddRange(s.TexCoords.ToArray());
                        paints.AddRange(s.Paints.ToArray());
                        colors.AddRange(s.Colors.ToArray());
                        foreach (ushort i in s.Indices) indices.Add((ushort)(first + i));
                        group = s.textures;
                        faces += s.faceCount;
                        quads += s.quadCount;
                    }
                    if (indices.Count == 0 || group is null) continue;
                    meshes.Add((GpuCache.Build(positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices.ToArray(), paints.ToArray()), indices.Count, group));
                }
                grid.textures.Upload();
            }

            public void Dispose()
            {
                foreach (var m in meshes) Raylib.UnloadMesh(m.mesh);
                grid.textures.Dispose();
                cache.Dispose();
            }
        }

        /// <summary>The boxes too big for the grid (the ground) with the game's shader for single objects.</summary>
        private static void DrawWholeBoxes(Scene scene, ShaderProgram objectLit, Raylib_cs.Material material)
        {
            foreach (IStaticBlock r in scene.wholeBoxes)
            {
                if (r.mesh is null || r.material is not { } m || scene.cache.Mesh(r.mesh) is not { } mesh) continue;
                material.Maps[0].Texture = scene.cache.Texture(m.mainTexture);
                material.Maps[0].Color = SceneRenderer.ToRaylib(m.color);
                objectLit.Set("uvScale", (Num.Vector2)m.mainTextureScale);
                objectLit.Set("alphaCutoff", -1f);
                objectLit.Set("emission", m.emission);
                Raylib.DrawMesh(mesh.mesh, material, ViewMath.ToRaylib(r.transform.localToWorldMatrix));
            }
        }

        private static void DrawChunks(Scene scene, ShaderProgram program, Num.Matrix4x4 viewProjection, float cutoff)
        {
            Rlgl.DrawRenderBatchActive();
            program.Set("viewProjection", viewProjection);
            program.Set("alphaCutoff", cutoff);
            program.Set("blockTextures", TextureUnit);
            Rlgl.EnableShader(program.shader.Id);
            TextureLayers.Group? bound = null;
            foreach (var (mesh, indices, textures) in scene.meshes)
            {
                if (bound != textures) OpenGl.BindArray(TextureUnit, textures.id);
                bound = textures;
                Rlgl.EnableVertexArray(mesh.VaoId);
                Rlgl.DrawVertexArrayElements(0, indices, null);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }

        private static void SetLight(ShaderProgram p, Lighting l, Vector3 eye, float far, bool shadows, ShadowMap shadow, bool soft)
        {
            p.Set("sunDirection", (Num.Vector3)l.sunDirection);
            p.Set("sunColor", new Num.Vector3(l.sunColor.r, l.sunColor.g, l.sunColor.b));
            p.Set("ambientTop", new Num.Vector3(l.ambientTop.r, l.ambientTop.g, l.ambientTop.b));
            p.Set("ambientSide", new Num.Vector3(l.ambientSide.r, l.ambientSide.g, l.ambientSide.b));
            p.Set("ambientBottom", new Num.Vector3(l.ambientBottom.r, l.ambientBottom.g, l.ambientBottom.b));
            p.Set("cameraPosition", (Num.Vector3)eye);
            float fogEnd = MathF.Min(l.fogEnd, far);
            p.Set("fogColor", new Num.Vector4(l.fogColor.r, l.fogColor.g, l.fogColor.b, l.fog ? 1f : 0f));
            p.Set("fogRange", new Num.Vector2(MathF.Min(l.fogStart, fogEnd * 0.8f), fogEnd));
            p.Set("shadowParams", new Num.Vector4(shadows ? 1f : 0f, soft && l.shadows == LightShadows.Soft ? 1f : 0f, shadow.size > 0 ? 1f / shadow.size : 0f, 0.0006f));
            p.Set("shadowStrength", l.shadowStrength);
            p.Set("lightViewProj", shadow.viewProjection);
            p.Set("shadowMap", ShadowUnit);
        }

        private static void DrawSky(ShaderProgram sky, Num.Matrix4x4 viewProjection, Vector3 eye, Lighting l, GameEngine engine)
        {
            Num.Matrix4x4.Invert(viewProjection, out var inverse);
            sky.Set("inverseViewProj", inverse);
            sky.Set("cameraPosition", (Num.Vector3)eye);
            sky.Set("topColor", new Num.Vector3(l.sky.top.r, l.sky.top.g, l.sky.top.b));
            sky.Set("middleColor", new Num.Vector3(l.sky.middle.r, l.sky.middle.g, l.sky.middle.b));
            sky.Set("bottomColor", new Num.Vector3(l.sky.bottom.r, l.sky.bottom.g, l.sky.bottom.b));
            sky.Set("stars", l.sky.stars);
            sky.Set("sunDirection", (Num.Vector3)l.sunDirection);
            sky.Set("sunColor", new Num.Vector3(l.sunColor.r, l.sunColor.g, l.sunColor.b));
            sky.Set("clouds", l.clouds ? 1f : 0f);
            sky.Set("time", (float)engine.Time.time);
            Rlgl.DisableDepthTest();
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
            Rlgl.EnableBackfaceCulling();
        }
    }
}
