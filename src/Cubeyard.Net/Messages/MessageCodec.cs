/*
 * Turns a message into one type byte followed by its fields, and turns such bytes back into the
 * matching record. Write leaves the body to the message's own Write; Read takes the byte and hands
 * the same reader to the static Read of that type. No length is stored here: PacketBuilder puts
 * one before the encoded bytes, gives Read a reader bounded by it, and throws if bytes remain
 * afterwards. A new message therefore needs a Type, a Write and a Read that agree on field order,
 * and an arm in the switch.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Writes a message with its type byte and reads one back by that byte.</summary>
public static class MessageCodec
{
    /// <summary>
    /// Appends to what the writer already holds and does not reset it, so PacketBuilder.Add resets
    /// its scratch writer before each call, while Single passes a new one.
    /// </summary>
    public static void Write(NetWriter w, INetMessage message)
    {
        // The type goes first because Read must choose a decoder before it can interpret the body.
        // It has a single byte, so only values from 0 to 255 come back unchanged.
        w.WriteByte((byte)message.Type);
        message.Write(w);
    }

    /// <summary>Reads one message; throws <see cref="ProtocolException"/> for an unknown type or malformed body.</summary>
    public static INetMessage Read(NetReader r)
    {
        // Casting a number to an enum checks nothing, so an undefined type gets past this line and
        // is caught only by the last arm of the switch, which reports the number.
        var type = (MessageType)r.ReadByte();
        // Each arm starts at the first body byte. A type without an arm can still be written, but
        // reading it ends in the exception.
        return type switch
        {
            MessageType.Hello => Hello.Read(r),
            MessageType.Welcome => Welcome.Read(r),
            MessageType.Goodbye => Goodbye.Read(r),
            MessageType.Ping => Ping.Read(r),
            MessageType.Pong => Pong.Read(r),
            MessageType.LobbyRequest => LobbyRequest.Read(r),
            MessageType.LobbyState => LobbyState.Read(r),
            MessageType.RoomList => RoomList.Read(r),
            MessageType.LobbyStats => LobbyStats.Read(r),
            MessageType.CreateRoom => CreateRoom.Read(r),
            MessageType.JoinRoom => JoinRoom.Read(r),
            MessageType.JoinFailed => JoinFailed.Read(r),
            MessageType.RoomJoined => RoomJoined.Read(r),
            MessageType.PlayerJoined => PlayerJoined.Read(r),
            MessageType.PlayerLeft => PlayerLeft.Read(r),
            MessageType.MasterChanged => MasterChanged.Read(r),
            MessageType.LeaveRoom => LeaveRoom.Read(r),
            MessageType.LeftRoom => LeftRoom.Read(r),
            MessageType.SetNickName => SetNickName.Read(r),
            MessageType.NickChanged => NickChanged.Read(r),
            MessageType.SetRoomProperties => SetRoomProperties.Read(r),
            MessageType.RoomPropertiesChanged => RoomPropertiesChanged.Read(r),
            MessageType.SetPlayerProperties => SetPlayerProperties.Read(r),
            MessageType.PlayerPropertiesChanged => PlayerPropertiesChanged.Read(r),
            MessageType.SetRoomFlags => SetRoomFlags.Read(r),
            MessageType.RoomFlagsChanged => RoomFlagsChanged.Read(r),
            MessageType.Instantiate => Instantiate.Read(r),
            MessageType.Instantiated => Instantiated.Read(r),
            MessageType.Destroy => Destroy.Read(r),
            MessageType.Destroyed => Destroyed.Read(r),
            MessageType.Rpc => Rpc.Read(r),
            MessageType.RpcEvent => RpcEvent.Read(r),
            MessageType.StreamBatch => StreamBatch.Read(r),
            MessageType.StreamEvent => StreamEvent.Read(r),
            MessageType.ChangeOwner => ChangeOwner.Read(r),
            MessageType.OwnerChanged => OwnerChanged.Read(r),
            MessageType.Kick => Kick.Read(r),
            MessageType.SetMaster => SetMaster.Read(r),
            MessageType.Refused => Refused.Read(r),
            MessageType.TakeoverRefused => TakeoverRefused.Read(r),
            MessageType.UndoEdits => UndoEdits.Read(r),
            MessageType.EditsUndone => EditsUndone.Read(r),
            MessageType.EditorsRequest => EditorsRequest.Read(r),
            MessageType.EditorList => EditorList.Read(r),
            MessageType.ViewState => ViewState.Read(r),
            MessageType.Redirect => Redirect.Read(r),
            MessageType.InstantiateBatch => InstantiateBatch.Read(r),
            MessageType.InstantiatedBatch => InstantiatedBatch.Read(r),
            MessageType.ReplayStarted => ReplayStarted.Read(r),
            MessageType.ReplayFinished => ReplayFinished.Read(r),
            MessageType.ReconnectToken => ReconnectToken.Read(r),
            MessageType.Rejoin => Rejoin.Read(r),
            MessageType.Resumed => Resumed.Read(r),
            MessageType.Ack => Ack.Read(r),
            MessageType.PlayerConnection => PlayerConnection.Read(r),
            MessageType.LeavePlace => LeavePlace.Read(r),
            _ => throw new ProtocolException($"Unknown message type {(byte)type}."),
        };
    }
}
