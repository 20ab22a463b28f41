namespace Cubeyard.Server;

/// <summary>What one player of a room has in the room's cache, held to the limits per sender.</summary>
internal sealed class SenderCache
{
    public int entries;
    public long bytes;

    /// <summary>Its buffered calls on views built with the scene: no object takes them away, so they go when the player leaves.</summary>
    public readonly List<CallRecord> sceneCalls = new();
}
