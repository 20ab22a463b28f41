namespace Cubeyard.Net.Codec;

/// <summary>Bytes that do not form a valid message. The receiver closes the connection that sent them.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message) { }
}
