namespace Cubeyard.Net;

/// <summary>Facts every peer of the room service agrees on.</summary>
public static class Protocol
{
    /// <summary>The UDP port the room service listens on unless told otherwise.</summary>
    public const int DefaultPort = 27960;

    /// <summary>Changes whenever a message changes shape; a client with another number is refused.</summary>
    public const int Version = 11;

    /// <summary>View identifiers below this belong to objects built with a scene; above it, each actor owns a block of this size.</summary>
    public const int ViewsPerActor = 1_000_000;

    /// <summary>The largest actor number a room hands out, so that every actor's block of view identifiers fits an int.</summary>
    public const int MaxActorNumber = int.MaxValue / ViewsPerActor - 1;

    /// <summary>Packets are filled with messages up to this many bytes, so that most fit one datagram.</summary>
    public const int PacketTargetBytes = 1100;

    /// <summary>
    /// The largest unreliable packet (a stream batch) either side sends: it fits the smallest datagram the UDP
    /// transport starts with (1,024 bytes less its own header), so a batch of many objects goes in several.
    /// </summary>
    public const int MaxStreamPacketBytes = 1000;

    /// <summary>
    /// What the service relays into each member of a room, in bytes a second, from all the others together; each
    /// member may send an equal share of it. Clients pace what they send in a room to stay inside their share.
    /// </summary>
    public const int RoomRelayBytesPerSecond = 1024 * 1024;

    /// <summary>The largest message a client may send; the service refuses larger ones.</summary>
    public const int MaxClientMessageBytes = 64 * 1024;

    /// <summary>The largest packet either side accepts (a message and its framing).</summary>
    public const int MaxPacketBytes = 16 * 1024 * 1024;

    /// <summary>The longest nickname (and room name) in UTF-8 bytes that the service accepts by default.</summary>
    public const int MaxNameBytes = 64;

    /// <summary>The actor that owns room objects: no player.</summary>
    public const int RoomActor = 0;

    /// <summary>
    /// The client messages that count as its room requests: both ends count them, in a room, so that those lost with a
    /// dropped connection are sent again after the player comes back (see the protocol notes).
    /// </summary>
    public static bool IsRoomRequest(Messages.MessageType type) => type is Messages.MessageType.Instantiate or Messages.MessageType.Destroy
        or Messages.MessageType.Rpc or Messages.MessageType.ChangeOwner or Messages.MessageType.SetRoomProperties or Messages.MessageType.SetPlayerProperties
        or Messages.MessageType.SetRoomFlags or Messages.MessageType.Kick or Messages.MessageType.SetMaster or Messages.MessageType.LeaveRoom
        or Messages.MessageType.UndoEdits or Messages.MessageType.EditorsRequest or Messages.MessageType.InstantiateBatch;
}
