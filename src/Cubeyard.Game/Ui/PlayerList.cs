using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The HUD's list of the players in the room, with the owner's crown and kick controls for the
/// players the local player may remove. Only the master client closes connections (the service
/// refuses anyone else); an owner who is not the master asks it with <c>KickPlayer</c>, which the
/// master carries out only for a sender marked "IsCreator" and a target who is not.
/// The same owners may undo a player's world edits, also of a player who has left or was kicked
/// (listed from the service's edit history): only the master asks the service, which refuses anyone
/// else, and an owner who is not the master asks the master with <c>UndoPlayerEdits</c> under the kick's rule.
/// The rows are made when the list opens; while it is open, a player who loses its connection, comes back or leaves
/// shows so in its row at once (the owner rights shown stay as they were when the rows were made).
/// </summary>
public sealed class PlayerList : NetworkBehaviour
{
    private static readonly EngineLocal<PlayerList?> instance = new();

    /// <summary>The player list of the current game scene; set when it wakes.</summary>
    public static PlayerList? Current => instance.Value is { } found && found ? found : null;

    /// <summary>The spans the undo offers, in seconds (0: every edit the room keeps).</summary>
    public static readonly int[] UndoSpans = { 600, 3600, 0 };

    public List<GameObject> rows = new();
    public ObjectTemplate player_button = null!;
    /// <summary>Where the rows go.</summary>
    public Transform root_list = null!;
    /// <summary>The choice of span for an undo, shown under the rows for the player picked.</summary>
    public GameObject? undo_panel;
    public Text? undo_title;

    /// <summary>The player whose edits the open undo choice is about.</summary>
    public int undo_actor { get; private set; }
    public string undo_name { get; private set; } = "";

    protected override void Awake() => instance.Value = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>Rebuilds the rows, one per player of the room in the service's order, the local player included.</summary>
    public void UpdatePlayerList()
    {
        foreach (GameObject row in rows)
        {
            if (row == null) continue;
            row.SetActive(false);
            Destroy(row);
        }
        rows.Clear();
        foreach (Engine.Networking.Player player in Network.PlayerList) AddRow().Setup(player.NickName, player, this);
        undo_panel?.SetActive(false);
        // Players who left or were kicked are known to the service's edit history; their rows follow its answer.
        if (MayUndoAnyone(Mode)) Network.RequestEditors();
    }

    private PlayerListButton AddRow()
    {
        GameObject row = Instantiate(player_button, root_list);
        row.transform.localScale = Vector3.one;
        row.transform.localPosition = Vector3.zero;
        rows.Add(row);
        return row.GetComponent<PlayerListButton>()!;
    }

    /// <summary>A row for each player the edit history names who is no longer in the room, with only the undo control.</summary>
    public override void OnEditorListUpdate(IReadOnlyList<RoomEditor> editors)
    {
        if (!MayUndoAnyone(Mode)) return;
        foreach (RoomEditor editor in editors)
        {
            if (Network.PlayerList.Any(p => p.ActorNumber == editor.ActorNumber)) continue;
            if (rows.Any(r => r != null && r.GetComponent<PlayerListButton>() is { player: null } gone && gone.actor == editor.ActorNumber)) continue;
            AddRow().SetupDeparted(editor, this);
        }
    }

    /// <summary>A player's connection dropped (its place is kept) or came back: its row shows it at once.</summary>
    public override void OnPlayerLostConnection(Engine.Networking.Player otherPlayer) => RowOf(otherPlayer)?.ShowAway(true);

    public override void OnPlayerReconnected(Engine.Networking.Player otherPlayer) => RowOf(otherPlayer)?.ShowAway(false);

    /// <summary>
    /// A player left (or its kept place was given up): its row goes at once, or, where this client may undo anyone's
    /// edits, becomes the row of a player who has left, as the next refresh would make it.
    /// </summary>
    public override void OnPlayerLeftRoom(Engine.Networking.Player otherPlayer)
    {
        if (RowOf(otherPlayer) is not { } row) return;
        if (MayUndoAnyone(Mode))
        {
            row.SetupDeparted(new RoomEditor(otherPlayer.ActorNumber, otherPlayer.NickName, 0), this);
            return;
        }
        rows.Remove(row.gameObject);
        row.gameObject.SetActive(false);
        Destroy(row.gameObject);
    }

    private PlayerListButton? RowOf(Engine.Networking.Player player)
    {
        foreach (GameObject row in rows)
            if (row != null && row.GetComponent<PlayerListButton>() is { player: { } shown } b && shown.ActorNumber == player.ActorNumber) return b;
        return null;
    }

    private static GameMode Mode => MiniGameManager.Current?.game_mode ?? RoomProperties.GetGameMode();

    /// <summary>Opens the choice of span for undoing a player's edits.</summary>
    public void AskUndo(int actor, string name)
    {
        undo_actor = actor;
        undo_name = name;
        if (undo_title is not null) undo_title.text = "Undo " + name + "'s edits from:";
        undo_panel?.SetActive(true);
    }

    public void CloseUndo() => undo_panel?.SetActive(false);

    /// <summary>The span chosen: undoes the picked player's edits of the last <paramref name="seconds"/> (0: all).</summary>
    public void UndoChosen(int seconds)
    {
        CloseUndo();
        UndoEdits(undo_actor, seconds);
    }

    /// <summary>
    /// Undoes a player's edits: on the master by asking the service, otherwise by asking the master. In a shared room
    /// what the player broke comes back too; in a private room each player's objects are their own, so only what the
    /// player placed goes.
    /// </summary>
    public void UndoEdits(int actor, int seconds)
    {
        if (Network.IsMasterClient) Network.UndoEdits(actor, seconds, restoreBroken: Mode == GameMode.Creative_Free);
        else networkView.RPC(nameof(UndoPlayerEdits), RpcTarget.MasterClient, actor, seconds);
    }

    /// <summary>An undo asked for by another client: carried out, as a kick is, only when the sender owns the room and the target does not.</summary>
    [RemoteCallable]
    public void UndoPlayerEdits(int actor, int seconds, NetworkMessageInfo info)
    {
        if (info.Sender is not { } sender || !PlayerProps.GetIsCreator(sender) || Mode == GameMode.PvP10x10) return;
        if (Array.Find(Network.PlayerList, p => p.ActorNumber == actor) is { } target && PlayerProps.GetIsCreator(target)) return;
        if (!Network.IsMasterClient)
        {
            Debug.LogWarning($"An undo request from {sender} reached a client that is no longer the master.");
            return;
        }
        UndoEdits(actor, seconds);
    }

    /// <summary>Removes a player: at once on the master client, otherwise by asking the master.</summary>
    public void Kick(Engine.Networking.Player player)
    {
        if (Network.IsMasterClient) KickPlayer(player.ActorNumber);
        else networkView.RPC(nameof(KickPlayer), RpcTarget.MasterClient, player.ActorNumber);
    }

    /// <summary>The master client's own kick: not checked again, the master offers the control only where it may.</summary>
    public void KickPlayer(int number)
    {
        foreach (Engine.Networking.Player player in Network.PlayerList)
            if (player.ActorNumber == number) Network.CloseConnection(player);
    }

    /// <summary>A kick asked for by another client: carried out only when the sender owns the room and the target does not.</summary>
    [RemoteCallable]
    public void KickPlayer(int number, NetworkMessageInfo info)
    {
        if (info.Sender is not { } sender || !PlayerProps.GetIsCreator(sender)) return;
        if (Array.Find(Network.PlayerList, p => p.ActorNumber == number) is { } target && PlayerProps.GetIsCreator(target)) return;
        if (!Network.IsMasterClient)
        {
            Debug.LogWarning($"A kick request from {sender} reached a client that is no longer the master.");
            return;
        }
        KickPlayer(number);
    }

    /// <summary>Whether this client may offer a kick control for the player (the rule each row follows).</summary>
    internal static bool MayKick(Engine.Networking.Player player, GameMode mode)
    {
        if (mode == GameMode.PvP10x10 || player.IsLocal) return false;
        if (PlayerProps.GetIsCreator(Network.LocalPlayer)) return !PlayerProps.GetIsCreator(player);
        return Network.IsMasterClient && !GameFunctions.CreatorOnServer() && !player.IsMasterClient;
    }

    /// <summary>Whether this client may undo anyone's edits: the creator, or the master while no creator is in the room; never in a team round.</summary>
    internal static bool MayUndoAnyone(GameMode mode)
    {
        if (mode == GameMode.PvP10x10 || Network.OfflineMode || !Network.InRoom) return false;
        return PlayerProps.GetIsCreator(Network.LocalPlayer) || (Network.IsMasterClient && !GameFunctions.CreatorOnServer());
    }

    /// <summary>Whether this client may offer the undo control for a player present (null: one who has left): by the kick's rule, and for itself never.</summary>
    internal static bool MayUndo(Engine.Networking.Player? player, GameMode mode)
    {
        if (!MayUndoAnyone(mode)) return false;
        if (player is null) return true;
        return !player.IsLocal && !PlayerProps.GetIsCreator(player);
    }

    /// <summary>Whether the player wears the owner's crown: the creator, or the master client while nobody is.</summary>
    internal static bool WearsCrown(Engine.Networking.Player player)
        => PlayerProps.GetIsCreator(player) || (player.IsMasterClient && !GameFunctions.CreatorOnServer());
}
