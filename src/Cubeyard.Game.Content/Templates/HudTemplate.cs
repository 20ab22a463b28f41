/*
 * Builds the player's HUD in code and offers it to the engine as a template: Register ties Build
 * to Path, and Build fills the root object it is given. GuiManager and HudOptions go onto the root
 * first; private helpers then create the subtrees and hand back an object or component, which
 * Build stores in those two components. The helpers pass what they share as arguments, chiefly the
 * touch list and the hotbar's inventory. The order of calls matters: later siblings are drawn over
 * earlier ones, the hotbar must exist before the creative window is filled, and the touch list
 * must be complete before it is copied. Buttons act either through a listener or by holding a
 * named virtual button, the same name their key light watches.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Env;
using Cubeyard.Game.Inventory;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;
using Cubeyard.Game.Vehicles;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// "PlayerCanvas", the player's HUD, laid out for 1280 x 720: the hotbar of eight slots at the bottom
/// centre with the heart row above it and the block shape panel over the selected slot, the creative
/// menu window, the chat at the top left with its line to write in, the frame time at the top, the
/// crosshair, the on-foot panel with the movement stick, the two look pads, the jump, fire, rotate, use
/// and sit buttons and the sign panel, the car panel (steering, throttle, handbrake and leave buttons),
/// the free-look panel (a look pad and the leave button), and the dead panel with its
/// respawn button. The top right corner holds the menu button and is left free for the player list.
/// </summary>
public static class HudTemplate
{
    /// <summary>
    /// Taken from GameManager's constant, so the name registered here and the name the game knows
    /// the HUD by cannot drift apart.
    /// </summary>
    public const string Path = GameManager.HudTemplate;
    /// <summary>
    /// The hotbar's width, the slot positions and the hearts' left edge follow from this count.
    /// InputNames.Slots must have at least as many entries, since HotbarRow reads one for every
    /// slot.
    /// </summary>
    public const int SlotCount = 8;
    /// <summary>
    /// Size and gap together make a step of 80 from one slot centre to the next. The height of the
    /// hearts and of the shape panel is worked out from SlotSize too.
    /// </summary>
    public const float SlotSize = 72f, SlotGap = 8f;

    /// <summary>The creative menu's pages in tab order: name, first item number, the number after the last.</summary>
    public static readonly (string name, int start, int end)[] Pages =
    {
        ("Weapons", 100, 105), ("Blocks", 1000, 1016), ("Food", 400, 401), ("Vehicles", 500, 504), ("Mechanisms", 800, 802),
    };

    /// <summary>The shapes offered for a block item, in the panel's order.</summary>
    public static readonly BuildType[] Shapes =
    {
        BuildType.x1x2x, BuildType.x2x1x, BuildType.x2x2x, BuildType.x4x1x,
        BuildType.x4x2x, BuildType.x2x1x2x, BuildType.x4x1x2x, BuildType.x4x1x4x,
    };

    /// <summary>Over the shape buttons: how a keyboard picks and repeats shapes.</summary>
    public const string ShapeKeysHint = "Shape: {Shapes} or Shift + wheel    Same shape again: {BuildAgain}";

    /// <summary>
    /// Build is private, so the HUD is reached through the template registry under Path, and this
    /// must run before the template is asked for.
    /// </summary>
    public static void Register(GameEngine engine) => engine.Templates.Register(Path, Build, typeof(RectTransform));

    /// <summary>
    /// Runs from top to bottom as one long construction; moving a call changes what is drawn over
    /// what, and some calls need objects made by earlier ones.
    /// </summary>
    private static void Build(GameObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        // Sorts this canvas against others: a canvas with a higher order is drawn above the HUD.
        canvas.sortingOrder = 10;
        var gui = root.AddComponent<GuiManager>();
        Transform t = root.transform;

        gui.chat = Chat(t);
        // The button comes back through the out parameter straight into the manager's field, so it
        // has to be read after this call, as the next line does.
        gui.chat_input = ChatLine(t, out gui.chat_button);
        Light(gui.chat_button, GuiManager.ChatButton);
        var options = root.AddComponent<HudOptions>();
        options.frame_time = FrameTime(t);
        // Collects the controls meant for fingers from several panels. A control added after the
        // copy into options.touch_controls below would be missing from HudOptions.
        var touch = new List<GameObject>();

        // The on-foot controls hang under this panel, with the car and free-look panels as its
        // siblings, so one can be hidden without touching the others. It is the one of the three
        // that starts shown.
        RectTransform main = HudKit.Full(t, "MainPanel");
        gui.gui_setup.main_panel = main.gameObject;
        // The panel as a whole is hidden here, while its steering and pedal buttons also join the
        // touch list and carry an active flag of their own. They show when both the panel and the
        // button are active.
        gui.gui_setup.car_panel = Hidden(CarPanel(t, touch));
        RectTransform freeLook = HudKit.Full(t, "FreeLookPanel");
        touch.Add(LookPad(freeLook, "FreeLookPad").gameObject);
        LeaveButton(freeLook);
        gui.gui_setup.free_look_panel = Hidden(freeLook);

        gui.touch_pad = LookPad(main, "TouchPad");
        // Covers exactly the same area as TouchPad, since both come from LookPad. Its component
        // starts disabled, which leaves the first pad as the enabled one of the two.
        gui.touch_pad_fire = LookPad(main, "TouchPadFire");
        gui.touch_pad_fire.enabled = false;
        touch.Add(gui.touch_pad.gameObject);
        touch.Add(gui.touch_pad_fire.gameObject);
        // Aiming belongs to the player on foot, over the look pads: the car and the passenger's views have no crosshair.
        gui.crosshair = Crosshair(main);
        touch.Add(Stick(main));
        // Jump and Fire differ in name, label, virtual button and height alone. At 104 across,
        // Jump ends 104 above its position of 128, at 232, which leaves 18 before Fire at 250.
        foreach (var (name, label, button, y) in new[] { ("JumpButton", "Jump", InputNames.Jump, 128f), ("FireButton", "Fire", InputNames.Fire, 250f) })
        {
            GameObject round = RoundButton(main, name, label, new Vector2(-44f, y), 104f);
            // The button presses nothing itself: HoldButton holds the named virtual button. Light
            // must get the same name, or the button would light for another action than its own.
            round.AddComponent<HoldButton>().button_name = button;
            Light(round, button);
            touch.Add(round);
        }
        // At the right edge, clear of the held block in the corner and of the sign panel above.
        GameObject rotate = TextButton(main, "RotateButton", "Rotate  [{Rotate}]", new Vector2(1f, 0.5f), new Vector2(-16f, -10f), new Vector2(150f, 52f));
        rotate.AddComponent<HoldButton>().button_name = InputNames.Rotate;
        Light(rotate, InputNames.Rotate);
        // Starts hidden, like the use and sit buttons and the sign panel below; the reference in
        // GuiManager is what lets it be shown later.
        gui.rotate_button = Hidden(rotate);
        GameObject use = TextButton(main, "MechanismButton", "Use  [{Use}]", new Vector2(0.5f, 0.5f), new Vector2(150f, -60f), new Vector2(140f, 52f));
        // Unlike Rotate and Sit, this one calls the manager directly on a click. The manager is
        // looked up at the time of the press, and without a current one the press does nothing.
        use.GetComponent<Button>()!.onClick.AddListener(() => GuiManager.Current?.UseMechanismButton());
        Light(use, InputNames.Use);
        gui.mechanism_button = Hidden(use);
        GameObject sit = TextButton(main, "SitButton", SeatButtonLabel.SitText, new Vector2(0.5f, 0.5f), new Vector2(150f, -120f), new Vector2(140f, 52f));
        sit.AddComponent<HoldButton>().button_name = InputNames.Sit;
        // SeatButtonLabel gets the Text that TextButton created beneath the button, so the button
        // must be complete before this line.
        sit.AddComponent<SeatButtonLabel>().label = sit.GetComponentInChildren<Text>();
        Light(sit, InputNames.Sit);
        gui.sit_down_button = Hidden(sit);
        gui.plate_settings_panel = Hidden(SignPanel(main));

        // The hotbar comes after the creative menu window, so the shape panel over a slot is drawn above the window.
        RectTransform window = CreativeWindow(t);
        // Also creates the CreativeMenu component, on the hotbar's own object. That is why the
        // window is made empty first, for its place in the drawing order, and filled on the next
        // line, once the menu it reports to exists.
        Hotbar hotbar = HotbarRow(t, out RectTransform hotbarRect);
        FillCreativeWindow(window, hotbar.GetComponent<CreativeMenu>()!);
        BlockPanel(hotbarRect, hotbar);
        gui.heart_bar = Hearts(t);

        GameObject exit = TextButton(t, "ExitButton", "Menu", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(96f, 40f));
        exit.GetComponent<Button>()!.onClick.AddListener(() => GuiManager.Current?.ExitRoom());
        PlayerListHud.Build(t);
        SaveTemplates.AddSaveMenu(t);
        SettingsButton(t);
        // From here the order decides what covers what: the veil of the dead panel lies over the
        // HUD parts made before it, while the controls overlay and the reconnect banner come later
        // and stay readable above it. The loading screen is added last.
        gui.dead_panel = DeadPanel(t, out gui.respawn_button);
        options.controls_overlay = ControlsOverlay(t);
        gui.reconnect_banner = ReconnectBanner(t);
        // Copies the list, so it must follow every touch.Add, those inside CarPanel included.
        options.touch_controls = touch.ToArray();
        // The HUD starts in its desktop form. This clears the controls' own flags, so showing a
        // panel such as MainPanel does not bring its stick or look pads with it.
        foreach (GameObject control in touch) control.SetActive(false);
        SaveTemplates.AddLoadingScreen(t);
    }

    /// <summary>
    /// Every key and mouse button of the desktop, as the controls overlay lists them: the keys as a hint's
    /// format (the bindings in force fill the "{Name}" places), and what they do.
    /// </summary>
    public static readonly (string keys, string action)[] Controls =
    {
        ("{Move}", "walk; drive or ride"),
        ("Mouse", "look around (click the world first)"),
        ("{Fire}", "place, strike or shoot"),
        ("{Jump}", "jump; twice quickly: fly; respawn"),
        ("{Slots}, wheel", "hotbar slot"),
        ("{Shapes}, Shift + wheel", "block shape"),
        ("{BuildAgain}", "the same shape again"),
        ("{Rotate}", "turn the block being placed"),
        ("{Use}", "open a door, write on a sign"),
        ("{Sit}", "get on or off a seat"),
        ("{Handbrake}", "handbrake"),
        ("{Chat}", "chat"),
        ("{Pick}", "pick the block looked at"),
        ("{Undo}, {Redo}", "undo, redo your last edits"),
        ("{FillCorner}", "mark a corner of a box to fill"),
        ("{Fill}, {ClearBox}", "fill the box, clear it"),
        ("Esc", "free the cursor for the HUD"),
        ("{Controls}", "these controls"),
        ("{Screenshot}", "screenshot"),
        ("{FrameTime}", "frame time"),
        ("F11", "full screen"),
        ("V, B", "legacy save, load (developer mode)"),
    };

    /// <summary>The controls overlay: every key in two columns, over the middle of the view, with a button that shuts it; it takes no press but its button's.</summary>
    private static GameObject ControlsOverlay(Transform parent)
    {
        const float rowHeight = 28f, keyWidth = 210f, columnWidth = 500f;
        // Rounds up, so with an odd number of entries the first column gets the extra one. The 22
        // entries give (22 + 1) / 2 = 11 rows, and the panel becomes 11 * 28 + 110 = 418 high and
        // 1040 wide.
        int perColumn = (Controls.Length + 1) / 2;
        RectTransform panel = HudKit.Centered(parent, "ControlsOverlay", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(2f * columnWidth + 40f, perColumn * rowHeight + 110f));
        panel.gameObject.AddComponent<ShrinkToFit>();
        // It only tells: presses go through it to the HUD and the world, but for its own button.
        HudKit.Panel(panel, new Color(0.07f, 0.08f, 0.10f, 0.9f)).raycastTarget = false;
        Text title = HudKit.Label(panel, "Title", "Controls", 24, HudKit.TextColor, TextAnchor.MiddleLeft);
        Place(title.rectTransform, new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(400f, 36f));
        title.fontStyle = FontStyle.Bold;
        title.raycastTarget = false;
        GameObject close = TextButton(panel, "CloseControlsButton", "Got it  [{Controls}]", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(150f, 36f));
        // Hides the overlay instead of destroying it, so the object held in HudOptions can be
        // shown again.
        close.GetComponent<Button>()!.onClick.AddListener(() => panel.gameObject.SetActive(false));
        for (int i = 0; i < Controls.Length; i++)
        {
            var (keys, action) = Controls[i];
            // Both operations on i are whole-number ones, done before the multiplication by a
            // float: the quotient picks the column and the remainder the row. With 11 rows, entry
            // 10 lands at (20, -344), at the foot of the first column, and entry 11 at (520, -64),
            // at the top of the second.
            var at = new Vector2(20f + i / perColumn * columnWidth, -64f - i % perColumn * rowHeight);
            Text key = HudKit.Label(panel, "Keys" + i, keys, 16, HudKit.Gold, TextAnchor.MiddleLeft);
            Place(key.rectTransform, new Vector2(0f, 1f), at, new Vector2(keyWidth, rowHeight));
            key.fontStyle = FontStyle.Bold;
            key.raycastTarget = false;
            Text what = HudKit.Label(panel, "Action" + i, action, 16, HudKit.TextColor, TextAnchor.MiddleLeft);
            // The action starts 8 past the key's 210 and is 500 - 210 - 16 = 274 wide, so it ends
            // 8 short of the next column.
            Place(what.rectTransform, new Vector2(0f, 1f), at + new Vector2(keyWidth + 8f, 0f), new Vector2(columnWidth - keyWidth - 16f, rowHeight));
            what.raycastTarget = false;
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>Lights a button while its virtual button is held (by its key as by a touch).</summary>
    private static void Light(GameObject? button, string name, string axis = "", float direction = 1f)
    {
        // Accepts null so that callers can pass a field such as gui.chat_button without a check of
        // their own.
        if (button == null) return;
        var light = button.AddComponent<KeyLight>();
        light.button = name;
        // A control is watched either by button name or by axis. The car's pedals and steering
        // pass an empty name with an axis and a sign, for example Vertical with -1 for reverse;
        // other callers leave the axis empty.
        light.axis = axis;
        light.direction = direction;
        // Looked up once, here, so the button's Image must already be on the object when Light is
        // called.
        light.image = button.GetComponent<Image>();
    }

    /// <summary>The driver's controls: steering buttons at the bottom left, throttle and reverse at the bottom right with the handbrake above them, the leave button under the menu button.</summary>
    private static RectTransform CarPanel(Transform parent, List<GameObject> touch)
    {
        RectTransform panel = HudKit.Full(parent, "CarPanel");
        var control = panel.gameObject.AddComponent<CarControl>();
        // Makes one driving button, adds it to the touch list and ties it to the CarControl on the
        // panel. The direction decides both what CarButton sends and which half of which axis
        // lights the button.
        void Drive(string name, string label, Vector2 anchor, Vector2 position, CarButton.Direction direction)
        {
            // The zero position is a placeholder: RoundButton anchors to the bottom right, which
            // does not suit the steering buttons, so anchor, pivot and position are set anew
            // below.
            GameObject button = RoundButton(panel, name, label, Vector2.zero, 110f);
            touch.Add(button);
            bool steering = direction is CarButton.Direction.Left or CarButton.Direction.Right;
            // Left and Back are the negative ends of their axes, Right and Forward the positive
            // ones.
            float sign = direction is CarButton.Direction.Left or CarButton.Direction.Back ? -1f : 1f;
            Light(button, "", steering ? InputNames.Horizontal : InputNames.Vertical, sign);
            RectTransform rt = (RectTransform)button.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
            rt.anchoredPosition = position;
            var car = button.AddComponent<CarButton>();
            car.control = control;
            car.direction = direction;
        }
        Drive("LeftButton", "<", Vector2.zero, new Vector2(40f, 40f), CarButton.Direction.Left);
        Drive("RightButton", ">", Vector2.zero, new Vector2(170f, 40f), CarButton.Direction.Right);
        // The button is 110 high and starts at 150, so it ends at 260; Back runs from 30 to 140
        // beneath it and the handbrake starts at 280 above it.
        Drive("ForwardButton", "Gas  [{MoveForward}]", new Vector2(1f, 0f), new Vector2(-40f, 150f), CarButton.Direction.Forward);
        Drive("BackButton", "Back  [{MoveBack}]", new Vector2(1f, 0f), new Vector2(-40f, 30f), CarButton.Direction.Back);
        // Not added to the touch list, so unlike the round buttons it is visible whenever the car
        // panel is.
        GameObject handbrake = TextButton(panel, "HandbrakeButton", "Handbrake  [{Handbrake}]", new Vector2(1f, 0f), new Vector2(-16f, 280f), new Vector2(190f, 56f));
        handbrake.AddComponent<HoldButton>().button_name = InputNames.Handbrake;
        Light(handbrake, InputNames.Handbrake);
        LeaveButton(panel);
        return panel;
    }

    /// <summary>Leaves the vehicle through the same virtual button that boards it.</summary>
    private static void LeaveButton(Transform panel)
    {
        // The menu button starts 16 from the top and is 40 high, so 68 leaves a gap of 12 beneath
        // it.
        GameObject leave = TextButton(panel, "LeaveButton", "Leave  [{Sit}]", new Vector2(1f, 1f), new Vector2(-16f, -68f), new Vector2(140f, 40f));
        leave.AddComponent<HoldButton>().button_name = VehicleManager.SitButton;
        Light(leave, VehicleManager.SitButton);
    }

    // Left of the save menu's button; the panel has a canvas of its own and is drawn over the HUD.
    private static void SettingsButton(Transform parent)
    {
        // The offset from the right edge is chosen once, from Network.OfflineMode at the moment of
        // building: 232 offline and 372 otherwise. A later change of mode does not move a button
        // already built.
        Button settings = MenuUi.Button(parent, "SettingsButton", "Settings", icon: MenuIcons.gearIcon, fontSize: 18);
        ((RectTransform)settings.transform).At(new Vector2(1f, 1f), new Vector2(Network.OfflineMode ? -232f : -372f, -16f), new Vector2(132f, 40f));
        // Every press creates a panel from the settings template; nothing is kept here to show
        // again.
        settings.onClick.AddListener(() => EngineObject.Instantiate(ResourcePaths.Template(SettingsPanel.TemplatePath)));
    }

    private static GameObject Hidden(RectTransform rt) => Hidden(rt.gameObject);

    /// <summary>
    /// Returns the object it was given, so a control can be built, hidden and stored in a single
    /// expression.
    /// </summary>
    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    private static GameObject Crosshair(Transform parent)
    {
        RectTransform cross = HudKit.Centered(parent, "Crosshair", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(22f, 22f));
        // Two thin bars that cross at the centre of a 22 by 22 box. Neither is a raycast target,
        // so the crosshair does not swallow a press in the middle of the view.
        foreach (var (name, size) in new[] { ("Horizontal", new Vector2(22f, 2.5f)), ("Vertical", new Vector2(2.5f, 22f)) })
        {
            Image bar = HudKit.Image(cross, name, null, new Color(1f, 1f, 1f, 0.85f));
            bar.rectTransform.sizeDelta = size;
            bar.raycastTarget = false;
        }
        return cross.gameObject;
    }

    private static Transform Chat(Transform parent)
    {
        RectTransform chat = HudKit.Node(parent, "Chat", new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(560f, 320f));
        var layout = chat.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4f;
        // Together with childControlHeight this gives a line the height its content asks for and
        // packs the lines at the top, instead of spreading a few of them over the full 320.
        layout.childForceExpandHeight = false;
        layout.childControlHeight = true;
        layout.childAlignment = TextAnchor.UpperLeft;
        return chat;
    }

    /// <summary>The line to write a chat message in, under the chat; hidden until the chat key or the chat button opens it.</summary>
    private static InputField ChatLine(Transform parent, out GameObject open)
    {
        // Held at the middle of the left edge (where it is at the design size), so a larger interface does not push it onto the hearts.
        open = TextButton(parent, "ChatButton", "Chat  [{Chat}]", new Vector2(0f, 0.5f), new Vector2(16f, -4f), new Vector2(150f, 40f));
        open.GetComponent<Button>()!.onClick.AddListener(() => GuiManager.Current?.OpenChat());
        // Takes the same spot as the chat button, left edge and height alike, and at 560 wide
        // covers the button's 150 while it is shown.
        InputField field = DefaultControls.CreateInputField(parent, "Say something, or /command", "ChatInput");
        Place((RectTransform)field.transform, new Vector2(0f, 0.5f), new Vector2(16f, -4f), new Vector2(560f, 40f));
        field.characterLimit = 120;
        // Focusing the field leaves its text unselected, so the next key typed adds to the text
        // instead of replacing it.
        field.onFocusSelectAll = false;
        field.gameObject.SetActive(false);
        return field;
    }

    /// <summary>
    /// Over the frozen game while the connection is being made again: a band across the middle that takes no press but
    /// on its button, which (as Esc does) goes back to the menu and gives the place up.
    /// </summary>
    private static GameObject ReconnectBanner(Transform parent)
    {
        // The height of 162 is shared out from the top: the title takes 12 to 58, the note 62 to
        // 92, and the button, placed 14 from the bottom, 106 to 148.
        RectTransform band = HudKit.Centered(parent, "ReconnectBanner", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(620f, 162f));
        HudKit.Panel(band, new Color(0.07f, 0.08f, 0.10f, 0.88f)).raycastTarget = false;
        Text title = HudKit.Label(band, "Title", GuiManager.ReconnectingText, 34, HudKit.Gold, TextAnchor.MiddleCenter);
        Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(580f, 46f));
        title.fontStyle = FontStyle.Bold;
        title.raycastTarget = false;
        Text note = HudKit.Label(band, "Note", GuiManager.ReconnectingNote, 17, HudKit.TextColor, TextAnchor.MiddleCenter);
        Place(note.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(580f, 30f));
        note.raycastTarget = false;
        GameObject leave = TextButton(band, "ReconnectLeaveButton", GuiManager.ReconnectLeaveText, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(220f, 42f));
        ((RectTransform)leave.transform).pivot = new Vector2(0.5f, 0f);
        leave.GetComponent<Button>()!.onClick.AddListener(() => GuiManager.Current?.ExitRoom());
        band.gameObject.SetActive(false);
        return band.gameObject;
    }

    private static GameObject FrameTime(Transform parent)
    {
        Text label = HudKit.Label(parent, "FrameTime", "", 15, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleCenter);
        Place(label.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(240f, 22f));
        label.gameObject.AddComponent<Shadow>();
        label.gameObject.AddComponent<FpsDisplay>().interval = 0.5f;
        // Starts off; HudOptions holds the object and so can switch it on.
        label.gameObject.SetActive(false);
        return label.gameObject;
    }

    /// <summary>Ten hearts above the hotbar's left end.</summary>
    private static HeartBar Hearts(Transform parent)
    {
        const int count = 10;
        const float size = 26f, gap = 2f;
        // Repeats the width sum of HotbarRow, 576 + 56 + 20 = 652, and halves it: the hotbar's
        // left edge is 326 left of the centre. The two sums must be changed together, or the
        // hearts lose their alignment.
        float hotbarLeft = -(SlotCount * SlotSize + (SlotCount - 1) * SlotGap + 20f) / 2f;
        RectTransform row = HudKit.Node(parent, "Hearts", new Vector2(0.5f, 0f), Vector2.zero, new Vector2(count * size + (count - 1) * gap, size));
        // The anchor stays at the bottom centre while the pivot moves to the left corner, so the x
        // below places the row's left edge measured from the middle of the screen.
        row.pivot = new Vector2(0f, 0f);
        // Clears the hotbar from the bottom up: 12 of margin, 92 of height (SlotSize + 20) and a
        // gap of 6 make 110.
        row.anchoredPosition = new Vector2(hotbarLeft + 4f, SlotSize + 20f + 12f + 6f);
        var icons = new Image[count];
        for (int i = 0; i < count; i++)
        {
            Image heart = HudKit.Image(row, "Heart" + i, HeartIcons.full, Color.white);
            Place(heart.rectTransform, new Vector2(0f, 0f), new Vector2(i * (size + gap), 0f), new Vector2(size, size * 10f / 11f));
            heart.raycastTarget = false;
            icons[i] = heart;
        }
        var bar = row.gameObject.AddComponent<HeartBar>();
        // Index 0 is the leftmost heart, and the array keeps that order for HeartBar.
        bar.heart_icons = icons;
        bar.full = HeartIcons.full;
        bar.half = HeartIcons.half;
        bar.empty = HeartIcons.empty;
        return bar;
    }

    /// <summary>A dark red veil over the whole HUD with the news and the respawn button, which starts unusable.</summary>
    private static GameObject DeadPanel(Transform parent, out Button respawn)
    {
        RectTransform panel = HudKit.Full(parent, "DeadPanel");
        // Stays a raycast target, unlike the backgrounds of the reconnect banner and the controls
        // overlay, so the veil catches presses meant for the HUD beneath it.
        var veil = panel.gameObject.AddComponent<Image>();
        veil.color = new Color(0.35f, 0.02f, 0.02f, 0.45f);
        Text title = HudKit.Label(panel, "Title", "You died!", 64, HudKit.TextColor, TextAnchor.MiddleCenter);
        // Above and below the middle of the view, where the death camera shows the body.
        Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), new Vector2(700f, 90f));
        title.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        title.rectTransform.anchoredPosition = new Vector2(0f, 170f);
        title.fontStyle = FontStyle.Bold;
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3f, -3f);
        RectTransform button = HudKit.Centered(panel, "RespawnButton", new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(260f, 64f));
        respawn = HudKit.Button(button, "Respawn  [Space]", 24);
        // Handed out through the out parameter so that the manager can make it usable; until then
        // a click does not reach the listener below.
        respawn.interactable = false;
        respawn.onClick.AddListener(() => GuiManager.Current?.Respawn());
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static TouchPad LookPad(Transform parent, string name)
    {
        RectTransform area = HudKit.Node(parent, name, new Vector2(1f, 0f), Vector2.zero, Vector2.zero);
        // The area is given by fractions of the parent: the right half, from 20 to 80 percent of
        // the height. At 1280 x 720 that is 640 by 432. The zero sizeDelta further down matters,
        // because with stretched anchors it is added to that area.
        area.anchorMin = new Vector2(0.5f, 0.2f);
        area.anchorMax = new Vector2(1f, 0.8f);
        area.pivot = new Vector2(1f, 0f);
        area.sizeDelta = Vector2.zero;
        area.anchoredPosition = Vector2.zero;
        var hit = area.gameObject.AddComponent<Image>();
        // Invisible but necessary: a touch is found through a graphic, so without this image the
        // pad would have nothing to be hit.
        hit.color = Color.clear;
        return area.gameObject.AddComponent<TouchPad>();
    }

    private static GameObject Stick(Transform parent)
    {
        // Centred on its place, so the stick's centre is the object's position.
        RectTransform area = HudKit.Centered(parent, "Joystick", Vector2.zero, new Vector2(143f, 215f), new Vector2(190f, 190f));
        var baseImage = area.gameObject.AddComponent<Image>();
        baseImage.sprite = UiSprites.knob;
        baseImage.color = new Color(1f, 1f, 1f, 0.16f);
        RectTransform ring = HudKit.Full(area, "Ring", 6f);
        var ringImage = ring.gameObject.AddComponent<Image>();
        ringImage.sprite = UiSprites.knob;
        ringImage.color = new Color(0f, 0f, 0f, 0.18f);
        // Ring and knob let touches through, so they land on the area itself, which carries the
        // Joystick.
        ringImage.raycastTarget = false;
        Image knob = HudKit.Image(area, "Knob", UiSprites.knob, new Color(1f, 1f, 1f, 0.55f));
        knob.rectTransform.sizeDelta = new Vector2(78f, 78f);
        knob.raycastTarget = false;
        var stick = area.gameObject.AddComponent<Joystick>();
        stick.rect_transform = area;
        stick.radius = 64f;
        stick.joy_model = knob.gameObject;
        return area.gameObject;
    }

    /// <summary>
    /// Makes just the look, a round image and its label, and adds no Button component. Callers give
    /// it its behaviour with HoldButton or CarButton, and there is no onClick to attach to.
    /// </summary>
    private static GameObject RoundButton(Transform parent, string name, string label, Vector2 position, float size)
    {
        RectTransform rt = HudKit.Node(parent, name, new Vector2(1f, 0f), position, new Vector2(size, size));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = UiSprites.knob;
        image.color = new Color(0.1f, 0.11f, 0.14f, 0.55f);
        Text text = HudKit.Label(rt, "Label", label, 20, HudKit.TextColor, TextAnchor.MiddleCenter);
        HudKit.Stretch(text.rectTransform);
        return rt.gameObject;
    }

    /// <summary>
    /// Unlike RoundButton this makes a real Button, so callers may use its onClick or add a
    /// HoldButton instead.
    /// </summary>
    private static GameObject TextButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = HudKit.Node(parent, name, anchor, position, size);
        HudKit.Button(rt, label, 19);
        return rt.gameObject;
    }

    private static RectTransform SignPanel(Transform parent)
    {
        RectTransform panel = HudKit.Node(parent, "SignPanel", new Vector2(1f, 0.5f), new Vector2(-24f, 150f), new Vector2(300f, 210f));
        HudKit.Panel(panel, HudKit.PanelColor);
        Text title = HudKit.Label(panel, "Title", "Sign  \u00b7  E to write", 20, HudKit.TextColor, TextAnchor.MiddleLeft);
        Place(title.rectTransform, new Vector2(0f, 1f), new Vector2(16f, -10f), new Vector2(268f, 30f));

        InputField field = DefaultControls.CreateInputField(panel, "Write on the sign", "SignText");
        Place((RectTransform)field.transform, new Vector2(0f, 1f), new Vector2(16f, -46f), new Vector2(268f, 44f));
        field.characterLimit = 40;
        var cursor = panel.gameObject.AddComponent<PanelCursor>();
        // Opening the panel does not take the cursor by itself, so the player can keep looking
        // around while the sign panel is shown.
        cursor.take_on_open = false;
        cursor.first_field = field;
        // When editing ends the text goes to the manager first, then the cursor is given back. The
        // release happens even when there is no current manager.
        field.onEndEdit.AddListener(text =>
        {
            GuiManager.Current?.SetSignText(text);
            cursor.Release();
        });

        RectTransform colours = HudKit.Node(panel, "Colours", new Vector2(0f, 0f), new Vector2(16f, 14f), new Vector2(268f, 100f));
        var grid = colours.gameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 58 with three gaps of 12 fill the width of 268 exactly. Two rows need 96
        // of the 100 in height, so up to eight colours fit.
        grid.cellSize = new Vector2(58f, 42f);
        grid.spacing = new Vector2(12f, 12f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        for (int i = 0; i < MechanismTemplates.SignColors.Length; i++)
        {
            // A copy for the listener: a for loop has one variable for all its rounds, so a
            // listener that captured i would send the value left after the last round.
            int index = i;
            RectTransform swatch = HudKit.Node(colours, "Colour" + i, new Vector2(0.5f, 0.5f), Vector2.zero, grid.cellSize);
            Button b = HudKit.Button(swatch, null);
            b.targetGraphic!.color = MechanismTemplates.SignColors[i];
            b.onClick.AddListener(() => GuiManager.Current?.SetSingColor(index));
        }
        return panel;
    }

    /// <summary>
    /// Uses one point as both anchor and pivot, so the position is the distance from a corner of
    /// the parent to the same corner of the element. With (1, 1) and (-64, -12) the top right
    /// corner sits 64 in from the right and 12 down. As the anchors coincide, sizeDelta is the
    /// plain size.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    /// <summary>
    /// The x of a slot's centre, measured from the hotbar's centre. With eight slots and a step of
    /// 80, slot 0 is at -280, slot 3 at -40 and slot 7 at 280. The outline and the shape panel
    /// start from SlotX(0) too.
    /// </summary>
    private static float SlotX(int i) => -((SlotCount - 1) * (SlotSize + SlotGap)) / 2f + i * (SlotSize + SlotGap);

    private static Hotbar HotbarRow(Transform parent, out RectTransform row)
    {
        float width = SlotCount * SlotSize + (SlotCount - 1) * SlotGap + 20f;
        row = HudKit.Node(parent, "Hotbar", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(width, SlotSize + 20f));
        HudKit.Panel(row, HudKit.PanelColor);
        var slots = new List<Slot>();
        for (int i = 0; i < SlotCount; i++)
        {
            RectTransform rt = HudKit.Centered(row, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2(SlotX(i), 0f), new Vector2(SlotSize, SlotSize));
            HudKit.Panel(rt, HudKit.SlotColor, small: true);
            Image icon = HudKit.Image(rt, "Icon", null, Color.white);
            HudKit.Stretch(icon.rectTransform, 9f);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            Text amount = HudKit.Label(rt, "Amount", "", 17, HudKit.TextColor, TextAnchor.LowerRight);
            HudKit.Stretch(amount.rectTransform, 5f);
            amount.fontStyle = FontStyle.Bold;
            amount.gameObject.AddComponent<Shadow>();
            // The key is written as a hint's place rather than a fixed digit, so it shows the
            // binding in force for that slot.
            Text key = HudKit.Label(rt, "Key", "{" + InputNames.Slots[i] + "}", 13, new Color(1f, 1f, 1f, 0.45f), TextAnchor.UpperLeft);
            HudKit.Stretch(key.rectTransform, 5f);
            slots.Add(rt.gameObject.AddComponent<Slot>());
        }
        // Starts around slot 0 and is 8 larger than a slot, which leaves a rim of 4 on each side.
        // It is made after the slots, so it is drawn over them.
        RectTransform outline = HudKit.Centered(row, "SlotOutline", new Vector2(0.5f, 0.5f), new Vector2(SlotX(0), 0f), new Vector2(SlotSize + 8f, SlotSize + 8f));
        Image frame = HudKit.Panel(outline, HudKit.Gold, small: true);
        // Draws the border alone; a filled panel would cover the item in the selected slot.
        frame.fillCenter = false;
        frame.raycastTarget = false;
        outline.gameObject.AddComponent<Outline>();

        row.gameObject.AddComponent<ItemDatabase>();
        // Sits on the hotbar and not on the window it controls, so hiding the window does not
        // deactivate the menu that has to open it again. Build finds it through the inventory,
        // which is on the same object.
        row.gameObject.AddComponent<CreativeMenu>();
        var inventory = row.gameObject.AddComponent<Hotbar>();
        inventory.slots = slots;
        inventory.current_slot_outline = outline.gameObject;
        return inventory;
    }

    private static void BlockPanel(RectTransform hotbar, Hotbar inventory)
    {
        // The panel's origin is moved onto the selected slot; the shape buttons stand in a row above it and the hearts, below the creative menu.
        RectTransform anchor = HudKit.Centered(hotbar, "BlockPanel", new Vector2(0.5f, 0.5f), new Vector2(SlotX(0), 0f), Vector2.zero);
        const float cell = 60f, gap = 6f;
        // Eight cells of 60, seven gaps of 6 and 12 of padding make 534 by 72. The padding here
        // must match the RectOffset below, 6 on each side.
        var size = new Vector2(Shapes.Length * cell + (Shapes.Length - 1) * gap + 12f, cell + 12f);
        RectTransform panel = HudKit.Node(anchor, "Shapes", new Vector2(0.5f, 0.5f), Vector2.zero, size);
        panel.pivot = new Vector2(0.5f, 0f);
        // The slot's centre is 58 above the screen's bottom, so the panel runs from 58 + 36 + 44 =
        // 138 to 210. The hearts end at 136 and the creative window starts at 212, so both stay
        // clear at the design size.
        panel.anchoredPosition = new Vector2(0f, SlotSize / 2f + 44f);
        HudKit.Panel(panel, HudKit.PanelColor);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(6, 6, 6, 6);
        grid.cellSize = new Vector2(cell, cell);
        grid.spacing = new Vector2(gap, gap);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        for (int i = 0; i < Shapes.Length; i++)
        {
            BuildType type = Shapes[i];
            RectTransform rt = HudKit.Node(panel, "Shape" + type, new Vector2(0.5f, 0.5f), Vector2.zero, grid.cellSize);
            Button button = HudKit.Button(rt, null);
            Image picture = HudKit.Image(rt, "Picture", ResourcePaths.Asset<Engine.Rendering.Sprite>(ResourcePaths.ShapeIcon(type, 0)), Color.white);
            HudKit.Stretch(picture.rectTransform, 4f);
            picture.preserveAspect = true;
            picture.raycastTarget = false;
            // The shape's key, as the slots show theirs (Shift with the shape's number, unless rebound).
            Text key = HudKit.Label(rt, "Key", "{" + InputNames.Shapes[i] + "}", 12, new Color(1f, 1f, 1f, 0.6f), TextAnchor.UpperLeft);
            // Relies on HudKit.Label having put a KeyHint on the text, which holds a "{Name}"
            // place; without that component this line would throw.
            key.GetComponent<KeyHint>()!.compact = true;
            HudKit.Stretch(key.rectTransform, 3f);
            key.gameObject.AddComponent<Shadow>();
            var shape = rt.gameObject.AddComponent<BuildTypeButton>();
            shape.type = type;
            shape.inventory = inventory;
            shape.picture = picture;
            // Bound to this round's own BuildTypeButton, which carries its type, so no copy of the
            // index is needed here.
            button.onClick.AddListener(shape.SelectType);
        }
        Text hint = HudKit.Label(panel, "KeyHint", ShapeKeysHint, 14, new Color(1f, 1f, 1f, 0.8f), TextAnchor.LowerLeft);
        Place(hint.rectTransform, new Vector2(0f, 1f), new Vector2(6f, 4f), new Vector2(size.x, 20f));
        // Place set the pivot to the top left, which would hang the hint down over the buttons.
        // With the pivot at the bottom left the same position puts it 4 above the panel's top
        // edge.
        hint.rectTransform.pivot = new Vector2(0f, 0f);
        hint.gameObject.AddComponent<Shadow>();
        // The hint is a child of the panel with the grid; without this the grid would lay it out
        // as one more cell after the shapes.
        hint.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // The inventory gets the same array the buttons were made from, so an index into it means
        // the same shape as the button's place in the row.
        inventory.shapes = Shapes;
        anchor.gameObject.SetActive(false);
        inventory.block_panel = anchor.gameObject;
    }

    private static RectTransform CreativeWindow(Transform parent)
    {
        RectTransform window = HudKit.Centered(parent, "CreativeMenu", new Vector2(0.5f, 0.5f), new Vector2(0f, 72f), new Vector2(760f, 440f));
        HudKit.Panel(window, new Color(0.07f, 0.08f, 0.10f, 0.9f));
        return window;
    }

    /// <summary>
    /// Adds the title, tabs and pages to the empty window and hands the parts to the menu on the
    /// hotbar. The window is hidden at the very end and opened through that menu.
    /// </summary>
    private static void FillCreativeWindow(RectTransform window, CreativeMenu menu)
    {
        Text title = HudKit.Label(window, "Title", "Creative", 24, HudKit.TextColor, TextAnchor.MiddleLeft);
        Place(title.rectTransform, new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(300f, 36f));
        title.fontStyle = FontStyle.Bold;
        Text itemName = HudKit.Label(window, "ItemName", "", 20, HudKit.Gold, TextAnchor.MiddleRight);
        Place(itemName.rectTransform, new Vector2(1f, 1f), new Vector2(-64f, -12f), new Vector2(380f, 36f));
        itemName.raycastTarget = false;
        menu.item_name = itemName;
        GameObject close = TextButton(window, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(40f, 36f));
        // Calls the same toggle that opens the window, so the menu keeps track of its state when
        // it is shut by the button.
        close.GetComponent<Button>()!.onClick.AddListener(menu.OpenOrCloseMenu);

        RectTransform tabs = HudKit.Node(window, "Tabs", new Vector2(0f, 1f), new Vector2(20f, -58f), new Vector2(720f, 44f));
        var tabRow = tabs.gameObject.AddComponent<HorizontalLayoutGroup>();
        tabRow.spacing = 8f;
        var group = tabs.gameObject.AddComponent<ButtonGroup>();
        group.with_text = true;
        // Must name the page left active in the loop below, which is page 0, or the highlighted
        // tab and the visible page would differ at the start.
        group.selected = 0;
        group.select_button_color = HudKit.Accent;

        RectTransform content = HudKit.Node(window, "Pages", new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(720f, 312f));
        HudKit.Panel(content, new Color(0f, 0f, 0f, 0.25f), small: true);
        var categories = new Category[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            // Copied for the tab's listener, which runs long after the loop; capturing i would
            // make every tab ask for category Pages.Length.
            int index = i;
            RectTransform tab = HudKit.Node(tabs, "Tab" + Pages[i].name, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(136f, 44f));
            HudKit.Button(tab, Pages[i].name, 18).onClick.AddListener(() => menu.ActiveCategory(index));

            RectTransform page = HudKit.Full(content, "Page" + Pages[i].name);
            var grid = page.gameObject.AddComponent<GridLayoutGroup>();
            grid.padding = new RectOffset(14, 14, 14, 14);
            // With 14 of padding and gaps of 10, the 720 by 312 area has room for seven columns
            // and three rows, so 21 items. The 16 blocks take three rows; a page of more than 21
            // would run out at the bottom.
            grid.cellSize = new Vector2(80f, 80f);
            grid.spacing = new Vector2(10f, 10f);
            if (i != 0) page.gameObject.SetActive(false);
            // The end number is the one after the last item, as in Pages: 400 to 401 is a page
            // with the single item 400.
            categories[i] = new Category { root = page, start_id = Pages[i].start, end_id = Pages[i].end };
        }
        menu.menu = window.gameObject;
        window.gameObject.AddComponent<PanelCursor>();
        menu.categories = categories;
        window.gameObject.SetActive(false);
    }
}
