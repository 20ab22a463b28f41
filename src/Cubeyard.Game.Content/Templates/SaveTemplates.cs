using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The save slots' UI: "Other/SavesList" (a scrolling list of slots with its feedback line, placed on
/// the menu's pages and in the save menu), "Other/LoadButton" (one slot: its name, and a delete
/// button) and "Other/SaveMenu" (the game scene's save menu: a HUD button, the panel with the list,
/// a name field, the overwrite question, and the line that shows a large world's loading progress).
/// </summary>
public static class SaveTemplates
{
    public const string SavesListPath = ResourcePaths.SavesList;
    public const string LoadButtonPath = ResourcePaths.LoadButton;
    public const string SaveMenuPath = ResourcePaths.SaveMenu;

    public const float EntryHeight = 46f;

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(SavesListPath, BuildSavesList, typeof(RectTransform));
        engine.Templates.Register(LoadButtonPath, BuildLoadButton, typeof(RectTransform));
        engine.Templates.Register(SaveMenuPath, BuildSaveMenu, typeof(RectTransform));
    }

    /// <summary>Puts a save list under <paramref name="parent"/>, anchored and pivoted at <paramref name="anchor"/>.</summary>
    public static SavesList PlaceSavesList(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject list = EngineObject.Instantiate(ResourcePaths.Template(SavesListPath), parent);
        list.name = "SavesList";
        var rt = (RectTransform)list.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return list.GetComponent<SavesList>()!;
    }

    /// <summary>
    /// Adds a save list to a page laid out by a layout group, <paramref name="height"/> tall. On the
    /// single-play page set its <see cref="SavesList.single_play"/> and <see cref="SavesList.single_player_menu"/>;
    /// on the multiplayer page it creates rooms through the <see cref="SavesList.server_manager"/> it is placed under.
    /// </summary>
    public static SavesList AddSavesList(Transform page, float height)
    {
        GameObject list = EngineObject.Instantiate(ResourcePaths.Template(SavesListPath), page);
        list.name = "SavesList";
        list.AddComponent<LayoutElement>().preferredHeight = height;
        return list.GetComponent<SavesList>()!;
    }

    /// <summary>Adds the save menu to a HUD canvas.</summary>
    public static void AddSaveMenu(Transform hud) => EngineObject.Instantiate(ResourcePaths.Template(SaveMenuPath), hud).name = "SaveMenu";

    private static void BuildSavesList(GameObject root)
    {
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(480f, 320f);
        var list = root.AddComponent<SavesList>();

        ScrollRect scroll = DefaultControls.CreateScrollView(rt, "SavesScroll");
        var scrollRect = (RectTransform)scroll.transform;
        HudKit.Stretch(scrollRect);
        scrollRect.offsetMin = new Vector2(0f, 34f);
        scroll.content!.GetComponent<VerticalLayoutGroup>()!.spacing = 6f;

        Text hint = HudKit.Label(scrollRect, "EmptyHint", "No saved worlds yet.", 19, UiStyle.textDim, TextAnchor.MiddleCenter);
        HudKit.Stretch(hint.rectTransform, 12f);

        Text message = HudKit.Label(rt, "SavesMessage", "", 17, HudKit.TextColor, TextAnchor.MiddleLeft);
        message.supportRichText = false;
        message.rectTransform.anchorMin = Vector2.zero;
        message.rectTransform.anchorMax = new Vector2(1f, 0f);
        message.rectTransform.pivot = new Vector2(0.5f, 0f);
        message.rectTransform.sizeDelta = new Vector2(-8f, 30f);
        message.rectTransform.anchoredPosition = Vector2.zero;

        list.button = ResourcePaths.Template(LoadButtonPath);
        list.parent_button = scroll.content;
        list.message = message;
        list.empty_hint = hint.gameObject;
    }

    private static void BuildLoadButton(GameObject root)
    {
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(440f, EntryHeight);
        root.AddComponent<LayoutElement>().preferredHeight = EntryHeight;
        var entry = root.AddComponent<LoadButton>();

        // The slot's name is the entry's first text; the delete button's cross comes after it.
        Button choose = HudKit.Button(rt, "", 20);
        Text name = root.GetComponentInChildren<Text>(true)!;
        name.alignment = TextAnchor.MiddleLeft;
        name.supportRichText = false;
        name.rectTransform.offsetMin = new Vector2(16f, 4f);
        name.rectTransform.offsetMax = new Vector2(-60f, -4f);
        entry.button = choose;

        RectTransform delete = HudKit.Node(rt, "DeleteButton", new Vector2(1f, 0.5f), new Vector2(-5f, 0f), new Vector2(40f, 36f));
        Button remove = HudKit.Button(delete, "X", 18);
        remove.targetGraphic!.color = new Color(0.45f, 0.16f, 0.15f, 0.95f);
        remove.onClick.AddListener(entry.DeleteSave);
    }

    private static void BuildSaveMenu(GameObject root)
    {
        var rt = (RectTransform)root.transform;
        HudKit.Stretch(rt);
        var menu = root.AddComponent<SaveMenu>();

        // Beside the menu button, left of the player list's button where a room shows it.
        float x = Network.OfflineMode ? -124f : -264f;
        RectTransform open = HudKit.Node(rt, "SaveMenuButton", new Vector2(1f, 1f), new Vector2(x, -16f), new Vector2(96f, 40f));
        HudKit.Button(open, "Save", 19).onClick.AddListener(menu.OpenOrClose);

        RectTransform panel = HudKit.Centered(rt, "SavePanel", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(560f, 520f));
        HudKit.Panel(panel, new Color(0.07f, 0.08f, 0.10f, 0.92f));
        Text title = HudKit.Label(panel, "Title", "Saved worlds", 24, HudKit.TextColor, TextAnchor.MiddleLeft);
        Place(title.rectTransform, new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(380f, 36f));
        title.fontStyle = FontStyle.Bold;
        RectTransform close = HudKit.Node(panel, "CloseSaveMenuButton", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(40f, 36f));
        HudKit.Button(close, "X", 19).onClick.AddListener(menu.Close);

        SavesList list = PlaceSavesList(panel, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(520f, 350f));

        InputField field = DefaultControls.CreateInputField(panel, "Name of a new save", "SaveNameField");
        Place((RectTransform)field.transform, new Vector2(0f, 0f), new Vector2(20f, 22f), new Vector2(330f, 48f));
        field.characterLimit = SaveNames.MaxNameLength;
        field.onSubmit.AddListener(_ => list.CreateNewFile());
        RectTransform create = HudKit.Node(panel, "NewSaveButton", new Vector2(1f, 0f), new Vector2(-20f, 22f), new Vector2(170f, 48f));
        HudKit.Button(create, "New save", 20).onClick.AddListener(list.CreateNewFile);

        // The question shades the whole panel, so nothing under it takes a press until it is answered.
        RectTransform confirm = HudKit.Full(panel, "ConfirmRewritePanel");
        HudKit.Panel(confirm, new Color(0f, 0f, 0f, 0.55f));
        RectTransform box = HudKit.Centered(confirm, "Box", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(440f, 170f));
        HudKit.Panel(box, new Color(0.12f, 0.13f, 0.17f, 0.98f));
        Text question = HudKit.Label(box, "Question", "", 20, HudKit.TextColor, TextAnchor.MiddleCenter);
        question.supportRichText = false;
        Place(question.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(400f, 70f));
        RectTransform yes = HudKit.Node(box, "ConfirmRewriteButton", new Vector2(0f, 0f), new Vector2(24f, 20f), new Vector2(180f, 48f));
        HudKit.Button(yes, "Overwrite", 20).onClick.AddListener(list.ConfirmRewrite);
        RectTransform no = HudKit.Node(box, "CancelRewriteButton", new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(180f, 48f));
        HudKit.Button(no, "Cancel", 20).onClick.AddListener(list.CancelRewrite);
        confirm.gameObject.SetActive(false);

        panel.gameObject.AddComponent<PanelCursor>().first_field = field;
        list.save_name_field = field;
        list.confirm_panel = confirm.gameObject;
        list.confirm_text = question;
        panel.gameObject.SetActive(false);

        menu.panel = panel.gameObject;
        menu.saves_list = list;
    }

    /// <summary>
    /// The loading screen: it covers the whole HUD and the world (the last child of the HUD, so it is
    /// drawn over everything), a progress line in the middle, and the button that cancels a join.
    /// </summary>
    public static void AddLoadingScreen(Transform hud)
    {
        var screen = hud.gameObject.AddComponent<LoadingScreen>();
        RectTransform full = HudKit.Full(hud, "LoadingScreen");
        // Square to the screen's edges, so no corner of the world shows.
        full.gameObject.AddComponent<Image>().color = new Color(0.05f, 0.06f, 0.08f, 1f);
        RectTransform box = HudKit.Centered(full, "Progress", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(640f, 84f));
        HudKit.Panel(box, HudKit.PanelColor);
        Text line = HudKit.Label(box, "Line", "", 24, HudKit.TextColor, TextAnchor.MiddleCenter);
        line.supportRichText = false;
        // The line over the upper part of the box, the bar across its foot.
        RectTransform lineArea = line.rectTransform;
        HudKit.Stretch(lineArea, 6f);
        lineArea.anchorMin = new Vector2(0f, 0.3f);
        RectTransform track = HudKit.Node(box, "Bar", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(600f, 10f));
        track.gameObject.AddComponent<Image>().color = new Color(0.16f, 0.18f, 0.22f, 1f);
        RectTransform fill = HudKit.Node(track, "Fill", new Vector2(0f, 0.5f), Vector2.zero, Vector2.zero);
        fill.anchorMin = Vector2.zero;
        fill.anchorMax = new Vector2(0f, 1f);
        fill.gameObject.AddComponent<Image>().color = HudKit.Accent;
        RectTransform cancel = HudKit.Centered(full, "CancelJoinButton", new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(200f, 48f));
        HudKit.Button(cancel, "Cancel", 20).onClick.AddListener(screen.CancelJoin);
        screen.screen = full.gameObject;
        screen.progress_text = line;
        screen.progress_fill = fill;
        screen.cancel_button = cancel.gameObject;
        full.gameObject.SetActive(false);
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }
}
