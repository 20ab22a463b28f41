/*
 * Builds the title screen in code and wires its widgets to the components that act on them. Build
 * makes the backdrop, a canvas and a MainMenu component, then calls one method per page; each
 * method creates its widgets, stores the ones needed later in fields of MainMenu, ServerManager or
 * another component, and hides its page if it is not the first one shown. Pages are made once and
 * then switched on and off by their buttons. The order in Build matters, since the notice is
 * handed to later pages and some buttons open pages that do not exist yet when the button is made.
 */
using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>
/// The scene "Menu": the title screen over the backdrop, with the main page, the region choice, the
/// single-play page and the multiplayer panel (server list, room creation form, password prompt).
/// Widgets a script or test presses carry names that say what they are ("ConnectButton").
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>The layout room the menu's pages need, which a larger interface scale leaves them.</summary>
    public static readonly Vector2 MenuLayoutRoom = new(1024f, 600f);

    /// <summary>The ground textures the choosers offer, as material indices: natural grounds first, then floors.</summary>
    public static readonly int[] GroundTextures = { 11, 10, 5, 4, 12, 13, 14, 15, 3, 8, 0, 9 };

    /// <summary>The game modes in option order (the option index is the mode's value) and the player limits each offers.</summary>
    public static readonly string[] ModeNames = { "Creative Free", "Creative Private", "PvP 10x10" };

    /// <summary>
    /// One list of limits per entry of ModeNames, in the same order; a new mode needs an entry in
    /// both.
    /// </summary>
    public static readonly MapList[] PlayerLimits =
    {
        new(new[] { "30", "20", "10", "5", "2" }),
        new(new[] { "30", "20", "10", "5", "2" }),
        new(new[] { "20", "10", "6", "4", "2" }),
    };

    public static void Register(GameEngine engine)
    {
        // Build asks for the server button and page switch by path, so their templates must be
        // registered before the scene is first loaded.
        MenuTemplates.Register(engine);
        engine.Scenes.Register(Name, Build);
    }

    private static void Build()
    {
        // Taken from the current art library, so the art has to be registered before this scene is
        // built.
        BlockMaterials blocks = ArtLibrary.current.blocks;
        // A scene that locked or hid the pointer may have run before this one, and the menu's
        // buttons need it free and visible.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        MenuBackdrop.Build(blocks);

        GameObject canvasObject = DefaultControls.CreateCanvas("MenuCanvas");
        // The pages stand at fixed places of the 1280 x 720 layout: a larger interface grows them only while they still fit.
        canvasObject.GetComponent<Canvas>()!.smallestScaledLayout = MenuLayoutRoom;
        Transform canvas = canvasObject.transform;

        var manager = new GameObject("MenuManager");
        var main = manager.AddComponent<MainMenu>();
        // Must be added before MainPage is called below, which receives it through GetComponent
        // for the Quit button.
        manager.AddComponent<ExitApplication>();

        Title(canvas);
        MenuUi.Label(canvas, "v" + Application.version, 15, MenuUi.dim, TextAnchor.LowerRight, name: "Version")
            .rectTransform.At(new Vector2(1f, 0f), new Vector2(-18f, 12f), new Vector2(200f, 24f));

        // Made before the pages because they keep a reference to it; this places it beneath them,
        // which the last step of the method corrects.
        MenuNotice notice = Notice(canvas);
        main.notice = notice;

        (main.main_menu, Button singlePlay) = MainPage(canvas, main, manager.GetComponent<ExitApplication>()!);
        main.region_panel = RegionPanel(canvas, main);
        GameObject singlePage = SinglePlayPage(canvas, blocks, notice);
        // The page is built after its button, so MainPage returns the button and the listener is
        // attached here, where both exist.
        singlePlay.onClick.AddListener(() => singlePage.SetActive(true));
        main.multiplayer_panel = MultiplayerPanel(canvas, main, blocks, notice);

        // Later siblings draw on top: the notice over every page and dialog.
        notice.transform.SetAsLastSibling();
    }

    private static void Title(Transform canvas)
    {
        RectTransform title = MenuUi.Rect(canvas, "Title").At(new Vector2(0f, 1f), new Vector2(60f, -44f), new Vector2(640f, 130f));
        // Sprite 11 belongs to the same material index as the first entry of GroundTextures.
        Image logo = DefaultControls.CreateImage(title, ArtLibrary.current.blocks.sprites[11], "Logo");
        // A picture that took pointer hits could keep them from what lies beneath it, so
        // decoration is excluded from raycasts here and in the methods below.
        logo.raycastTarget = false;
        logo.rectTransform.At(new Vector2(0f, 1f), new Vector2(0f, -4f), new Vector2(76f, 76f));
        Text name = MenuUi.Label(title, "CUBEYARD", 74, MenuUi.text, TextAnchor.UpperLeft, FontStyle.Bold, "GameName");
        name.rectTransform.At(new Vector2(0f, 1f), new Vector2(92f, 0f), new Vector2(560f, 86f));
        var shadow = name.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(3f, -4f);
        shadow.effectColor = new Color(0f, 0f, 0f, 0.45f);
        Text tagline = MenuUi.Label(title, "Build together, block by block", 23, new Color(1f, 0.95f, 0.86f), TextAnchor.UpperLeft, FontStyle.Italic, "Tagline");
        tagline.rectTransform.At(new Vector2(0f, 1f), new Vector2(96f, -84f), new Vector2(560f, 32f));
        tagline.gameObject.AddComponent<Shadow>().effectColor = new Color(0f, 0f, 0f, 0.6f);
    }

    /// <summary>
    /// Builds the message strip in two levels: a host that stays active and carries MenuNotice, and
    /// a box inside it that starts hidden. Switching the box off therefore does not deactivate the
    /// component that has to show it again.
    /// </summary>
    private static MenuNotice Notice(Transform canvas)
    {
        // Created with a RectTransform from the start, since the cast below would throw on a plain
        // Transform.
        var host = new GameObject("NoticeHost", typeof(RectTransform));
        host.transform.SetParent(canvas, false);
        Image box = MenuUi.Panel(host.transform, "Notice", new Color(0.12f, 0.10f, 0.10f, 0.94f));
        box.raycastTarget = false;
        ((RectTransform)host.transform).At(new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(700f, 52f));
        box.rectTransform.Fill();
        Image bar = DefaultControls.CreateImage(box.transform, UiSprites.roundedRectSmall, "Accent");
        bar.type = Image.Type.Sliced;
        bar.pixelsPerUnitMultiplier = UiSprites.PixelsPerUnit;
        bar.color = MenuUi.gold;
        bar.raycastTarget = false;
        bar.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(6f, 30f));
        Text line = MenuUi.Label(box.transform, "", 20, MenuUi.text, TextAnchor.MiddleCenter, name: "Line");
        line.rectTransform.Fill(8f);
        var notice = host.AddComponent<MenuNotice>();
        notice.box = box.gameObject;
        notice.text = line;
        box.gameObject.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Builds the first page and fills the widget fields of MainMenu as it goes. It returns the
    /// page together with the single-player button, whose target page does not exist yet.
    /// </summary>
    private static (GameObject page, Button singlePlay) MainPage(Transform canvas, MainMenu main, ExitApplication exit)
    {
        Image page = MenuUi.Panel(canvas, "MainPage", MenuUi.panel);
        page.rectTransform.At(new Vector2(0f, 1f), new Vector2(60f, -200f), new Vector2(400f, 440f));
        MenuUi.Column(page.gameObject, 28, 12f);

        MenuUi.Caption(page.transform, "Nickname");
        InputField nick = MenuUi.Field(page.transform, "NicknameField", "Your name", 24);
        nick.onValueChanged.AddListener(main.SetNickName);
        main.input_field = nick;

        Button connect = MenuUi.Button(page.transform, "ConnectButton", "Play online", primaryAction: true, fontSize: 24).Sized(height: 58f);
        connect.onClick.AddListener(main.Connect);
        main.connect_button = connect;
        Button singlePlay = MenuUi.Button(page.transform, "SinglePlayButton", "Single player", fontSize: 22).Sized(height: 52f);

        RectTransform pair = MenuUi.Rect(page.transform, "SettingsAndRegion").Sized(height: 44f);
        MenuUi.Row(pair.gameObject, 12f).childForceExpandWidth = true;
        Button settings = MenuUi.Button(pair, "SettingsButton", "Settings", icon: MenuIcons.gearIcon, fontSize: 19);
        settings.onClick.AddListener(() => EngineObject.Instantiate(ResourcePaths.Template(SettingsPanel.TemplatePath), canvas));
        Button region = MenuUi.Button(pair, "RegionButton", "Region", icon: MenuIcons.globeIcon, fontSize: 19);
        // The field is read at the press, not now: Build assigns region_panel only after this
        // method has returned.
        region.onClick.AddListener(() => main.region_panel.SetActive(true));
        main.region_label = region.GetComponentInChildren<Text>();

        // Without a local service that can be shared the row is left out, and the page is one row
        // shorter.
        if (LocalServiceSharing.available)
        {
            Toggle lan = MenuUi.Switch(page.transform, "LanToggle", "Let others on my network join");
            // Set before the listener is added, so that showing the present state does not run the
            // handler, which would disconnect the player and set the service again.
            lan.isOn = LocalServiceSharing.enabled;
            lan.onValueChanged.AddListener(on =>
            {
                // A live online connection is closed before the service is changed; offline play
                // has no such connection and is left alone.
                if (Engine.Networking.Network.IsConnected && !Engine.Networking.Network.OfflineMode) Engine.Networking.Network.Disconnect();
                // Null means that the change failed. Otherwise the text depends on the switch:
                // turned on it names the address others can use, turned off it says that rooms are
                // limited to this computer.
                string? address = LocalServiceSharing.Set(on);
                main.notice?.Show(address is null ? "The local room service could not be moved."
                    : on ? "Others on your network can reach your rooms at " + address + "." : "Your rooms are now reachable from this computer only.");
            });
        }

        main.group_page = GroupPage.Address(Application.configPath);
        Button vk = MenuUi.Button(page.transform, "OpenVkButton", "Community page", fontSize: 19).Sized(height: 44f);
        vk.onClick.AddListener(main.OpenVk);
        main.open_vk_button = vk.gameObject;

        Button quit = MenuUi.Button(page.transform, "QuitButton", "Quit", fontSize: 19).Sized(height: 44f);
        quit.onClick.AddListener(exit.Exit);
        // Fits the height to the rows, so the 440 given above is only a starting value and the
        // page closes up when the network switch is absent.
        page.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return (page.gameObject, singlePlay);
    }

    /// <summary>
    /// Builds the region dialog with one button per region in the table. The table is read while
    /// the scene is built, so a changed configuration shows up when the menu is next loaded.
    /// </summary>
    private static GameObject RegionPanel(Transform canvas, MainMenu main)
    {
        (GameObject shade, RectTransform body) = MenuUi.Modal(canvas, "RegionPanel", "Choose a region", 460f);
        MenuUi.Label(body, "Rooms are listed per region. Pick the room service to play on.", 18, MenuUi.dim, name: "Hint").Sized(height: 48f)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        var table = RegionTableOf();
        foreach (int region in table.regions)
        {
            (string host, int port) = table.Address(region)!.Value;
            // A service on the local machine is shown in words and without its port, any other as
            // host, colon and port. The invariant culture keeps the digits the same under every
            // system language.
            string where = host is "127.0.0.1" or "localhost" ? "this computer" : host + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Button b = MenuUi.Button(body, "Region" + region.ToString(System.Globalization.CultureInfo.InvariantCulture),
                RegionCodes.Code(region).ToUpperInvariant() + "  \u00b7  " + where, icon: MenuIcons.globeIcon, fontSize: 20).Sized(height: 48f);
            // Gives each button's listener its own region to pass on.
            int chosen = region;
            b.onClick.AddListener(() =>
            {
                main.SetRegion(chosen);
                shade.SetActive(false);
            });
        }
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Loads the table from the configuration path on each call; nothing is cached here.
    /// </summary>
    private static Engine.Networking.RegionTable RegionTableOf() => Engine.Networking.RegionTable.Load(Application.configPath);

    /// <summary>A grid of the ground textures' icons; a press chooses one, and a frame marks the choice.</summary>
    private static MapTexture GroundChooser(Transform parent, string prefix, BlockMaterials blocks, int columns, float cell)
    {
        RectTransform grid = MenuUi.Rect(parent, prefix + "Grounds");
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(cell, cell);
        layout.spacing = new Vector2(6f, 6f);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = columns;
        // Division rounded up: 12 grounds in 6 columns give (12 + 5) / 6 = 2 rows, in 12 columns
        // 23 / 12 = 1 row.
        int rows = (GroundTextures.Length + columns - 1) / columns;
        // Cells plus the gaps between rows: two rows of 62 need 2 * 62 + 6 = 130. The 6 repeats
        // the vertical spacing set above and has to change with it.
        grid.Sized(height: rows * cell + (rows - 1) * 6f);
        var chooser = grid.gameObject.AddComponent<MapTexture>();
        chooser.materials = GroundTextures;
        // Runs parallel to materials: marks[i] is the frame around the ground GroundTextures[i].
        chooser.marks = new GameObject[GroundTextures.Length];
        for (int i = 0; i < GroundTextures.Length; i++)
        {
            // The prefix keeps the two choosers apart by name: SingleGround11 in the single-player
            // page, RoomGround11 in the room form.
            RectTransform entry = MenuUi.Rect(grid, prefix + "Ground" + GroundTextures[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
            Image background = MenuUi.Rounded(entry.gameObject, MenuUi.row, small: true);
            var button = entry.gameObject.AddComponent<Button>();
            button.targetGraphic = background;
            button.colors = UiStyle.colors;
            // The negative inset makes the frame reach 3 units beyond the entry on each side, and
            // with its centre unfilled only the border is drawn.
            Image mark = MenuUi.Rounded(MenuUi.Rect(entry, "Chosen").Fill(-3f).gameObject, MenuUi.primary, small: true);
            mark.fillCenter = false;
            mark.raycastTarget = false;
            Image icon = DefaultControls.CreateImage(entry, blocks.sprites[GroundTextures[i]], "Icon");
            icon.rectTransform.Fill(6f);
            icon.raycastTarget = false;
            chooser.marks[i] = mark.gameObject;
            // A for loop has one variable for all its rounds, so without this copy every button
            // would pass the final value, 12, which is past the end of the array.
            int index = i;
            button.onClick.AddListener(() => chooser.SetTexture(index));
        }
        // Takes a position in GroundTextures, not a material index: 0 selects material 11. It
        // comes after the loop so that all the marks are in place.
        chooser.SetTexture(0);
        return chooser;
    }

    /// <summary>
    /// Builds the dialog for offline play. SinglePlayerMenu sits on the shade and is shared by both
    /// ways in: the Play button starts a new world on the chosen ground, and the list of saves
    /// refers to the same component.
    /// </summary>
    private static GameObject SinglePlayPage(Transform canvas, BlockMaterials blocks, MenuNotice notice)
    {
        (GameObject shade, RectTransform body) = MenuUi.Modal(canvas, "SinglePlayPage", "Single player", 460f);
        RectTransform column = MenuUi.Rect(body, "Body");
        MenuUi.Column(column.gameObject, 0, 10f);
        MenuUi.Caption(column, "Ground of a new world");
        var menu = shade.AddComponent<SinglePlayerMenu>();
        menu.map_texture = GroundChooser(column, "Single", blocks, 6, 62f);
        menu.notice = notice;
        MenuUi.Caption(body, "Or play a saved world");
        SavesList saves = SaveTemplates.AddSavesList(body, 220f);
        // Ties this list to the single-player menu; the list in the room form gets a server
        // manager instead.
        saves.single_play = true;
        saves.single_player_menu = menu;

        RectTransform foot = MenuUi.Footer(body);
        MenuUi.Button(foot, "SinglePlayBackButton", "Back").Sized(140f).onClick.AddListener(() => shade.SetActive(false));
        MenuUi.Button(foot, "PlayButton", "Play", primaryAction: true).Sized(160f).onClick.AddListener(menu.SinglePlayNew);
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Builds the server browser. Three components share the holder: the filter, the ServerManager
    /// that the dialogs call, and the ScrollRectOptimizer that Refresh calls. They are created
    /// first and then given references to each other and to the widgets.
    /// </summary>
    private static GameObject MultiplayerPanel(Transform canvas, MainMenu main, BlockMaterials blocks, MenuNotice notice)
    {
        // A full-screen holder: the list's panel, and the dialogs over it that go when it goes.
        RectTransform holder = MenuUi.Rect(canvas, "MultiplayerPanel").Fill();
        Image panel = MenuUi.Panel(holder, "ServersBox", MenuUi.panel);
        panel.rectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -78f), new Vector2(1140f, 540f));
        // The column has to control its children's heights, or the list's flexible height below
        // would have no effect.
        MenuUi.Column(panel.gameObject, 24, 10f).childControlHeight = true;

        RectTransform header = MenuUi.Rect(panel.transform, "Header").Sized(height: 46f);
        MenuUi.Row(header.gameObject, 14f).childForceExpandHeight = true;
        MenuUi.Label(header, "Servers", 32, MenuUi.text, style: FontStyle.Bold, name: "Heading").Sized(150f);
        Text playersText = MenuUi.Label(header, "Players: 0", 19, MenuUi.dim, name: "PlayersOnline").Sized(130f);
        Text serversText = MenuUi.Label(header, "Servers: 0", 19, MenuUi.dim, name: "ServersOnline").Sized(130f);
        // An empty stretch that takes up the spare width and so pushes the buttons to the right
        // edge.
        MenuUi.Rect(header, "Gap").Sized(flexibleWidth: 1f);
        Button refresh = MenuUi.Button(header, "RefreshButton", "Refresh", icon: MenuIcons.refreshIcon, fontSize: 19).Sized(150f);
        Button create = MenuUi.Button(header, "CreateRoomButton", "Create room", primaryAction: true, fontSize: 20).Sized(190f);
        Button back = MenuUi.Button(header, "ServersBackButton", "Back", fontSize: 19).Sized(110f);

        ServerListFilter filter = FilterRow(panel.transform, holder.gameObject);

        RectTransform heading = MenuUi.Rect(panel.transform, "Columns").Sized(height: 22f);
        // The headings use the row layout and column widths of MenuTemplates; a width typed in
        // here instead would let them drift from the entries below.
        MenuTemplates.EntryRow(heading.gameObject).padding = new RectOffset(18, 22, 0, 0);
        MenuUi.Rect(heading, "Icon").Sized(MenuTemplates.IconColumn);
        MenuUi.Caption(heading, "Name").Sized(flexibleWidth: 1f);
        MenuUi.Caption(heading, "Mode").Sized(MenuTemplates.ModeColumn);
        MenuUi.Caption(heading, "Players").Sized(MenuTemplates.PlayersColumn);
        // Room for two flag columns and the gap of 14 between them.
        MenuUi.Rect(heading, "Flags").Sized(MenuTemplates.FlagColumn * 2f + 14f);

        ScrollRect list = DefaultControls.CreateScrollView(panel.transform, "ServerList");
        // Gives the list whatever height the header, filters and headings leave over.
        list.gameObject.AddComponent<LayoutElement>().flexibleHeight = 1f;
        list.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0.25f);
        list.content!.GetComponent<VerticalLayoutGroup>()!.spacing = 6f;
        // Ties the scroll step to the height of one entry.
        list.scrollSensitivity = MenuTemplates.EntryHeight;
        // Placed in the viewport and not in the content, so that the entries' layout does not move
        // it and it does not scroll with them.
        Text empty = MenuUi.Label(list.viewport!, ScrollRectOptimizer.NoRoomsYet, 21, MenuUi.dim, TextAnchor.MiddleCenter, name: "EmptyHint");
        empty.rectTransform.Fill();

        var servers = holder.gameObject.AddComponent<ServerManager>();
        var pages = holder.gameObject.AddComponent<ScrollRectOptimizer>();
        servers.server_button = ResourcePaths.Template(MenuTemplates.ServerButton);
        servers.button_parent = list.content;
        servers.material_list = MaterialList.From(blocks.materials, blocks.sprites);
        servers.notice = notice;
        pages.server_manager = servers;
        pages.player_count_text = playersText;
        pages.servers_count_text = serversText;
        pages.scroll_rect = list;
        pages.switch_button_prefab = ResourcePaths.Template(MenuTemplates.PageSwitch);
        // Takes the template and, below, the parent from the same sources as the ServerManager, so
        // both components work with the same kind of entry in the same list.
        pages.server_button = servers.server_button;
        pages.button_parent = list.content;
        pages.empty_hint = empty;
        pages.filter = filter;
        // Closes the circle: the list knows its filter, and the filter knows the list it applies
        // to.
        filter.server_list = pages;
        refresh.onClick.AddListener(pages.UpdateRoomList);
        back.onClick.AddListener(main.CloseMultiplayer);

        // Both dialogs are children of the holder and need the ServerManager, so they come after
        // it; hiding the holder hides them too.
        GameObject form = CreateForm(holder, servers, blocks);
        create.onClick.AddListener(() => form.SetActive(true));
        servers.password_panel = PasswordPrompt(holder, servers);
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>The search field, the filters and the order over the server list; the component goes on the panel's holder before the list's own.</summary>
    private static ServerListFilter FilterRow(Transform panel, GameObject holder)
    {
        RectTransform row = MenuUi.Rect(panel, "Filters").Sized(height: 40f);
        MenuUi.Row(row.gameObject, 8f).childForceExpandHeight = true;
        var filter = holder.AddComponent<ServerListFilter>();
        filter.search_input_field = MenuUi.Field(row, "ServerSearchField", "Search rooms", Engine.Networking.Network.MaxNickNameBytes).Sized(flexibleWidth: 1f);
        // The option texts come from ServerListFilter, which also holds the dropdown, so the
        // choices and their order are defined in one place.
        filter.mode_dropdown = DefaultControls.CreateDropdown(row, ServerListFilter.ModeOptions, "ModeFilter").Sized(186f);
        filter.pvp_dropdown = DefaultControls.CreateDropdown(row, ServerListFilter.PvPOptions, "PvPFilter").Sized(140f);
        filter.free_places_toggle = MenuUi.Switch(row, "FreePlacesFilter", "Free places").Sized(138f);
        filter.no_password_toggle = MenuUi.Switch(row, "NoPasswordFilter", "No password").Sized(146f);
        filter.sort_dropdown = DefaultControls.CreateDropdown(row, ServerListFilter.SortOptions, "SortOrder").Sized(186f);
        return filter;
    }

    /// <summary>
    /// Builds the room form and stores its inputs in the server_create_setup of the given
    /// ServerManager. That object must already exist here, since its fields are filled straight
    /// away.
    /// </summary>
    private static GameObject CreateForm(Transform canvas, ServerManager servers, BlockMaterials blocks)
    {
        (GameObject shade, RectTransform body) = MenuUi.Modal(canvas, "CreatePanel", "Create a room", 640f);
        ServerCreateSetup form = servers.server_create_setup;

        MenuUi.Caption(body, "Room name");
        form.server_name_input_field = MenuUi.Field(body, "RoomNameField", "Leave empty for a random name", 32);

        RectTransform pair = MenuUi.Rect(body, "ModeAndPlayers").Sized(height: 70f);
        MenuUi.Row(pair.gameObject, 16f).childForceExpandWidth = true;
        (RectTransform modeCell, RectTransform playersCell) = (Cell(pair, "Game mode"), Cell(pair, "Players"));
        form.gamemode_dropdown = DefaultControls.CreateDropdown(modeCell, ModeNames, "GameModeDropdown").Sized(height: 46f);
        // Starts without options because the limits depend on the mode; they are handed over as
        // maps_list, and a change of mode calls SelectGamemode.
        form.players_dropdown = DefaultControls.CreateDropdown(playersCell, Array.Empty<string>(), "PlayersDropdown").Sized(height: 46f);
        form.maps_list = PlayerLimits;
        form.gamemode_dropdown.onValueChanged.AddListener(servers.SelectGamemode);

        form.pvp_toogle = MenuUi.Switch(body, "PvpToggle", "Players can hurt each other (PvP)");
        form.pvp_toogle.isOn = false;

        MenuUi.Caption(body, "Ground");
        // Twelve columns put all the grounds in one row: 12 * 43 + 11 * 6 = 582 units, which fits
        // the 640 of the dialog. A thirteenth ground would start a second row.
        form.map_texture = GroundChooser(body, "Room", blocks, 12, 43f);

        MenuUi.Caption(body, "Password");
        form.password_input_field = MenuUi.Field(body, "RoomPasswordField", "None: anyone may join", 32);

        MenuUi.Caption(body, "Or start the room with a saved world");
        // Given the server manager, unlike the list in the single-player page, so that a chosen
        // save belongs to the room being created.
        SaveTemplates.AddSavesList(body, 116f).server_manager = servers;

        RectTransform foot = MenuUi.Footer(body);
        MenuUi.Button(foot, "CreateCancelButton", "Cancel").Sized(140f).onClick.AddListener(() => shade.SetActive(false));
        MenuUi.Button(foot, "CreateButton", "Create", primaryAction: true).Sized(170f).onClick.AddListener(servers.CreateServer);
        shade.SetActive(false);
        return shade;
    }

    // A caption over a control, half of a row.
    private static RectTransform Cell(Transform row, string caption)
    {
        // Names the cell after its caption without the spaces: "Game mode" becomes GamemodeCell.
        RectTransform cell = MenuUi.Rect(row, caption.Replace(" ", "", StringComparison.Ordinal) + "Cell");
        MenuUi.Column(cell.gameObject, 0, 6f);
        MenuUi.Caption(cell, caption);
        return cell;
    }

    /// <summary>
    /// Builds the dialog for rooms with a password and hands its label and field to the
    /// ServerManager. The label starts empty, to be filled through password_room_text.
    /// </summary>
    private static GameObject PasswordPrompt(Transform canvas, ServerManager servers)
    {
        (GameObject shade, RectTransform body) = MenuUi.Modal(canvas, "PasswordPanel", "Password", 440f);
        servers.password_room_text = MenuUi.Label(body, "", 18, MenuUi.dim, name: "Hint").Sized(height: 26f);
        InputField field = MenuUi.Field(body, "PasswordField", "Password", 32);
        field.contentType = InputField.ContentType.Password;
        // Submitting the field does the same as the Join button. The submitted text is dropped,
        // because CheckPassword takes no argument and the manager holds the field itself.
        field.onSubmit.AddListener(_ => servers.CheckPassword());
        servers.check_password_input_field = field;

        RectTransform foot = MenuUi.Footer(body);
        // Cancel goes through the manager, where the other dialogs just hide their shade, so
        // closing this one stays under its control.
        MenuUi.Button(foot, "PasswordCancelButton", "Cancel").Sized(140f).onClick.AddListener(servers.ClosePasswordPanel);
        MenuUi.Button(foot, "PasswordJoinButton", "Join", primaryAction: true).Sized(150f).onClick.AddListener(servers.CheckPassword);
        shade.SetActive(false);
        return shade;
    }
}
