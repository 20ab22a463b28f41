/*
 * Runs the UI scenario from start to end in a real raylib window and reports the outcome as an
 * exit code. Run loads the menu, works its controls, captures and checks it, then does the same
 * for the HUD at 1280 by 720 and again at 1920 by 1080. FrameRunner steps the engine and draws,
 * and the Check methods compare object rectangles with the captured pixels. Rectangles count y
 * upward and images count it downward, and Sample turns one into the other.
 */
using System.Numerics;
using Cubeyard.Desktop.Ui;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.UI;
using Raylib_cs;
using EngineRect = Cubeyard.Engine.Mathematics.Rect;
using Image = Raylib_cs.Image;
using EngineVector2 = Cubeyard.Engine.Mathematics.Vector2;
using static Cubeyard.Desktop.Tests.WindowChecks;

namespace Cubeyard.Desktop.Tests.Ui;

/// <summary>
/// Opens a window, shows the sample menu and HUD, works their controls through the event system,
/// saves screenshots and checks what must be visible in them. Prints one line per check and exits
/// with 1 when any check fails.
/// </summary>
internal static class UiSampleWindow
{
    public const string Scenario = "ui-sample";

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Cubeyard UI sample");
        // The process id keeps the folders of runs going on at the same time apart.
        string scratch = Path.Combine(Path.GetTempPath(), "cubeyard-ui-sample-" + Environment.ProcessId);
        try
        {
            // Both are declared inside the try so that they are disposed, engine first, before
            // finally closes the window whose graphics context the layer draws with.
            using var ui = new UiLayer();
            using var engine = new GameEngine(new EngineOptions { headless = false, inMemorySettings = true, seed = 1, dataFolder = scratch, configFolder = scratch, version = "1.0.0" });
            ui.painter.Install(engine);
            UiSampleScenes.Register(engine);
            var frame = new FrameRunner(engine, ui);

            Check("the font has Latin and Cyrillic glyphs", ui.painter.HasGlyph('Ж') && ui.painter.HasGlyph('я') && ui.painter.HasGlyph('é') && ui.painter.HasGlyph('…'));

            engine.LoadSceneNow(UiSampleScenes.Menu);
            // Frames must pass before rectangles are read, so that the layout has placed the
            // controls.
            frame.Run(3);
            WorkTheMenu(engine, ui, frame);
            Image menu = frame.Capture(Path.Combine(outputFolder, "ui-menu.png"));
            CheckMenu(engine, menu);
            // The pixels are raylib's own memory, which the garbage collector does not free.
            Raylib.UnloadImage(menu);

            engine.LoadSceneNow(UiSampleScenes.Hud);
            frame.Run(3);
            Image hud = frame.Capture(Path.Combine(outputFolder, "ui-hud.png"));
            CheckHud(engine, hud, frame.camera);
            Raylib.UnloadImage(hud);

            Raylib.SetWindowSize(1920, 1080);
            frame.Run(3);
            Image large = frame.Capture(Path.Combine(outputFolder, "ui-hud-1920.png"));
            CheckScaled(engine, large);
            Raylib.UnloadImage(large);
        }
        catch (Exception e)
        {
            // An exception is reported like a failed check, so the window still closes and the
            // caller still gets an exit code.
            Threw(e);
        }
        finally
        {
            Raylib.CloseWindow();
            // A folder that is locked or missing must not change the outcome of the checks.
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return ExitCode();
    }

    private static void WorkTheMenu(GameEngine engine, UiLayer ui, FrameRunner frame)
    {
        // UiTesting and EventSystem.current are given no engine, so the scope opened here has to
        // last as long as they are used.
        using var _ = engine.Enter();
        // The steps depend on each other: the click gives the field the keyboard, and the typing
        // goes to whatever has it.
        Check("a script can click a field by name and type into it", ui.Click(engine, "RoomName") && ui.HasKeyboardFocus(engine) && ui.Type(engine, "Замок у реки"));
        Check("a script cannot click what is not there", !ui.Click(engine, "NoSuchButton"));
        // Selects a word backwards from the caret, which CheckMenu later looks for as a selection
        // and its highlight.
        UiTesting.Key(UiKey.Left, KeyModifiers.Shift | KeyModifiers.Control);
        UiTesting.Scroll(UiTesting.Find("ServerList"), new EngineVector2(0f, -2f));
        EventSystem.current.PointerMove(PointerEventData.MousePointerId, UiTesting.CenterOf(UiTesting.Find("ServerRow3")));
        frame.Run(2);
        // Opened from code: a click would take the keyboard from the room name, as it should.
        UiTesting.Find("GameMode").GetComponent<Dropdown>()!.Show();
        frame.Run(2);
    }

    // ---- checks

    private static void CheckMenu(GameEngine engine, Image shot)
    {
        using var _ = engine.Enter();
        int h = shot.Height;
        EngineRect create = Rect("CreateButton"), back = Rect("BackButton"), join = Rect("JoinButton"), refresh = Rect("RefreshButton");
        // Taken 10 pixels in from the left edge, clear of the label in the middle.
        Color createColor = Sample(shot, h, create.xMin + 10f, create.center.y);
        Check("the accent button is blue", createColor.B > 180 && createColor.R < 120, createColor.ToString());
        float hovered = Luma(Sample(shot, h, Rect("ServerRow3").xMin + 8f, Rect("ServerRow3").center.y));
        float plain = Luma(Sample(shot, h, Rect("ServerRow4").xMin + 8f, Rect("ServerRow4").center.y));
        Check("a row under the mouse is lighter than its neighbour", hovered > plain + 4f, $"{hovered} vs {plain}");
        float disabled = Luma(Sample(shot, h, join.xMin + 10f, join.center.y)), enabled = Luma(Sample(shot, h, refresh.xMin + 10f, refresh.center.y));
        Check("a disabled button is dimmer than an enabled one", disabled < enabled - 4f, $"{disabled} vs {enabled}");
        // Pixels brighter than 200 are taken for letters, as the button behind them is darker.
        Check("button labels are drawn", Ink(shot, h, back, 200f) > 30, Ink(shot, h, back, 200f).ToString());
        Check("the typed Cyrillic room name is drawn", Ink(shot, h, Rect("RoomName/Text"), 200f) > 60, Ink(shot, h, Rect("RoomName/Text"), 200f).ToString());

        var field = UiTesting.Find("RoomName").GetComponent<InputField>()!;
        Check("the room name took the typed text", field.text == "Замок у реки" && field.hasSelection, field.text);
        Check("the selection is highlighted", Count(shot, h, Rect("RoomName"), c => c.B > c.R + 40 && c.B > 90) > 40);
        Check("the password shows stars", FindPath("Password/Text").GetComponent<Text>()!.text == "******");

        var dropdown = UiTesting.Find("GameMode").GetComponent<Dropdown>()!;
        Check("the drop-down list is open", dropdown.isExpanded);
        // The list object is needed only while open; the guard lets a closed list count as one
        // failed check instead of an exception.
        if (dropdown.isExpanded)
        {
            EngineRect list = ((RectTransform)dropdown.listObject!.transform).GetWorldRect();
            Check("the drop-down list is drawn over the form", Ink(shot, h, list, 200f) > 100, Ink(shot, h, list, 200f).ToString());
        }

        EngineRect viewport = Rect("ServerList/Viewport");
        // Just under the viewport, midway between the two buttons, bare panel should show. A row
        // drawn past the edge would differ in brightness from the panel sampled lower down.
        Color below = Sample(shot, h, viewport.center.x, viewport.yMin - 3f);
        Color panel = Sample(shot, h, viewport.center.x, Rect("ServerPanel").yMin + 8f);
        Check("rows scrolled past the viewport are clipped", Math.Abs(Luma(below) - Luma(panel)) < 12f, $"{below} vs {panel}");
        float scroll = ((RectTransform)FindPath("ServerList/Viewport/Content").transform).anchoredPosition.y;
        Check("the wheel scrolled the list", scroll > 50f, scroll.ToString());
    }

    private static void CheckHud(GameEngine engine, Image shot, Camera3D camera)
    {
        using var _ = engine.Enter();
        int h = shot.Height;
        // The red name is sought in the first 60 pixels of the line, and the Cyrillic check below
        // starts after them.
        EngineRect bob = Rect("ChatLine1");
        int red = Count(shot, h, new EngineRect(bob.xMin, bob.yMax - 24f, 60f, 24f), c => c.R > 170 && c.G < 90 && c.B < 90);
        Check("a colour tag paints the name red", red > 20, red.ToString());
        int green = Count(shot, h, Rect("ChatLine3"), c => c.G > 100 && c.R < 90 && c.B < 90);
        Check("the kill line shows its green name", green > 10, green.ToString());
        Check("the chat's Cyrillic line is drawn", Ink(shot, h, new EngineRect(bob.xMin + 60f, bob.yMin, 300f, bob.height), 200f) > 100);
        EngineRect slot = Rect("Hotbar/Slot0/Icon");
        // The icon shows 16 pixel rows in 44, so 4 below its top edge falls in row 14, which is
        // green.
        Color grass = Sample(shot, h, slot.center.x, slot.yMax - 4f);
        Check("the hotbar shows the grass block", grass.G > grass.R && grass.G > grass.B && grass.G > 100, grass.ToString());
        Check("the counted slot shows its number", Ink(shot, h, Rect("Hotbar/Slot4/Amount"), 220f) > 10);
        EngineRect half = Rect("Hearts/HeartBack7");
        Color left = Sample(shot, h, half.xMin + half.width * 0.3f, half.center.y), right = Sample(shot, h, half.xMin + half.width * 0.7f, half.center.y);
        Check("a half heart is red on its left only", left.R > 150 && right.R < 120, $"{left} / {right}");

        // Raylib's space has z turned round, so the sign at 5.48 is looked up at -5.48. The result
        // counts y from the top, hence h minus y in the area below.
        Vector2 signCentre = Raylib.GetWorldToScreen(new Vector3(3f, 1.5f, -5.48f), camera);
        var signArea = new EngineRect(signCentre.X - 40f, h - signCentre.Y - 25f, 80f, 50f);
        int plate = Count(shot, h, signArea, c => c.R > c.B + 40 && c.R > 100);
        int letters = Ink(shot, h, signArea, 180f);
        Check("the sign's plate and text are drawn in the world", plate > 200 && letters > 15, $"plate {plate}, letters {letters}");
    }

    private static void CheckScaled(GameEngine engine, Image shot)
    {
        using var _ = engine.Enter();
        var canvas = UiTesting.Find("HUD").GetComponent<Canvas>()!;
        // 1920 / 1280 is 1.5, which also turns a slot of 64 into the 96 expected below.
        Check("the HUD scales with the window", Math.Abs(canvas.scaleFactor - 1.5f) < 0.01f, canvas.scaleFactor.ToString());
        EngineRect slot = Rect("Hotbar/Slot1");
        Check("a hotbar slot is 96 pixels wide at 1920 by 1080", Math.Abs(slot.width - 96f) < 0.5f, slot.width.ToString());
        EngineRect icon = Rect("Hotbar/Slot1/Icon");
        Color stone = Sample(shot, shot.Height, icon.center.x, icon.center.y);
        Check("the slot's icon is drawn where the layout put it", Math.Abs(stone.R - stone.B) < 30 && stone.R > 90, stone.ToString());
    }

    // ---- pixels

    private static EngineRect Rect(string path)
    {
        GameObject go = path.Contains('/') ? FindPath(path) : UiTesting.Find(path);
        return ((RectTransform)go.transform).GetWorldRect();
    }

    private static GameObject FindPath(string path)
    {
        // Splits at the first slash: "Hotbar/Slot0/Icon" finds "Hotbar" by name, then follows
        // "Slot0/Icon" down its children. A missing child throws, which Run reports.
        string[] parts = path.Split('/', 2);
        GameObject root = UiTesting.Find(parts[0]);
        return root.transform.Find(parts[1])?.gameObject ?? throw new InvalidOperationException($"No \"{path}\".");
    }

    /// <summary>
    /// Takes y counted from the bottom: at a height of 720, y = 0 reads image row 719. Points
    /// outside the shot read the nearest edge pixel.
    /// </summary>
    private static Color Sample(Image shot, int height, float x, float y)
        => Raylib.GetImageColor(shot, Math.Clamp((int)x, 0, shot.Width - 1), Math.Clamp(height - 1 - (int)y, 0, height - 1));

    /// <summary>
    /// The weights add up to 1, so the result keeps the 0 to 255 range of the channels.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static int Ink(Image shot, int height, EngineRect r, float threshold) => Count(shot, height, r, c => Luma(c) > threshold);

    private static int Count(Image shot, int height, EngineRect r, Func<Color, bool> test)
    {
        int n = 0;
        // Right and top edges are left out. Pixels outside the shot are skipped here, or Sample's
        // clamping would count edge pixels again.
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < height && test(Sample(shot, height, x, y))) n++;
        return n;
    }

    /// <summary>Runs engine frames and draws them: a sky, ground and two blocks in 3D, the world canvases, then the screen canvases.</summary>
    private sealed class FrameRunner
    {
        private readonly GameEngine engine;
        private readonly UiLayer ui;
        /// <summary>
        /// Given in raylib's space, looking toward negative z. CheckHud uses this same camera to
        /// find the sign in the picture.
        /// </summary>
        public Camera3D camera = new(new Vector3(0f, 2.2f, 0f), new Vector3(2f, 1.6f, -6f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        // The sample draws raylib's right-handed space, so engine z turns round on the way in.
        private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

        public FrameRunner(GameEngine engine, UiLayer ui)
        {
            this.engine = engine;
            this.ui = ui;
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Draw(null);
        }

        public Image Capture(string path)
        {
            Image shot = default;
            Draw(() =>
            {
                // Raylib collects draw calls in a batch, so they are flushed before the pixels are
                // read. This runs before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
            });
            Raylib.ExportImage(shot, path);
            Console.WriteLine("saved " + path);
            return shot;
        }

        private void Draw(Action? beforePresent)
        {
            // Input comes before the engine step so that the step sees it. The real mouse is kept
            // out, so the hover set by WorkTheMenu lasts until the capture.
            ui.UpdateInput(engine, mouseDrivesUi: false);
            // A fixed step keeps engine time the same however fast the machine draws.
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(118, 168, 214, 255));
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight() / 2, new Color(82, 132, 196, 255), new Color(160, 198, 232, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawPlane(new Vector3(0f, 0f, -10f), new Vector2(60f, 60f), new Color(92, 140, 70, 255));
            // Already in raylib's space: this is the block behind the sign, at engine z = 6.
            Raylib.DrawCube(new Vector3(3f, 1.5f, -6f), 1f, 1f, 1f, new Color(130, 130, 136, 255));
            Raylib.DrawCube(new Vector3(-2.5f, 0.5f, -5f), 1f, 1f, 1f, new Color(150, 110, 70, 255));
            // World canvases need the 3D camera, so they are drawn before EndMode3D, and screen
            // canvases go on top afterwards.
            ui.painter.DrawWorld(engine, FlipZ);
            Raylib.EndMode3D();
            ui.DrawScreen(engine);
            beforePresent?.Invoke();
            Raylib.EndDrawing();
        }
    }
}
