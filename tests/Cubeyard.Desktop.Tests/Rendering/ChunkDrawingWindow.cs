/*
 * Draws four small scenes in a real window and checks the renderer's own numbers, or the pixels,
 * after each frame. Run opens the window, then passes one engine and one SceneRenderer through the
 * four scenarios in turn, so a setting changed by one is seen by the next unless it is put back.
 * The order matters: the scenario under the loading screen loads the \"Line\" scene that
 * NearestFirst registers. Check notes each result and ExitCode turns them into the value Run
 * returns.
 */
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;
using Raylib_cs;
using static Cubeyard.Desktop.Tests.WindowChecks;
using Color = Cubeyard.Engine.Mathematics.Color;
using Material = Cubeyard.Engine.Rendering.Material;
using Mesh = Cubeyard.Engine.Rendering.Mesh;

namespace Cubeyard.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's handling of chunks in a real window: a chunk of all sixteen block materials is one
/// draw per kind of surface; the static world's shadows are drawn once and again only when the shadowed
/// area moves, the light turns or a block changes; stale chunks are rebuilt nearest first over several
/// frames when the frame's time runs out; under a full-screen screen the world is only built until it
/// is whole, then drawn once still covered, so the frame that shows it costs an ordinary one; and edges are smoothed exactly at the quality levels that ask
/// for it. Prints one line per check and exits with 1 when any fails.
/// </summary>
internal static class ChunkDrawingWindow
{
    /// <summary>
    /// Has to stay a constant, because Program matches it as a pattern in its switch.
    /// </summary>
    public const string Scenario = "chunk-drawing";
    private const int Width = 640, Height = 360;

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        // Keeps raylib's information messages out of the printed check results.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window comes before the renderer because raylib creates the graphics context with
        // it, and nothing can be put on the graphics card without one.
        Raylib.InitWindow(Width, Height, "Cubeyard chunks");
        // The process id keeps two runs at the same time out of each other's folder.
        string scratch = Path.Combine(Path.GetTempPath(), "cubeyard-chunk-drawing-" + Environment.ProcessId);
        try
        {
            // Both using declarations belong to the try block, so the renderer and then the engine
            // are disposed before the finally block closes the window, even when a scenario
            // throws.
            using var engine = new GameEngine(new EngineOptions { headless = false, inMemorySettings = true, seed = 1, dataFolder = scratch, configFolder = scratch, version = "1.0.0" });
            using var renderer = new SceneRenderer();
            BlockMaterials materials = BlockMaterials.Create();
            DrawsAndShadows(engine, renderer, materials);
            NearestFirst(engine, renderer);
            UnderTheLoadingScreen(engine, renderer);
            Smoothing(engine, renderer, outputFolder);
        }
        catch (Exception e) { Threw(e); }
        finally
        {
            Raylib.CloseWindow();
            // A folder that was never created ends up in the catch too, since
            // DirectoryNotFoundException is an IOException.
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
        return ExitCode();
    }

    /// <summary>
    /// Advances the game by a fixed sixtieth of a second and draws it once, so the checks count
    /// frames and do not depend on real time.
    /// </summary>
    private static RenderStats Frame(GameEngine engine, SceneRenderer renderer)
    {
        engine.Frame(1f / 60f);
        engine.MakeCurrent();
        Raylib.BeginDrawing();
        renderer.Render(engine, Width, Height);
        Raylib.EndDrawing();
        // DrawsAndShadows compares the results of three frames after the last one, so a returned
        // value must keep the numbers of its own frame.
        return renderer.stats;
    }

    /// <summary>
    /// Setting isStaticBlock is what hands the cube to the chunks; without it the checks on chunks
    /// and merged quads would have nothing to count.
    /// </summary>
    private static MeshRenderer Block(Material m, Vector3 at)
    {
        var go = new GameObject("Block");
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.isStaticBlock = true;
        r.mesh = Mesh.CreateCube();
        r.material = m;
        return r;
    }

    private static Camera Camera(Vector3 at, Vector3 lookAt, Color background)
    {
        var go = new GameObject("Camera") { tag = "MainCamera" };
        go.transform.position = at;
        go.transform.LookAt(lookAt);
        Camera cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        return cam;
    }

    private static void DrawsAndShadows(GameEngine engine, SceneRenderer renderer, BlockMaterials materials)
    {
        // Filled in by the scene's builder below, which runs at LoadSceneNow; they are null until
        // then.
        Light? sun = null;
        Camera? cam = null;
        engine.Scenes.Register("Row", () =>
        {
            // Sixteen blocks of the sixteen materials (leaves cut out, glass see-through) in one chunk, on a slab that takes their shadows.
            for (int i = 0; i < 16; i++) Block(materials.materials[i], new Vector3(i, 1, 4));
            // The slab spans x 0 to 15 and z 0 to 7 at y 0, directly under the row, so its 128
            // blocks and the row's 16 share chunk (0, 0, 0). It reuses a material of the row and
            // adds no seventeenth.
            for (int x = 0; x < 16; x++)
                for (int z = 0; z < 8; z++) Block(materials.materials[4], new Vector3(x, 0, z));
            var light = new GameObject("Sun");
            light.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
            sun = light.AddComponent<Light>();
            cam = Camera(new Vector3(8f, 6f, -8f), new Vector3(8f, 0f, 4f), new Color(0.4f, 0.5f, 0.7f));
        });
        // The level stays in force for the next two scenarios, until Smoothing sets its own.
        engine.Quality.Set(3);
        engine.LoadSceneNow("Row");

        RenderStats first = Frame(engine, renderer);
        RenderStats second = Frame(engine, renderer);
        RenderStats third = Frame(engine, renderer);
        // The third frame is used, when the chunk is built and the shadows are already there.
        Check("the chunk of sixteen materials is drawn in three calls (opaque, cut-out, see-through)", third.drawCalls == 3, $"{third.drawCalls} draw calls");
        Check("its faces are merged into fewer quads", third.chunkQuads > 0 && third.chunkQuads < third.chunkFaces / 2, $"{third.chunkQuads} quads for {third.chunkFaces} faces");
        Check("the static world's shadows are drawn on the first frame", first.shadowRedrawn);
        Check("and not again while nothing changes", !second.shadowRedrawn && !third.shadowRedrawn);

        // Half a unit must stay below the distance at which shadows are refreshed. The next step,
        // of twice that distance, passes it whatever this one used up.
        cam!.transform.position += new Vector3(0.5f, 0f, 0f);
        Check("a small step keeps the shadows", !Frame(engine, renderer).shadowRedrawn);
        cam.transform.position += new Vector3(SceneRenderer.ShadowRefreshDistance * 2f, 0f, 0f);
        Check("walking further draws them again", Frame(engine, renderer).shadowRedrawn);
        // Redrawing must also move the point that distance is measured from, or the shadows would
        // be drawn on each frame from here on.
        Check("once", !Frame(engine, renderer).shadowRedrawn);

        sun!.transform.rotation = Quaternion.Euler(50f, -35f + SceneRenderer.ShadowRefreshAngle * 4f, 0f);
        Check("the light turning draws them again", Frame(engine, renderer).shadowRedrawn);

        // Stands on top of the row's fourth block and inside the same chunk, hence exactly one
        // rebuilt chunk.
        Block(materials.materials[0], new Vector3(3, 2, 4));
        RenderStats placed = Frame(engine, renderer);
        Check("a block placed in the shadowed area draws them again", placed.shadowRedrawn && placed.chunksRebuilt == 1, $"{placed.chunksRebuilt} chunks rebuilt");
        Check("and nothing after", !Frame(engine, renderer).shadowRedrawn);
    }

    /// <summary>
    /// Relies on a budget of zero still letting a frame build one batch: with less the loop would
    /// never finish, with more the first check would fail.
    /// </summary>
    private static void NearestFirst(GameEngine engine, SceneRenderer renderer)
    {
        const int Chunks = 120;
        engine.Scenes.Register("Line", () =>
        {
            // A single material gives each chunk one draw, so the number of draws can be compared
            // with the number of chunks. Block i stands at z = 8 + 16 * i, in the middle of the
            // chunk with z = i.
            var stone = new Material("Stone");
            // One block in each of a line of chunks running away from the camera.
            for (int i = 0; i < Chunks; i++) Block(stone, new Vector3(8, 8, 8 + 16 * i));
            Camera(new Vector3(8f, 8f, -4f), new Vector3(8f, 8f, 100f), Color.black);
        });
        engine.LoadSceneNow("Line");
        // Kept and put back in the finally block, because the later scenarios use the same
        // renderer.
        double budget = renderer.rebuildBudgetMs;
        renderer.rebuildBudgetMs = 0;
        try
        {
            Frame(engine, renderer);
            var built = renderer.chunkDraws.Select(d => d.chunk.z).Distinct().ToList();
            Check("with no time to spare a frame builds one batch of chunks, not all", built.Count > 0 && built.Count < Chunks && renderer.chunksPending == Chunks - built.Count,
                $"{built.Count} built, {renderer.chunksPending} waiting");
            // The distinct chunk numbers start at 0, the nearest. If the highest is one less than
            // their count there is no gap: eight built chunks must be 0 to 7.
            Check("the nearest ones", built.Count > 0 && built.Max() == built.Count - 1, string.Join(",", built.OrderBy(z => z)));
            // Starts at 1 for the frame drawn above. The limit of 1000 turns a renderer that makes
            // no progress into a failed check instead of a hang.
            int frames = 1;
            for (; renderer.chunksPending > 0 && frames < 1000; frames++) Frame(engine, renderer);
            Check("the rest follow over the next frames", renderer.chunksPending == 0 && renderer.chunkDraws.Count == Chunks && frames > 1, $"{frames} frames");
        }
        finally { renderer.rebuildBudgetMs = budget; }
    }

    private static void UnderTheLoadingScreen(GameEngine engine, SceneRenderer renderer)
    {
        // Loading the scene again gives a new world with none of its chunks built. The RenderWorld
        // is fetched after that, since it belongs to the active scene.
        engine.LoadSceneNow("Line");
        RenderWorld world = RenderWorld.Of(engine.Scenes.activeScene);
        world.covered = true;
        double budget = renderer.rebuildBudgetMs, coveredBudget = renderer.coveredBudgetMs;
        renderer.rebuildBudgetMs = 0;
        // Both budgets are zero, so the building is spread over frames whichever of them applies.
        renderer.coveredBudgetMs = 0;
        try
        {
            var frames = new List<(int draws, int pending, bool meshing)>();
            // A frame is drawn before meshing is first read, so the flag already tells about this
            // world.
            do
            {
                RenderStats s = Frame(engine, renderer);
                frames.Add((s.drawCalls, s.chunksPending, world.meshing));
            }
            while (world.meshing && frames.Count < 1000);
            // Only frames with chunks still waiting are held to drawing nothing; the ones after
            // are judged by the next check.
            var building = frames.Where(f => f.pending > 0).ToList();
            Check("under the screen the chunks are built over several frames and nothing is drawn meanwhile",
                building.Count > 1 && building.All(f => f.draws == 0 && f.meshing), string.Join(" ", frames.Take(5)));
            (int draws, int pending, bool meshing) last = frames[^1];
            // The last two frames must read (any, 0, true) and (n, 0, false) with n above zero:
            // everything is built one frame before the flag drops, and the frame that drops it has
            // drawn the view.
            Check("once they are all built the window draws the whole view once more under the screen, then is done",
                !last.meshing && last.pending == 0 && last.draws > 0 && frames[^2] is { pending: 0, meshing: true }, string.Join(" ", frames.TakeLast(3)));
            world.covered = false;
            RenderStats shown = Frame(engine, renderer);
            // Equal draw counts and no rebuilt chunk show that uncovering adds no work. The 120 is
            // the Chunks constant of NearestFirst and has to change with it.
            Check("the frame that shows the world draws what the last covered one drew, every chunk built",
                shown.drawCalls == last.draws && shown.chunksRebuilt == 0 && renderer.chunkDraws.Count == 120, $"{shown.drawCalls} draws against {last.draws}, {renderer.chunkDraws.Count} chunks");
        }
        finally { (renderer.rebuildBudgetMs, renderer.coveredBudgetMs) = (budget, coveredBudget); }
    }

    private static void Smoothing(GameEngine engine, SceneRenderer renderer, string outputFolder)
    {
        engine.Scenes.Register("White block", () =>
        {
            // A glowing white block turned to the camera on black: every pixel is black or white unless edges are smoothed.
            Block(new Material("White") { emission = 2f }, Vector3.zero);
            Camera(new Vector3(2.2f, 1.7f, -2.6f), Vector3.zero, Color.black);
        });
        engine.LoadSceneNow("White block");
        // The loop below does not use Frame, because the picture has to be taken between Render
        // and EndDrawing.
        foreach (int level in new[] { 0, 1, 3 })
        {
            engine.Quality.Set(level);
            int wanted = engine.Quality.levels[level].antiAliasing;
            // The default is there for the compiler, which cannot tell that the third pass assigns
            // it. That pass comes two frames after the change of level.
            Image shot = default;
            for (int i = 0; i < 3; i++)
            {
                engine.Frame(1f / 60f);
                engine.MakeCurrent();
                Raylib.BeginDrawing();
                renderer.Render(engine, Width, Height);
                if (i == 2)
                {
                    // raylib queues its drawing, so the queue is sent off before the pixels are
                    // read. Reading comes before EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            Raylib.ExportImage(shot, Path.Combine(outputFolder, $"smoothing-{level}.png"));
            int between = 0, white = 0;
            for (int y = 0; y < shot.Height; y++)
                for (int x = 0; x < shot.Width; x++)
                {
                    Raylib_cs.Color c = Raylib.GetImageColor(shot, x, y);
                    // A pixel is white when all three channels are above 250, and between when any
                    // channel of the others is above 5. So (128, 128, 128) is between, while (3,
                    // 3, 3) counts as black and is left out.
                    if (c.R > 250 && c.G > 250 && c.B > 250) white++;
                    else if (c.R > 5 || c.G > 5 || c.B > 5) between++;
                }
            // The image is native memory that the garbage collector does not free, so it is
            // released once per level, after the last pixel is read.
            Raylib.UnloadImage(shot);
            string counts = $"{renderer.multisamples} samples, {between} pixels between black and white, {white} white";
            // The driver may grant fewer samples than the level asks for, so anything from 2 to
            // wanted passes. The minimum of white pixels proves that the block is in view; an
            // entirely black picture would otherwise pass as having hard edges.
            if (wanted == 0)
                Check($"quality level {level} draws without samples: hard edges", renderer.multisamples == 0 && between == 0 && white > 1000, counts);
            else
                Check($"quality level {level} smooths edges with up to {wanted} samples", renderer.multisamples is >= 2 && renderer.multisamples <= wanted && between > 50 && white > 1000, counts);
        }
    }
}
