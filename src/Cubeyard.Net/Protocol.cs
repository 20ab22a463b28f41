namespace Cubeyard.Net;

/// <summary>Facts every peer of the room service agrees on.</summary>
public static class Protocol
{
    /// <summary>The UDP port the room service listens on unless told otherwise.</summary>
    public const int DefaultPort = 27960;
}
