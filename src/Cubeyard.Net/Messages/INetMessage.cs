using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>A message of the room protocol: an immutable value that writes its own body.</summary>
public interface INetMessage
{
    MessageType Type { get; }

    void Write(NetWriter w);
}
