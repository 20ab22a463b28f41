using System.Collections.ObjectModel;

namespace Cubeyard.Engine.Networking;

/// <summary>A player of the current room, the local one included.</summary>
public sealed class Player
{
    private readonly NetworkSystem client;
    internal readonly PropertyTable properties = new();

    internal Player(NetworkSystem client, int actorNumber, string nickName, bool isLocal)
    {
        this.client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
        CustomProperties = new ReadOnlyDictionary<string, object?>(properties);
    }

    /// <summary>Unique within the room, from 1, never reused there.</summary>
    public int ActorNumber { get; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>
    /// The player's connection dropped and the service keeps its place (actor number, objects) while it tries to
    /// come back; its objects stand still meanwhile. For the local player: this client is reconnecting.
    /// </summary>
    public bool IsInactive { get; internal set; }

    public bool IsMasterClient => client.masterActor == ActorNumber && client.inRoom;

    /// <summary>This player's properties as the local client knows them.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties { get; }

    /// <summary>
    /// Merges keys into this player's properties; only the local player's own can be set (the service
    /// refuses others). The local copy changes at once; every client, this one included, is notified.
    /// </summary>
    public bool SetCustomProperties(PropertyTable changes) => client.SetPlayerProperties(this, changes);

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
