using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Networking;

/// <summary>
/// The network identity of an object: its view number, owner, instantiation data, remote calls,
/// ownership and the observed components whose state streams. Objects made by
/// <see cref="Network.Instantiate"/> get theirs before any component wakes; a view built with a scene
/// gets a number from its place in the scene, the same on every client, and belongs to the room.
/// </summary>
public sealed class NetworkView : Behaviour
{
    /// <summary>Whether others may take the object over without consent. Set on the template.</summary>
    public OwnershipOption OwnershipTransfer = OwnershipOption.Fixed;

    /// <summary>Whether the observed components stream. Streams only flow from the controlling client.</summary>
    public bool Synchronization { get => Flag(Synchronizes); set => SetFlag(Synchronizes, value); }

    public NetworkView() { Synchronization = true; }

    /// <summary>Components implementing <see cref="INetworkObservable"/>, written and read in this order; when left empty, filled at wake with those of the object and its children.</summary>
    public List<Component> ObservedComponents
    {
        get => observed ??= new List<Component>();
        set => observed = value;
    }

    // Most views (every placed block) observe nothing, so the list is made only when one is asked for or found.
    private List<Component>? observed;

    /// <summary>Whether any component is observed, without making the list.</summary>
    internal bool observesAny => observed is { Count: > 0 };

    internal NetworkSystem? client;
    internal int creatorActor;

    // The view's flags are kept in the flags word beside the stage: every placed block has a view.
    private const ushort Instantiated = FirstFreeFlag, Registered = FirstFreeFlag << 1, Synchronizes = FirstFreeFlag << 2, Returned = FirstFreeFlag << 3;

    internal bool instantiated { get => Flag(Instantiated); set => SetFlag(Instantiated, value); }
    internal bool registered { get => Flag(Registered); set => SetFlag(Registered, value); }

    public int ViewID { get; internal set; }

    /// <summary>The owner's actor number; 0 for room objects and scene views.</summary>
    public int OwnerActorNr { get; internal set; }

    /// <summary>The actor that network-instantiated the object; 0 for scene views.</summary>
    public int CreatorActorNr => creatorActor;

    public bool IsRoomView => OwnerActorNr == 0;

    /// <summary>The owning player, or null for room objects (and for an owner no longer in the room).</summary>
    public Player? Owner => client?.PlayerByActor(OwnerActorNr);

    /// <summary>True on the client that controls the object: its owner, the master client for room objects, always offline.</summary>
    public bool IsMine => client is null || client.Controls(this);

    /// <summary>The values given to <see cref="Network.Instantiate"/>; set before the object's components wake.</summary>
    public object?[]? InstantiationData { get; internal set; }

    /// <summary>
    /// True when this client had destroyed the object and the service, refusing the destroy (its owner had
    /// changed meanwhile), sent it back; set before the object's components wake.
    /// </summary>
    public bool ReturnedAfterRefusedDestroy { get => Flag(Returned); internal set => SetFlag(Returned, value); }

    protected internal override void Awake()
    {
        client = engine.GetSystem<NetworkSystem>();
        if (!observesAny)
            foreach (INetworkObservable o in GetComponentsInChildren<INetworkObservable>(true))
                if (o is Component c) ObservedComponents.Add(c);
        client?.Register(this);
    }

    protected internal override void OnDestroy() => client?.Unregister(this);

    /// <summary>Calls a remote-callable method of this object's components on the target's clients.</summary>
    public void RPC(string method, RpcTarget target, params object?[]? args) => client?.SendRpc(this, method, target, null, args ?? Array.Empty<object?>());

    /// <summary>Calls a remote-callable method on one player's client.</summary>
    public void RPC(string method, Player target, params object?[]? args) => client?.SendRpc(this, method, null, target, args ?? Array.Empty<object?>());

    /// <summary>
    /// Asks the service to make the local player the owner; granted only for <see cref="OwnershipOption.Takeover"/>
    /// objects, and only while the owner is still the one this client sees, so of two requests at once the first
    /// wins. Everyone learns the owner; a request that lost raises <see cref="NetworkBehaviour.OnOwnershipTransferFailed"/>.
    /// </summary>
    public void RequestOwnership() => client?.ChangeOwner(this, client.localActor, takeover: true);

    /// <summary>Hands the object to a player (null: the room). Only its controller may.</summary>
    public void TransferOwnership(Player? player) => client?.ChangeOwner(this, player?.ActorNumber ?? 0, takeover: false);

    public override string ToString() => $"View {ViewID} on {gameObject.name}";
}
