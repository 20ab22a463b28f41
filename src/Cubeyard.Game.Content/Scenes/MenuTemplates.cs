/*
 * Builds the menu's room entry and page bar in code and registers their builders with the engine's
 * template registry under resource path keys. Register hands over the two build methods, which
 * receive a root object and fill it with layout, graphics and a behaviour component. A builder
 * creates the children first, then stores references to them in that component and connects button
 * clicks to its methods. Texts start empty and the status icons hidden, so an entry shows no room
 * data until its fields are filled.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>The object templates of the menu's lists: a room entry and a page switch bar.</summary>
public static class MenuTemplates
{
    public const string ServerButton = ResourcePaths.ServerButton;
    public const string PageSwitch = ResourcePaths.PageSwitch;

    /// <summary>Widths of the server list's columns, shared by the entries and the list's heading.</summary>
    internal const float IconColumn = 40f, ModeColumn = 170f, PlayersColumn = 96f, FlagColumn = 30f;
    internal const float EntryHeight = 56f;

    public static void Register(GameEngine engine)
    {
        // The root needs a RectTransform because MenuUi.Rounded casts the object's transform to
        // one.
        engine.Templates.Register(ServerButton, BuildServerButton, typeof(RectTransform));
        engine.Templates.Register(PageSwitch, BuildPageSwitch, typeof(RectTransform));
    }

    /// <summary>The columns of an entry (and of the heading): icon, name, mode, players, lock, no-PvP.</summary>
    internal static HorizontalLayoutGroup EntryRow(GameObject go)
    {
        // MenuUi.Row turns off forced width expansion, so column widths come from the children's
        // layout elements. A heading lines up only if it uses this same spacing and padding.
        HorizontalLayoutGroup row = MenuUi.Row(go, 14f);
        row.padding = new RectOffset(12, 16, 0, 0);
        row.childForceExpandHeight = true;
        return row;
    }

    private static void BuildServerButton(GameObject root)
    {
        root.AddComponent<LayoutElement>().preferredHeight = EntryHeight;
        Image background = MenuUi.Rounded(root, MenuUi.row);
        var button = root.AddComponent<Button>();
        button.targetGraphic = background;
        button.colors = UiStyle.colors;
        EntryRow(root);

        Image block = DefaultControls.CreateImage(root.transform, null, "BlockIcon").Sized(IconColumn);
        block.preserveAspect = true;
        // The icon lets presses through to the row behind it, which is the button's target
        // graphic.
        block.raycastTarget = false;
        // The name is the one flexible column and absorbs the spare width. Fixed columns take 366,
        // five gaps 70 and padding 28, so an 800 wide entry leaves it 336.
        Text name = MenuUi.Label(root.transform, "", 21, MenuUi.text, style: FontStyle.Bold, name: "Name").Sized(flexibleWidth: 1f);
        Text mode = MenuUi.Label(root.transform, "", 18, MenuUi.dim, name: "Mode").Sized(ModeColumn);

        // Of the 96 units, the icon takes 18 and the gap 6, leaving 72 for the count.
        RectTransform players = MenuUi.Rect(root.transform, "Players").Sized(PlayersColumn);
        MenuUi.Row(players.gameObject, 6f).childForceExpandHeight = true;
        Image person = DefaultControls.CreateImage(players, MenuIcons.personIcon, "PersonIcon").Sized(18f);
        person.preserveAspect = true;
        person.color = MenuUi.dim;
        person.raycastTarget = false;
        Text count = MenuUi.Label(players, "", 19, MenuUi.text, name: "Count").Sized(flexibleWidth: 1f);

        GameObject padlock = Flag(root.transform, "LockSlot", MenuIcons.lockIcon, MenuUi.gold);
        GameObject shield = Flag(root.transform, "PeaceSlot", MenuIcons.shieldIcon, MenuUi.peace);

        var entry = root.AddComponent<ServerButton>();
        entry.room_name_text = name;
        entry.players_text = count;
        entry.mode_text = mode;
        entry.password_icon = padlock;
        entry.pvp_icon = shield;
        entry.block_icon = block;
        button.onClick.AddListener(entry.JoinRoom);
    }

    // A fixed slot keeps the columns in line whether or not its icon shows.
    private static GameObject Flag(Transform parent, string name, Engine.Rendering.Sprite sprite, Color tint)
    {
        RectTransform slot = MenuUi.Rect(parent, name).Sized(FlagColumn);
        Image icon = DefaultControls.CreateImage(slot, sprite, "Icon");
        icon.rectTransform.At(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(24f, 24f));
        icon.color = tint;
        icon.raycastTarget = false;
        icon.gameObject.SetActive(false);
        // Returns the icon, not its slot: hiding the slot would drop its 30 units and a 14 gap
        // from the row and shift the columns.
        return icon.gameObject;
    }

    private static void BuildPageSwitch(GameObject root)
    {
        root.AddComponent<LayoutElement>().preferredHeight = 44f;
        HorizontalLayoutGroup row = MenuUi.Row(root, 16f, TextAnchor.MiddleCenter);
        row.childForceExpandHeight = false;
        var bar = root.AddComponent<ScrollRectOptimizerButton>();
        Button previous = MenuUi.IconButton(root.transform, "PreviousPageButton", MenuIcons.previousIcon, MenuUi.text, 38f);
        // The fixed width keeps the arrows in place as the range text changes length.
        bar.count_rooms = MenuUi.Label(root.transform, "", 19, MenuUi.text, TextAnchor.MiddleCenter, FontStyle.Bold, "Range").Sized(140f, 38f);
        Button next = MenuUi.IconButton(root.transform, "NextPageButton", MenuIcons.nextIcon, MenuUi.text, 38f);
        previous.onClick.AddListener(bar.PreviousPage);
        next.onClick.AddListener(bar.NextPage);
    }
}
