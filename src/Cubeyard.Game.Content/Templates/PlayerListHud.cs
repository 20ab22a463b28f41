/*
 * Builds the player list once for a HUD and registers the template its rows are made from. Build
 * creates the holder with the network view and PlayerList, then hands that list the row template,
 * the rows' parent and the undo controls. Opening the panel shows it and then asks the list to
 * refresh; the buttons in a row call the row's own PlayerListButton, and the span buttons call
 * back into the list. Only the panel and the undo box are switched on and off, not the holder.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The HUD's player list: a "Players" button at the top right that opens a panel of rows (crown,
/// nickname, undo and kick controls) made fresh each time it opens, with the undo's choice of span under them. The list and its network view sit on an
/// object that is always active, so the view has the same number on every client.
/// </summary>
public static class PlayerListHud
{
    public const string RowTemplate = ResourcePaths.PlayerListRow;
    internal const float RowHeight = 44f;

    public static void Register(GameEngine engine) => engine.Templates.Register(RowTemplate, BuildRow, typeof(RectTransform));

    /// <summary>Adds the button, the panel and the list to a HUD.</summary>
    public static void Build(Transform hud)
    {
        RectTransform holder = MenuUi.Rect(hud, "PlayerList").Fill();
        holder.gameObject.AddComponent<NetworkView>();
        var list = holder.gameObject.AddComponent<PlayerList>();
        list.player_button = ResourcePaths.Template(RowTemplate);

        Button open = MenuUi.Button(holder, "PlayersButton", "Players", icon: MenuIcons.personIcon, fontSize: 18);
        ((RectTransform)open.transform).At(new Vector2(1f, 1f), new Vector2(-124f, -16f), new Vector2(132f, 40f));
        // Single play has nobody else to list.
        open.gameObject.SetActive(!Network.OfflineMode);

        Image panel = MenuUi.Panel(holder, "PlayerListPanel", MenuUi.panel);
        panel.rectTransform.At(new Vector2(1f, 1f), new Vector2(-16f, -66f), new Vector2(360f, 100f));
        MenuUi.Column(panel.gameObject, 14, 8f).childControlHeight = true;
        // The panel's height follows its contents, so the 100 set above is only a starting value;
        // the width of 360 stays.
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        RectTransform head = MenuUi.Rect(panel.transform, "Head").Sized(height: 32f);
        MenuUi.Row(head.gameObject, 8f).childForceExpandHeight = true;
        // The flexible width takes what the row has left and pushes the close button to the right
        // end.
        MenuUi.Label(head, "Players in this room", 20, MenuUi.text, style: FontStyle.Bold, name: "Title").Sized(flexibleWidth: 1f);
        Button close = MenuUi.IconButton(head, "ClosePlayerListButton", MenuIcons.crossIcon, MenuUi.text, 32f);
        RectTransform rows = MenuUi.Rect(panel.transform, "Rows");
        MenuUi.Column(rows.gameObject, 0, 4f).childControlHeight = true;
        list.root_list = rows;
        // Called after the rows are created because the column lays its children out in that
        // order.
        UndoChoice(panel.transform, list);
        panel.gameObject.AddComponent<PanelCursor>();
        panel.gameObject.SetActive(false);

        open.onClick.AddListener(() =>
        {
            // The first click finds the panel inactive, shows it and refreshes the list; the next
            // hides it without a refresh.
            bool show = !panel.gameObject.activeSelf;
            panel.gameObject.SetActive(show);
            if (show) list.UpdatePlayerList();
        });
        close.onClick.AddListener(() => panel.gameObject.SetActive(false));
    }

    /// <summary>Under the rows: the span of the undo for the player picked, and a way back.</summary>
    private static void UndoChoice(Transform panel, PlayerList list)
    {
        RectTransform box = MenuUi.Rect(panel, "UndoPanel");
        MenuUi.Column(box.gameObject, 0, 6f).childControlHeight = true;
        list.undo_title = MenuUi.Label(box, "", 17, MenuUi.text, name: "UndoTitle").Sized(height: 24f);
        RectTransform spans = MenuUi.Rect(box, "UndoSpans").Sized(height: 36f);
        // The labels are fixed text while the seconds come from PlayerList.UndoSpans, so a change
        // to those spans needs a matching label. The array must hold at least three values, read
        // when the HUD is built.
        MenuUi.Row(spans.gameObject, 6f).childForceExpandHeight = true;
        (string name, string label, int seconds)[] choices = { ("UndoTenMinutesButton", "10 min", PlayerList.UndoSpans[0]), ("UndoHourButton", "1 hour", PlayerList.UndoSpans[1]), ("UndoAllButton", "All", PlayerList.UndoSpans[2]) };
        // Each pass has its own seconds variable, so every button keeps its own span. Widths fill
        // the panel exactly: three of 78, Cancel at 80 and three gaps of 6 make 332, which is 360
        // less 14 of padding on each side. A wider button would no longer fit.
        foreach ((string name, string label, int seconds) in choices)
            MenuUi.Button(spans, name, label, fontSize: 16).Sized(78f).onClick.AddListener(() => list.UndoChosen(seconds));
        MenuUi.Button(spans, "UndoCancelButton", "Cancel", fontSize: 16).Sized(80f).onClick.AddListener(list.CloseUndo);
        list.undo_panel = box.gameObject;
        box.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one row with its controls hidden and its clicks wired to the entry on the same root,
    /// so each row acts for its own player.
    /// </summary>
    private static void BuildRow(GameObject root)
    {
        root.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        MenuUi.Rounded(root, MenuUi.row, small: true).raycastTarget = false;
        HorizontalLayoutGroup row = MenuUi.Row(root, 8f);
        row.padding = new RectOffset(10, 6, 0, 0);
        row.childForceExpandHeight = true;

        // The slot, not the crown, holds the width in the row, so names start at the same place
        // whether or not the crown shows.
        RectTransform slot = MenuUi.Rect(root.transform, "CrownSlot").Sized(26f);
        Image crown = DefaultControls.CreateImage(slot, MenuIcons.crownIcon, "Crown");
        crown.rectTransform.At(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(24f, 24f));
        crown.color = MenuUi.gold;
        crown.raycastTarget = false;
        Text name = MenuUi.Label(root.transform, "", 19, MenuUi.text, name: "Name").Sized(flexibleWidth: 1f);

        // Unlike the crown and the kick button, this sits in the row without a slot, so no width
        // is reserved for it while hidden and the name can use the space.
        Button undo = MenuUi.Button(root.transform, "UndoButton", "Undo", fontSize: 15).Sized(64f);

        // Keeps its 36 units when the kick button is hidden, so the right edge of the other
        // controls does not move.
        RectTransform kickSlot = MenuUi.Rect(root.transform, "KickSlot").Sized(36f);
        Button kick = MenuUi.IconButton(kickSlot, "KickButton", MenuIcons.crossIcon, MenuUi.danger, 34f);
        ((RectTransform)kick.transform).At(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(34f, 34f));

        var entry = root.AddComponent<PlayerListButton>();
        entry.player_name = name;
        entry.crown_icon = crown.gameObject;
        entry.kick_button = kick.gameObject;
        entry.undo_button = undo.gameObject;
        // Wired after the entry exists, since the listeners are methods of that instance.
        kick.onClick.AddListener(entry.Kick);
        undo.onClick.AddListener(entry.Undo);
        // A new row starts with just its name showing; the entry holds all three objects so that
        // they can be switched on for the player concerned.
        undo.gameObject.SetActive(false);
        crown.gameObject.SetActive(false);
        kick.gameObject.SetActive(false);
    }
}
