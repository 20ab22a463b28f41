using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Net;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The HUD's list of the players in the room, with the owner's crown and kick controls for the
/// players the local player may remove. Only the master client closes connections (the service
/// refuses anyone else); an owner who is not the master asks it with <c>KickPlayer</c>, which the
/// master carries out only for a sender marked "IsCreator" and a target who is not.
/// </summary>
public sealed class PlayerList : NetworkBehaviour
{
    private static readonly EngineLocal<PlayerList?> instance = new();

    /// <summary>The player list of the current game scene; set when it wakes.</summary>
    public static PlayerList? Current => instance.Value is { } found && found ? found : null;

    public List<GameObject> rows = new();
    public ObjectTemplate player_button = null!;
    /// <summary>Where the rows go.</summary>
    public Transform root_list = null!;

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
        foreach (Engine.Networking.Player player in Network.PlayerList)
        {
            GameObject row = Instantiate(player_button, root_list);
            row.transform.localScale = Vector3.one;
            row.transform.localPosition = Vector3.zero;
            rows.Add(row);
            row.GetComponent<PlayerListButton>()!.Setup(player.NickName, player, this);
        }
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

    /// <summary>Whether the player wears the owner's crown: the creator, or the master client while nobody is.</summary>
    internal static bool WearsCrown(Engine.Networking.Player player)
        => PlayerProps.GetIsCreator(player) || (player.IsMasterClient && !GameFunctions.CreatorOnServer());
}
