/*
 * Builds two sample screens in code for the window test to load, work and photograph. Register
 * ties each scene name to its builder and must run before either scene is loaded. The builders
 * create controls through DefaultControls, then use the small helpers for position, row height and
 * shadow. UiSampleWindow finds objects by name and samples pixels at places inside them, so names,
 * colours, sizes and the order of chat lines and slots are part of what it checks. Sizes are in
 * canvas units, which equal pixels at 1280 by 720.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;

namespace Cubeyard.Desktop.Tests.Ui;

/// <summary>
/// Two screens built from the default controls the way the game's own would be: the in-game HUD
/// (chat, hearts, hotbar, joystick, buttons, a sign in the world) and the multiplayer menu (server
/// list, room form). Objects the window test looks at are named.
/// </summary>
internal static class UiSampleScenes
{
    public const string Hud = "SampleHud";
    public const string Menu = "SampleMenu";

    public static void Register(GameEngine engine)
    {
        // The names are the keys that LoadSceneNow is later given, so both registrations must come
        // before the first load.
        engine.Scenes.Register(Hud, BuildHud);
        engine.Scenes.Register(Menu, BuildMenu);
    }

    // ---- helpers

    private static RectTransform Place(Component c, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // The component must sit on a RectTransform or this cast throws.
        var rt = (RectTransform)c.transform;
        // With both anchors on one point, sizeDelta is the plain size and the position runs from
        // that anchor to the pivot. For example, anchor and pivot (1, 1) with position (-18, -14)
        // put the top right corner 18 left of and 14 below the parent's.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static RectTransform Node(string name, Transform parent)
    {
        // The RectTransform is asked for at creation because the cast on return depends on it.
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    private static Text Label(Transform parent, string text, int size, TextAnchor anchor = TextAnchor.MiddleLeft, string name = "Text")
    {
        Text t = DefaultControls.CreateText(parent, text, size, name);
        t.alignment = anchor;
        return t;
    }

    private static T Sized<T>(T c, float height) where T : Component
    {
        // The height takes effect through a layout group on the parent, such as the room form's
        // column. It returns the same component so that calls can be chained, and should be used
        // once per object because it adds a LayoutElement each time.
        c.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return c;
    }

    private static void Shadowed(Graphic g, float alpha = 0.85f)
    {
        var s = g.gameObject.AddComponent<Shadow>();
        s.effectColor = new Color(0f, 0f, 0f, alpha);
        // The shadow falls 1.5 units to the right and 1.5 down, as y points up.
        s.effectDistance = new Vector2(1.5f, -1.5f);
    }

    // ---- the HUD

    private static void BuildHud()
    {
        Transform hud = DefaultControls.CreateCanvas("HUD").transform;

        // Chat lines, top left, newest last.
        RectTransform chat = Node("Chat", hud);
        // The height of 10 is a placeholder that the fitter below replaces with the height of the
        // lines. The pivot is at the top, so the chat grows downward, and the width stays 560
        // because the fitter handles the vertical side alone.
        Place(chat, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(18f, -16f), new Vector2(560f, 10f));
        var column = chat.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        column.spacing = 3f;
        chat.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] lines =
        {
            "<color=yellow>Ann</color> joined the room",
            "<color=red>Bob:</color> привет всем! Строим замок у реки?",
            "<color=#4FC3F7>Ann:</color> yes! I'll bring the <b>stone</b> blocks",
            "<color=green>Ann</color> was killed by <color=red>Bob</color> ",
        };
        for (int i = 0; i < lines.Length; i++)
        {
            Text line = Label(chat, lines[i], 20, TextAnchor.UpperLeft, "ChatLine" + i);
            Shadowed(line);
        }
        Text warning = Label(chat, "You don't own this object (Owner: Bob)", 20, TextAnchor.UpperLeft, "ChatWarning");
        warning.color = Color.red;
        Shadowed(warning);

        // Room and frame rate, top right.
        Text fps = Label(hud, "16.7 ms (60 fps)", 16, TextAnchor.UpperRight, "FpsDisplay");
        Place(fps, Vector2.one, Vector2.one, new Vector2(-18f, -14f), new Vector2(240f, 22f));
        fps.color = UiStyle.textDim;
        Shadowed(fps);
        Image room = DefaultControls.CreatePanel(hud, "RoomName");
        Place(room, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(340f, 36f));
        Text roomText = Label(room.transform, "Server 42  ·  Creative_Free  ·  3/20", 17, TextAnchor.MiddleCenter);
        // The label fills the panel, so its centred alignment centres it in the panel.
        roomText.rectTransform.Stretch();

        // Crosshair.
        foreach (Vector2 size in new[] { new Vector2(2f, 20f), new Vector2(20f, 2f) })
        {
            Image bar = DefaultControls.CreateImage(hud, null, "Crosshair");
            bar.rectTransform.sizeDelta = size;
            bar.color = new Color(1f, 1f, 1f, 0.85f);
            // Taken out of pointer hits so that the crosshair does not block what lies under it.
            bar.raycastTarget = false;
        }

        // Hotbar with hearts above it, bottom centre.
        Image bar2 = DefaultControls.CreatePanel(hud, "Hotbar");
        // The 10 by 10 size is replaced by the fitter: eight slots of 64, seven gaps of 6 and 16
        // of padding make 570 by 80. With the pivot at bottom centre it grows evenly to both sides
        // and upward, its top ending at 94.
        Place(bar2, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(10f, 10f));
        var row = bar2.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(8, 8, 8, 8);
        row.spacing = 6f;
        // The row places the slots but leaves their size alone, so the 64 by 64 set on each one
        // holds.
        row.childControlWidth = row.childControlHeight = false;
        var fit = bar2.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Icons and amounts are matched by index and must have the same length. A null leaves out
        // the picture or the number, so slot 6 is an empty square. The window test expects grass
        // in slot 0, stone in slot 1 and a number in slot 4.
        Sprite[] icons = { SampleArt.Grass, SampleArt.Stone, SampleArt.Planks, SampleArt.Brick, SampleArt.Apple, SampleArt.Glass, null!, SampleArt.Menu };
        string?[] amounts = { null, null, null, null, "10", null, null, null };
        for (int i = 0; i < icons.Length; i++)
        {
            Image slot = DefaultControls.CreateImage(bar2.transform, UiSprites.roundedRectSmall, "Slot" + i);
            slot.type = Image.Type.Sliced;
            slot.pixelsPerUnitMultiplier = UiSprites.PixelsPerUnit;
            slot.color = new Color(1f, 1f, 1f, 0.10f);
            slot.rectTransform.sizeDelta = new Vector2(64f, 64f);
            if (icons[i] is { } icon)
            {
                Image picture = DefaultControls.CreateImage(slot.transform, icon, "Icon");
                picture.rectTransform.sizeDelta = new Vector2(44f, 44f);
                // The picture lets the pointer through to the slot behind it.
                picture.raycastTarget = false;
            }
            if (amounts[i] is { } amount)
            {
                Text count = Label(slot.transform, amount, 16, TextAnchor.LowerRight, "Amount");
                count.fontStyle = FontStyle.Bold;
                count.rectTransform.Stretch();
                // These offsets pull in the stretched label, 5 from the right and 3 from the
                // bottom, so they come after Stretch.
                count.rectTransform.offsetMax = new Vector2(-5f, 0f);
                count.rectTransform.offsetMin = new Vector2(0f, 3f);
                count.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.9f);
            }
        }
        Image outline = DefaultControls.CreateImage(bar2.transform, UiSprites.roundedFrame, "SlotOutline");
        outline.type = Image.Type.Sliced;
        outline.pixelsPerUnitMultiplier = UiSprites.PixelsPerUnit;
        outline.color = new Color(1f, 0.85f, 0.3f);
        outline.raycastTarget = false;
        // Without this the row would treat the outline as a ninth cell and the hotbar would grow
        // wider.
        outline.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // The first slot starts at 8, after the padding. Starting at 5 with a size of 70 leaves a
        // margin of 3 on each side of its 64.
        Place(outline, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(5f, 0f), new Vector2(70f, 70f));

        RectTransform hearts = Node("Hearts", hud);
        // Starts 6 above the hotbar's top edge at 94. The fitter replaces the width with ten
        // hearts of 26 and nine gaps of 4, 296 in all, while the height stays 26.
        Place(hearts, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(10f, 26f));
        var heartRow = hearts.gameObject.AddComponent<HorizontalLayoutGroup>();
        heartRow.spacing = 4f;
        heartRow.childControlWidth = heartRow.childControlHeight = false;
        hearts.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 10; i++)
        {
            Image back = DefaultControls.CreateImage(hearts, SampleArt.Heart, "HeartBack" + i);
            back.rectTransform.sizeDelta = new Vector2(26f, 26f);
            back.color = new Color(0.1f, 0.1f, 0.12f, 0.55f);
            back.raycastTarget = false;
            // Ten dark backs but eight red hearts, the last one half filled, show a health of 7.5
            // out of 10.
            if (i >= 8) continue;
            Image heart = DefaultControls.CreateImage(back.transform, SampleArt.Heart, "Heart" + i);
            heart.rectTransform.Stretch();
            // On a stretched rect sizeDelta is the difference from the parent, so -4 gives a heart
            // of 22 inside a back of 26, with a dark rim of 2 around it.
            heart.rectTransform.sizeDelta = new Vector2(-4f, -4f);
            heart.color = new Color(0.92f, 0.2f, 0.25f);
            heart.raycastTarget = false;
            if (i == 7)
            {
                // The fill must leave the right half bare, since the window test expects red at
                // 30% of the width of HeartBack7 and the dark back at 70%.
                heart.type = Image.Type.Filled;
                heart.fillMethod = Image.FillMethod.Horizontal;
                heart.fillAmount = 0.5f;
            }
        }

        // Joystick, bottom left, its knob pushed up and right.
        Image stick = DefaultControls.CreateImage(hud, UiSprites.knob, "Joystick");
        // The pivot is the centre, so the stick's middle lies 150 from both screen edges and its
        // circle covers 55 to 245.
        Place(stick, Vector2.zero, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(190f, 190f));
        stick.color = new Color(1f, 1f, 1f, 0.14f);
        Image ring = DefaultControls.CreateImage(stick.transform, SampleArt.Ring, "Ring");
        ring.rectTransform.Stretch();
        ring.color = new Color(1f, 1f, 1f, 0.35f);
        ring.raycastTarget = false;
        Image knob = DefaultControls.CreateImage(stick.transform, UiSprites.knob, "Knob");
        knob.rectTransform.sizeDelta = new Vector2(78f, 78f);
        // The shift is about 43 long. With the knob's radius of 39 it reaches 82 from the middle,
        // still inside the stick's radius of 95.
        knob.rectTransform.anchoredPosition = new Vector2(26f, 34f);
        knob.color = new Color(1f, 1f, 1f, 0.55f);
        knob.raycastTarget = false;

        // Action buttons, bottom right.
        RoundButton(hud, "JumpButton", "▲", new Vector2(-70f, 180f), 92f, UiStyle.control);
        RoundButton(hud, "FireButton", "Fire", new Vector2(-170f, 90f), 110f, new Color(0.78f, 0.22f, 0.2f, 0.9f));
        RoundButton(hud, "UseButton", "Use", new Vector2(-60f, 60f), 76f, UiStyle.control);

        // A sign in the world, on the front of the block the window draws at (3, 1.5, 6).
        var sign = new GameObject("Sign", typeof(RectTransform));
        var signCanvas = sign.AddComponent<Canvas>();
        signCanvas.renderMode = CanvasRenderMode.WorldSpace;
        var signRect = (RectTransform)sign.transform;
        // At a scale of 0.01 the 96 by 54 units become 0.96 by 0.54 in the world, just within the
        // face of a block one unit wide.
        signRect.sizeDelta = new Vector2(96f, 54f);
        signRect.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        // The block reaches from z = 5.5 to 6.5, so the sign floats 0.02 in front of its face. On
        // the face itself the two would share a depth and flicker.
        signRect.position = new Vector3(3f, 1.5f, 5.48f);
        Image plate = DefaultControls.CreateImage(sign.transform, UiSprites.roundedRect, "Plate");
        plate.type = Image.Type.Sliced;
        plate.pixelsPerUnitMultiplier = UiSprites.PixelsPerUnit;
        plate.rectTransform.Stretch();
        plate.color = new Color(0.55f, 0.38f, 0.22f);
        Text signText = Label(sign.transform, "Добро пожаловать!\nWelcome", 12, TextAnchor.MiddleCenter, "SignText");
        signText.rectTransform.Stretch();
        signText.color = new Color(1f, 0.95f, 0.85f);
    }

    private static void RoundButton(Transform parent, string name, string label, Vector2 position, float size, Color color)
    {
        Button b = DefaultControls.CreateButton(parent, label, name);
        // The cast relies on CreateButton using an Image as the target graphic.
        var image = (Image)b.targetGraphic!;
        image.sprite = UiSprites.knob;
        // Simple draws the knob sprite whole across the square, so the button is round at any
        // size.
        image.type = Image.Type.Simple;
        image.color = color;
        // A centred pivot keeps the button's middle in place when its size changes.
        Place(b, new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        b.GetComponentInChildren<Text>()!.fontStyle = FontStyle.Bold;
    }

    // ---- the menu

    private static void BuildMenu()
    {
        Transform menu = DefaultControls.CreateCanvas("Menu").transform;
        Text title = Label(menu, "CUBEYARD", 44, TextAnchor.MiddleLeft, "Title");
        title.fontStyle = FontStyle.Bold;
        Place(title, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -28f), new Vector2(400f, 56f));
        Shadowed(title);
        Text subtitle = Label(menu, "Multiplayer  ·  region eu", 18, TextAnchor.MiddleLeft, "Subtitle");
        subtitle.color = new Color(0.9f, 0.93f, 0.97f);
        Shadowed(subtitle, 0.6f);
        Place(subtitle, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(64f, -82f), new Vector2(400f, 24f));

        // The server list.
        Image servers = DefaultControls.CreatePanel(menu, "ServerPanel");
        // The panel's middle lies 30 below the screen's, so at a height of 720 it covers 50 to 610
        // from the bottom. That leaves 110 at the top for the title and subtitle, which end 106
        // down.
        Place(servers, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, -30f), new Vector2(640f, 560f));
        Text heading = Label(servers.transform, "Servers", 24, TextAnchor.MiddleLeft, "Heading");
        heading.fontStyle = FontStyle.Bold;
        Place(heading, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -14f), new Vector2(300f, 34f));
        Text counts = Label(servers.transform, "Players: 37    Servers: 12", 17, TextAnchor.MiddleRight, "Counts");
        counts.color = UiStyle.textDim;
        Place(counts, Vector2.one, Vector2.one, new Vector2(-20f, -14f), new Vector2(300f, 34f));

        ScrollRect list = DefaultControls.CreateScrollView(servers.transform, "ServerList");
        ((Image)list.GetComponent<Image>()!).color = new Color(0f, 0f, 0f, 0.25f);
        RectTransform listRect = (RectTransform)list.transform;
        listRect.Stretch();
        // After stretching, 76 is kept free below for the buttons, which end at 60, and 60 above
        // for the heading, which ends at 48.
        listRect.offsetMin = new Vector2(16f, 76f);
        listRect.offsetMax = new Vector2(-16f, -60f);
        string[] modes = { "CreativeFree", "CreativePrivate", "PvP10x10" };
        // Twelve rows of 48 need at least 576, more than the list's height of 424. The surplus is
        // needed because the window test scrolls the list and checks that rows are clipped.
        for (int i = 0; i < 12; i++)
        {
            Button entry = DefaultControls.CreateButton(list.content!, "", "ServerRow" + i);
            ((Image)entry.targetGraphic!).sprite = UiSprites.roundedRectSmall;
            ((Image)entry.targetGraphic!).color = new Color(1f, 1f, 1f, 0.07f);
            Sized(entry, 48f);
            Text caption = entry.GetComponentInChildren<Text>()!;
            // Row 0 has a Cyrillic name and the others a made-up number: row 3 reads "Server 1111"
            // with 1/20 players.
            caption.text = i == 0 ? "Замок у реки" : $"Server {1000 + i * 37}";
            caption.alignment = TextAnchor.MiddleLeft;
            // Leaves 16 free at the left edge. The window test samples the row's colour 8 in,
            // where no letter is drawn.
            caption.rectTransform.offsetMin = new Vector2(16f, 0f);
            Text mode = Label(entry.transform, modes[i % 3], 16, TextAnchor.MiddleCenter, "Mode");
            mode.color = UiStyle.textDim;
            // The mode ends 110 from the right edge and the player count starts at 96, so the two
            // stay 14 apart.
            Place(mode, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(170f, 30f));
            Text players = Label(entry.transform, $"{(i * 7) % 20}/20", 17, TextAnchor.MiddleRight, "Players");
            Place(players, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(80f, 30f));
        }

        Button refresh = DefaultControls.CreateButton(servers.transform, "Refresh", "RefreshButton");
        Place(refresh, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(16f, 16f), new Vector2(160f, 44f));
        Button join = DefaultControls.CreateButton(servers.transform, "Join", "JoinButton");
        Place(join, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(160f, 44f));
        // The window test compares this button's brightness with Refresh, which stays enabled.
        join.interactable = false;
        join.GetComponentInChildren<Text>()!.color = UiStyle.textDim;

        // The room form.
        Image form = DefaultControls.CreatePanel(menu, "CreatePanel");
        // Together with the list's 640 and both margins of 60, the form's 480 leaves a gap of 40
        // on a screen 1280 wide.
        Place(form, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-60f, -30f), new Vector2(480f, 560f));
        var rows = form.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.padding = new RectOffset(24, 24, 18, 18);
        rows.spacing = 6f;
        // Rows keep the heights given through Sized instead of sharing out spare room. They add up
        // to 400, and with ten gaps of 6 and 36 of padding take 496 of the form's 560.
        rows.childForceExpandHeight = false;
        Text formTitle = Sized(Label(form.transform, "Create room", 24, TextAnchor.MiddleLeft, "Heading"), 38f);
        formTitle.fontStyle = FontStyle.Bold;

        Sized(Label(form.transform, "Room name", 16, TextAnchor.LowerLeft, "NameLabel"), 22f).color = UiStyle.textDim;
        Sized(DefaultControls.CreateInputField(form.transform, "Server name", "RoomName"), 44f);
        Sized(Label(form.transform, "Game mode", 16, TextAnchor.LowerLeft, "ModeLabel"), 22f).color = UiStyle.textDim;
        Sized(DefaultControls.CreateDropdown(form.transform, new[] { "Creative_Free", "Creative_Private", "PvP10x10" }, "GameMode"), 44f);
        Sized(Label(form.transform, "Password", 16, TextAnchor.LowerLeft, "PasswordLabel"), 22f).color = UiStyle.textDim;
        InputField password = Sized(DefaultControls.CreateInputField(form.transform, "Optional", "Password"), 44f);
        // The window test expects one star for each of the six characters set below, so change
        // text and check together.
        password.contentType = InputField.ContentType.Password;
        password.text = "secret";

        RectTransform limit = Node("PlayerLimit", form.transform);
        // The row has a fixed height but no layout group, so its children are placed by hand.
        Sized(limit, 44f);
        Text limitLabel = Label(limit, "Players", 18, TextAnchor.MiddleLeft, "Label");
        Place(limitLabel, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.zero, new Vector2(120f, 30f));
        Slider slider = DefaultControls.CreateSlider(limit, "PlayerSlider");
        Place(slider, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(230f, 24f));
        // The range goes in before the value, so that 12 is set against 2 to 20.
        slider.minValue = 2f;
        slider.maxValue = 20f;
        slider.wholeNumbers = true;
        slider.value = 12f;
        Text limitValue = Label(limit, "12", 18, TextAnchor.MiddleRight, "Value");
        Place(limitValue, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.zero, new Vector2(60f, 30f));
        // Added after the first value is set, so the label starts from its own "12" and follows
        // later changes. Whole numbers make the cast to int lose nothing.
        slider.onValueChanged.AddListener(v => limitValue.text = ((int)v).ToString());

        Sized(DefaultControls.CreateToggle(form.transform, "PvP", "PvPToggle"), 34f);
        Toggle shadows = Sized(DefaultControls.CreateToggle(form.transform, "Load from save", "SaveToggle"), 34f);
        shadows.isOn = false;

        RectTransform buttons = Node("Buttons", form.transform);
        // Sized has just added the LayoutElement fetched here. A flexible height of 0 keeps the
        // row from taking a share of the form's spare height.
        Sized(buttons, 52f).GetComponent<LayoutElement>()!.flexibleHeight = 0f;
        var buttonRow = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        buttonRow.spacing = 12f;
        // The 8 of padding leaves the buttons 44 of the row's 52, the same height as the input
        // fields.
        buttonRow.padding = new RectOffset(0, 0, 8, 0);
        Button back = DefaultControls.CreateButton(buttons, "Back", "BackButton");
        Button create = DefaultControls.CreateButton(buttons, "Create", "CreateButton");
        ((Image)create.targetGraphic!).color = UiStyle.accent;
        create.GetComponentInChildren<Text>()!.fontStyle = FontStyle.Bold;
        _ = back;
    }
}
