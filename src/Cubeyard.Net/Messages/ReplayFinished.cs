using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the cache replay is over; everything that follows is live traffic.</summary>
public sealed record ReplayFinished() : INetMessage
{
    public MessageType Type => MessageType.ReplayFinished;

    public void Write(NetWriter w)
    {
    }

    public static ReplayFinished Read(NetReader r) => new();
}
