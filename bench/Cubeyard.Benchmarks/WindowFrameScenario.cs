using System.Diagnostics;
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Raylib_cs;
using Camera = Cubeyard.Engine.Rendering.Camera;
using Color = Cubeyard.Engine.Mathematics.Color;
using Material = Cubeyard.Engine.Rendering.Material;
using Mesh = Cubeyard.Engine.Rendering.Mesh;
using Num = System.Numerics;

namespace Cubeyard.Benchmarks;

/// <summary>
/// Frame time of the game window at 1280 x 720 with 10,000 and 100,000 placed unit blocks in view:
/// the full frame (an engine frame, then the renderer with sky, shadows and fog) against a bare raylib
/// loop that draws the same chunk meshes with the same shaders and shadow map and nothing else,
/// measured in alternating runs of frames in the same window. Prints both and their ratio.
/// </summary>
public static unsafe class WindowFrameScenario
{
    public static void Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Cubeyard benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window could be opened; run under a screen (xvfb-run)."); return; }
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"{"blocks",8} {"faces",8} {"game ms",9} {"bare ms",9} {"ratio",7}");
        foreach (int blocks in new[] { 10_000, 100_000 }) Measure(blocks, frames);
        Raylib.CloseWindow();
    }

    /// <summary>Frames drawn before measuring: enough seconds for the runtime to finish compiling the frame's code at full speed.</summary>
    private const int WarmUpFrames = 150;

    /// <summary>Frames each loop draws before the other takes its turn.</summary>
    private const int TurnFrames = 10;

    private static void Measure(int blocks, int frames)
    {
        using var engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = Path.GetTempPath(), configFolder = Path.GetTempPath() });
        engine.MakeCurrent();
        engine.Scenes.Register("Blocks", () => BuildScene(blocks));
        engine.LoadSceneNow("Blocks");
        using var renderer = new SceneRenderer();

        double Frame(Action draw)
        {
            var sw = Stopwatch.StartNew();
            draw();
            return sw.Elapsed.TotalMilliseconds;
        }

        void GameFrame()
        {
            engine.MakeCurrent();
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(engine, 1280, 720);
            Raylib.EndDrawing();
        }

        for (int i = 0; i < WarmUpFrames; i++) GameFrame();
        int faces = renderer.stats.chunkFaces;
        var bare = new BareLoop(renderer, engine);
        for (int i = 0; i < WarmUpFrames; i++) bare.Frame();

        // The two loops take turns in runs of a few frames, so that a busy machine slows both alike.
        var gameTimes = new List<double>(frames);
        var bareTimes = new List<double>(frames);
        while (gameTimes.Count < frames)
        {
            for (int i = 0; i < TurnFrames; i++) gameTimes.Add(Frame(GameFrame));
            for (int i = 0; i < TurnFrames; i++) bareTimes.Add(Frame(bare.Frame));
        }
        bare.Dispose();
        double game = Median(gameTimes), baseline = Median(bareTimes);

        Console.WriteLine($"{blocks,8} {faces,8} {game,9:F2} {baseline,9:F2} {game / baseline,7:F2}");
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>Blocks in a solid slab 100 wide and deep, as many layers as it takes, seen from above one corner.</summary>
    private static void BuildScene(int blocks)
    {
        var tex = new Engine.Rendering.Texture2D(16, 16, "stone");
        var rng = new Random(1);
        for (int i = 0; i < tex.pixels.Length; i++) { byte v = (byte)(110 + rng.Next(40)); tex.pixels[i] = new Color32(v, v, v); }
        var materials = new[] { new Material("A") { mainTexture = tex }, new Material("B") { mainTexture = tex, color = new Color(0.8f, 0.5f, 0.4f) } };
        Mesh cube = Mesh.CreateCube();
        for (int i = 0; i < blocks; i++)
        {
            var go = new GameObject("Block");
            go.transform.position = new Vector3(i % 100 - 50, i / 10_000, i / 100 % 100 - 50);
            var r = go.AddComponent<MeshRenderer>();
            r.isStaticBlock = true;
            r.mesh = cube;
            r.material = materials[(i / 7) % 2];
        }
        RenderWorld.Of(Engine.Scenes.SceneManager.GetActiveScene()).settings.skybox = new Material("Sky");
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(-70f, 45f, -70f);
        cam.transform.LookAt(new Vector3(0f, 0f, 0f));
        cam.AddComponent<Camera>();
    }

    /// <summary>What a hand-written raylib program would do with the same meshes: the shadow map, then every mesh lit, with no engine and no sky.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly ShaderProgram lit = new("lit", Shaders.LitVertex, Shaders.LitFragment);
        private readonly ShaderProgram depth = new("depth", Shaders.DepthVertex, Shaders.DepthFragment);
        private readonly ShadowMap shadow = new();
        private readonly List<ChunkDraw> draws;
        private readonly Raylib_cs.Material litMaterial, depthMaterial;
        private readonly Num.Matrix4x4 view, projection;
        private readonly Vector3 sunDirection;
        private readonly GpuCache cache;

        public BareLoop(SceneRenderer renderer, GameEngine engine)
        {
            draws = renderer.chunkDraws.ToList();
            cache = renderer.gpu;
            Camera cam = FindCamera(engine);
            view = ViewMath.View(cam.transform.position, cam.transform.rotation);
            projection = ViewMath.Perspective(cam.fieldOfView, 1280f / 720f, 0.1f, engine.Quality.levels[engine.Quality.level].viewDistance);
            using (engine.Enter()) sunDirection = Light.sun!.transform.forward;
            shadow.Ensure(engine.Quality.levels[engine.Quality.level].shadowMapSize);
            litMaterial = Raylib.LoadMaterialDefault();
            litMaterial.Shader = lit.shader;
            depthMaterial = Raylib.LoadMaterialDefault();
            depthMaterial.Shader = depth.shader;
            lit.Set("sunDirection", (Num.Vector3)sunDirection);
            lit.Set("sunColor", new Num.Vector3(1f, 0.96f, 0.88f));
            lit.Set("ambientTop", new Num.Vector3(0.5f));
            lit.Set("ambientSide", new Num.Vector3(0.4f));
            lit.Set("ambientBottom", new Num.Vector3(0.3f));
            lit.Set("cameraPosition", (Num.Vector3)cam.transform.position);
            lit.Set("fogColor", new Num.Vector4(0.7f, 0.8f, 0.9f, 1f));
            lit.Set("fogRange", new Num.Vector2(40f, 130f));
            lit.Set("uvScale", Num.Vector2.One);
            lit.Set("shadowParams", new Num.Vector4(1f, 1f, 1f / shadow.size, 0.0006f));
            lit.Set("shadowStrength", 0.7f);
            lit.Set("shadowMap", 7);
            depth.Set("uvScale", Num.Vector2.One);
            this.cameraPosition = cam.transform.position;
            this.cameraForward = cam.transform.forward;
        }

        private readonly Vector3 cameraPosition, cameraForward;

        private static Camera FindCamera(GameEngine engine)
        {
            using (engine.Enter()) return Camera.main!;
        }

        public void Frame()
        {
            Vector3 ahead = cameraForward;
            ahead.y = 0f;
            shadow.Begin(cameraPosition + ahead.normalized * (ShadowMap.Radius * 0.55f), sunDirection);
            foreach (ChunkDraw d in draws)
            {
                depthMaterial.Maps[0].Texture = cache.Texture(d.material.mainTexture);
                Raylib.DrawMesh(d.mesh, depthMaterial, Num.Matrix4x4.Identity);
            }
            shadow.End();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(180, 200, 230, 255));
            RenderPass.Begin(projection, view);
            lit.Set("lightViewProj", shadow.viewProjection);
            Rlgl.ActiveTextureSlot(7);
            Rlgl.EnableTexture(shadow.depthTexture);
            Rlgl.ActiveTextureSlot(0);
            foreach (ChunkDraw d in draws)
            {
                litMaterial.Maps[0].Texture = cache.Texture(d.material.mainTexture);
                litMaterial.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                Raylib.DrawMesh(d.mesh, litMaterial, Num.Matrix4x4.Identity);
            }
            RenderPass.End();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            shadow.Dispose();
            lit.Dispose();
            depth.Dispose();
        }
    }
}
