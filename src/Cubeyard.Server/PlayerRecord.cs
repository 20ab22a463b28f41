namespace Cubeyard.Server;

/// <summary>A player's properties inside its room.</summary>
internal sealed class PlayerRecord
{
    public readonly Dictionary<string, object?> properties = new(StringComparer.Ordinal);
    public int propertyBytes;
}
