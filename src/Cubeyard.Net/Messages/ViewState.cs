using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Service: the last stream values an object's controller sent before the object was broken, for an object an undo
/// brought back. Every client reads them into the object, its controller included, which streams on from there.
/// </summary>
public sealed record ViewState(int ViewId, byte[] Values) : INetMessage
{
    public MessageType Type => MessageType.ViewState;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteBlob(Values);
    }

    public static ViewState Read(NetReader r) => new(r.ReadVarInt(), r.ReadBlob(Protocol.MaxPacketBytes));
}
