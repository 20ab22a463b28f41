using Cubeyard.Desktop.Rendering;
using Cubeyard.Desktop.Ui;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Env;
using Image = Raylib_cs.Image;
using Material = Cubeyard.Engine.Rendering.Material;
using Mesh = Cubeyard.Engine.Rendering.Mesh;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Transform = Cubeyard.Engine.Core.Transform;
using static Cubeyard.Desktop.Tests.WindowChecks;

namespace Cubeyard.Desktop.Tests.Rendering;

/// <summary>
/// Draws the game's models with the real renderer on a lawn: the three skinned figures walking,
/// sitting and lying dead, the horse, pig and chicken, and the car, by day and by night. Saves both
/// pictures and checks that each model shows its own colours where the camera sees it, and that the
/// night is darker than the day. Two white boards hang above them on world-space canvases, one that
/// takes the scene's light like a sign's plate and one that does not, like a name tag: by night the
/// first must dim and the second stay bright. Prints one line per check and exits with 1 when any fails.
/// </summary>
internal static class ModelLineupWindow
{
    public const string Scenario = "model-lineup";
    private const string SceneName = "ModelLineup";
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// A model in the picture: where it stands on the ground, the box round it, how far its root sits above
    /// its spot, the colour that says it is there, and the part of its box (one in <c>share</c>) that colour must at least cover.
    /// </summary>
    private sealed record Exhibit(string name, Vector3 position, float turn, Vector3 halfSize, float lift, Func<RlColor, bool> looksRight, Action<Transform> build, int share = 12)
    {
        public GameObject? root;
    }

    private static readonly Exhibit[] Exhibits =
    {
        new("builder walking", new Vector3(-2.6f, 0f, 0f), 200f, new Vector3(0.4f, 0.9f, 0.4f), 0f,
            c => c.R > 120 && c.R > c.G + 35 && c.G > c.B + 25, t => Walking(PlayerModel.Build(t, ArtLibrary.current.skins[0]))),
        new("adventurer sitting", new Vector3(0f, 0f, 0f), 180f, new Vector3(0.4f, 0.62f, 0.5f), -PlayerModel.HipHeight + 0.1125f,
            c => c.R > 100 && c.R > 2 * c.G && c.R > 2 * c.B, t => Sitting(PlayerModel.Build(t, ArtLibrary.current.skins[1]))),
        new("pilot lying dead", new Vector3(2.6f, 0f, -0.5f), 180f, new Vector3(0.9f, 0.3f, 0.4f), 0f,
            c => c.B > c.R + 40 && c.B > c.G + 20 && c.B > 80, t => Dead(PlayerModel.Build(t, ArtLibrary.current.skins[2]))),
        // The rifle's tan, told by its proportions from the pilot's brown cap and gold badge.
        new("pilot aiming the rifle", new Vector3(5.2f, 0f, 0.5f), 235f, new Vector3(0.7f, 0.9f, 0.7f), 0f,
            c => c.R > 90 && c.G > 0.78f * c.R && c.G < 0.93f * c.R && c.B > 0.6f * c.G && c.B < 0.82f * c.G, t => Aiming(PlayerModel.Build(t, ArtLibrary.current.skins[2])), share: 300),
        new("horse", new Vector3(-4.2f, 0f, 5f), 215f, new Vector3(0.6f, 1.1f, 0.9f), 0f,
            c => c.R > c.G + 15 && c.G > c.B + 5 && c.R > 70 && c.R < 210, t => AnimalModels.BuildHorse(t)),
        new("pig", new Vector3(-1.2f, 0f, 5f), 200f, new Vector3(0.45f, 0.5f, 0.6f), 0f,
            c => c.R > 170 && c.R > c.G + 25 && c.G > 90 && c.B > 90, t => AnimalModels.BuildPig(t)),
        new("chicken", new Vector3(0.8f, 0f, 4f), 160f, new Vector3(0.35f, 0.55f, 0.35f), 0f,
            c => c.R > 170 && c.G > 170 && c.B > 160 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 45, t => AnimalModels.BuildChicken(t)),
        new("car", new Vector3(4.6f, 0f, 6f), 235f, new Vector3(2.1f, 0.85f, 2.1f), 0f,
            c => c.R > 110 && c.R > 2 * c.G && c.R > 2 * c.B, t => CarModel.Build(t)),
    };

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Cubeyard models");
        string scratch = Path.Combine(Path.GetTempPath(), "cubeyard-model-lineup-" + Environment.ProcessId);
        try
        {
            using var engine = new GameEngine(new EngineOptions { headless = false, inMemorySettings = true, seed = 1, dataFolder = scratch, configFolder = scratch, version = "1.0.0" });
            ArtLibrary.Register(engine);
            engine.Scenes.Register(SceneName, BuildScene);
            using var renderer = new SceneRenderer();
            using var ui = new UiLayer();
            worldUi = pass => ui.DrawWorld(engine, pass);
            using (engine.Enter())
            {
                engine.Screen.width = Width;
                engine.Screen.height = Height;
            }
            engine.LoadSceneNow(SceneName);

            Lighten(engine, SceneEnvironment.Day(), new Vector3(50f, -35f, 0f), 0f);
            ShowModels(engine, false);
            Image dayEmpty = Draw(engine, renderer, null);
            ShowModels(engine, true);
            Image day = Draw(engine, renderer, Path.Combine(outputFolder, "models-day.png"));
            CheckModels(engine, "by day", day, dayEmpty, colours: true, difference: 40);
            // Closer views, to judge the models by eye.
            foreach (var (file, from, at) in CloseUps)
            {
                LookFrom(engine, from, at);
                Raylib.UnloadImage(Draw(engine, renderer, Path.Combine(outputFolder, file)));
            }
            LookFrom(engine, OverviewFrom, OverviewAt);

            Lighten(engine, SceneEnvironment.Night(), new Vector3(35f, 140f, 0f), 2f);
            ShowModels(engine, false);
            Image nightEmpty = Draw(engine, renderer, null);
            ShowModels(engine, true);
            Image night = Draw(engine, renderer, Path.Combine(outputFolder, "models-night.png"));
            float dayLuma = MeanLuma(day), nightLuma = MeanLuma(night);
            Check("the night is much darker than the day", nightLuma < dayLuma * 0.5f, $"{nightLuma:0} vs {dayLuma:0}");
            // By night colours are too dim to tell apart; each model must still stand out from the ground.
            CheckModels(engine, "by night", night, nightEmpty, colours: false, difference: 20);
            float litDay = BoardLuma(engine, day, LitBoard), litNight = BoardLuma(engine, night, LitBoard);
            Check("a board that takes the light dims at night", litNight < litDay * 0.6f, $"{litNight:0} by night vs {litDay:0} by day");
            float tagDay = BoardLuma(engine, day, UnlitBoard), tagNight = BoardLuma(engine, night, UnlitBoard);
            Check("a board that does not take the light stays bright at night", tagNight > 200f && tagNight > tagDay * 0.9f, $"{tagNight:0} by night vs {tagDay:0} by day");

            foreach (Image image in new[] { dayEmpty, day, nightEmpty, night }) Raylib.UnloadImage(image);
        }
        catch (Exception e)
        {
            Threw(e);
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return ExitCode();
    }

    // ---- the scene

    private static readonly Vector3 OverviewFrom = new(0f, 2.6f, -6.5f), OverviewAt = new(0f, 0.7f, 2.5f);

    private static readonly (string file, Vector3 from, Vector3 at)[] CloseUps =
    {
        ("models-figures.png", new Vector3(0f, 1.5f, -3.6f), new Vector3(0f, 0.7f, 0f)),
        ("models-rifle.png", new Vector3(3.4f, 1.6f, -1.6f), new Vector3(5.2f, 1.1f, 0.5f)),
        ("models-animals.png", new Vector3(-1.8f, 1.5f, 1.2f), new Vector3(-1.6f, 0.6f, 5f)),
        ("models-car.png", new Vector3(2.4f, 1.9f, 1.4f), new Vector3(4.6f, 0.6f, 6f)),
    };

    private static void LookFrom(GameEngine engine, Vector3 from, Vector3 at)
    {
        using var _ = engine.Enter();
        Transform camera = Camera.main!.transform;
        camera.position = from;
        camera.LookAt(at);
    }

    private static readonly Vector3 LitBoard = new(-1.2f, 2.9f, 3f), UnlitBoard = new(1.2f, 2.9f, 3f);

    private static Action<CameraPass>? worldUi;

    /// <summary>A white board one unit wide on its own world-space canvas, across the camera's view.</summary>
    private static void Board(string name, Vector3 at, bool receivesLight)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.position = at;
        rect.sizeDelta = new Vector2(100f, 50f);
        rect.localScale = Vector3.one * 0.01f;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.receivesLight = receivesLight;
        var panel = new GameObject("Panel", typeof(RectTransform));
        var panelRect = (RectTransform)panel.transform;
        panelRect.SetParent(rect, false);
        panelRect.anchorMin = Vector2.zero;
        panelRect.anchorMax = Vector2.one;
        panelRect.sizeDelta = Vector2.zero;
        panel.AddComponent<Engine.UI.Image>().color = Engine.Mathematics.Color.white;
    }

    private static void BuildScene()
    {
        ArtLibrary art = ArtLibrary.current;
        var sky = new Material("Sky");
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = SceneEnvironment.FogStart;
        RenderSettings.fogEndDistance = SceneEnvironment.FogEnd;

        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var gr = ground.AddComponent<MeshRenderer>();
        // As in the game: a static block, which the renderer tiles one texture per cell.
        gr.isStaticBlock = true;
        gr.mesh = Mesh.CreateBox(new Vector3(80f, 1f, 80f));
        gr.material = art.blocks.materials[11];

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Soft;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = OverviewFrom;
        cam.transform.LookAt(OverviewAt);
        cam.AddComponent<Camera>();

        Board("LitBoard", LitBoard, receivesLight: true);
        Board("UnlitBoard", UnlitBoard, receivesLight: false);

        foreach (Exhibit e in Exhibits)
        {
            var root = new GameObject(e.name);
            root.transform.SetPositionAndRotation(e.position + new Vector3(0f, e.lift, 0f), Quaternion.Euler(0f, e.turn, 0f));
            e.build(root.transform);
            e.root = root;
        }
    }

    private static PlayerParts Walking(PlayerParts p)
    {
        p.legR.localEulerAngles = new Vector3(28f, 0f, 0f);
        p.legL.localEulerAngles = new Vector3(-28f, 0f, 0f);
        p.armR.localEulerAngles = new Vector3(-24f, 0f, 0f);
        p.armL.localEulerAngles = new Vector3(24f, 0f, 0f);
        return p;
    }

    private static PlayerParts Sitting(PlayerParts p)
    {
        // Hips on a seat as high as the hips, as on a saddle.
        p.legR.localEulerAngles = new Vector3(-90f, 0f, 4f);
        p.legL.localEulerAngles = new Vector3(-90f, 0f, -4f);
        p.armR.localEulerAngles = new Vector3(-40f, 0f, 0f);
        p.armL.localEulerAngles = new Vector3(-40f, 0f, 0f);
        return p;
    }

    private static PlayerParts Dead(PlayerParts p)
    {
        // Fallen on the back across the camera's view.
        p.root.localRotation = p.root.localRotation * Quaternion.Euler(0f, 90f, 0f) * Quaternion.Euler(-90f, 0f, 0f);
        p.root.position += new Vector3(0f, 0.12f, 0f);
        p.armR.localEulerAngles = new Vector3(0f, 0f, 30f);
        p.armL.localEulerAngles = new Vector3(0f, 0f, -30f);
        return p;
    }

    private static PlayerParts Aiming(PlayerParts p)
    {
        // As the game holds a rifle: the torso turned to shoulder it, the arms turned back so it points ahead.
        const float bodyTurn = 25f;
        p.body.localEulerAngles = new Vector3(0f, bodyTurn, 0f);
        p.head.localEulerAngles = new Vector3(0f, -bodyTurn, 0f);
        p.armR.localEulerAngles = new Vector3(-90f, -bodyTurn - 8f, 0f);
        p.armL.localEulerAngles = new Vector3(-82f, -bodyTurn + 38f, 0f);
        HeldModels.BuildScar(p.handR);
        return p;
    }

    private static void ShowModels(GameEngine engine, bool shown)
    {
        using var _ = engine.Enter();
        foreach (Exhibit e in Exhibits) e.root!.SetActive(shown);
    }

    private static void Lighten(GameEngine engine, SkyParam look, Vector3 sunAngles, float stars)
    {
        using var _ = engine.Enter();
        Material sky = RenderSettings.skybox!;
        sky.SetColor("_TopColor", look._topColor);
        sky.SetColor("_MiddleColor", look._middleColor);
        sky.SetColor("_BottomColor", look._bottomColor);
        sky.SetFloat("_StarsExtinction", stars);
        Light sun = Light.sun!;
        sun.color = look.light_color;
        sun.transform.rotation = Quaternion.Euler(sunAngles.x, sunAngles.y, sunAngles.z);
    }

    /// <summary>Runs a few frames (so shadows and meshes settle) and keeps the last picture, saved when a path is given.</summary>
    private static Image Draw(GameEngine engine, SceneRenderer renderer, string? path)
    {
        Image shot = default;
        for (int i = 0; i < 3; i++)
        {
            engine.Frame(1f / 60f);
            engine.MakeCurrent();
            Raylib.BeginDrawing();
            renderer.Render(engine, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), worldUi);
            if (i == 2)
            {
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        if (path is not null)
        {
            Raylib.ExportImage(shot, path);
            Console.WriteLine("saved " + path);
        }
        return shot;
    }

    // ---- checks

    private static void CheckModels(GameEngine engine, string when, Image shot, Image empty, bool colours, int difference)
    {
        foreach (Exhibit e in Exhibits)
        {
            (int x0, int y0, int x1, int y1) = ScreenBox(engine, e);
            int area = Math.Max(1, (x1 - x0) * (y1 - y0));
            int changed = 0, right = 0, rightBefore = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    RlColor now = Raylib.GetImageColor(shot, x, y), before = Raylib.GetImageColor(empty, x, y);
                    if (Math.Abs(now.R - before.R) + Math.Abs(now.G - before.G) + Math.Abs(now.B - before.B) > difference) changed++;
                    if (e.looksRight(now)) right++;
                    if (e.looksRight(before)) rightBefore++;
                }
            Check($"the {e.name} covers its place {when}", changed > area / 5, $"{changed} of {area} pixels changed");
            if (colours) Check($"the {e.name} shows its own colours {when}", right - rightBefore > area / e.share, $"{right - rightBefore} of {area} pixels");
        }
    }

    /// <summary>The model's box on the screen, from the top left, clamped to the picture.</summary>
    private static (int x0, int y0, int x1, int y1) ScreenBox(GameEngine engine, Exhibit e)
    {
        using var _ = engine.Enter();
        Camera camera = Camera.main!;
        // Every model rests on the ground, whatever its root's height.
        Vector3 centre = e.position + new Vector3(0f, e.halfSize.y, 0f);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            Vector3 s = camera.WorldToScreenPoint(centre + Vector3.Scale(corner, e.halfSize));
            minX = Math.Min(minX, s.x); maxX = Math.Max(maxX, s.x);
            minY = Math.Min(minY, Height - s.y); maxY = Math.Max(maxY, Height - s.y);
        }
        // The box of the corners is larger than the model; its middle is where the model surely is.
        float shrinkX = (maxX - minX) * 0.2f, shrinkY = (maxY - minY) * 0.15f;
        return (Math.Clamp((int)(minX + shrinkX), 0, Width - 1), Math.Clamp((int)(minY + shrinkY), 0, Height - 1),
                Math.Clamp((int)(maxX - shrinkX), 1, Width), Math.Clamp((int)(maxY - shrinkY), 1, Height));
    }

    /// <summary>The mean brightness of a small patch at the middle of a board as the camera sees it.</summary>
    private static float BoardLuma(GameEngine engine, Image shot, Vector3 board)
    {
        Vector3 s;
        using (engine.Enter()) s = Camera.main!.WorldToScreenPoint(board);
        int x = (int)s.x, y = Height - (int)s.y;
        return MeanLuma(shot, x - 8, y - 6, x + 8, y + 6);
    }

    private static float Luma(RlColor c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static float MeanLuma(Image shot) => MeanLuma(shot, 0, 0, shot.Width, shot.Height);

    private static float MeanLuma(Image shot, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                sum += Luma(Raylib.GetImageColor(shot, x, y));
                n++;
            }
        return n == 0 ? 0f : (float)(sum / n);
    }
}
