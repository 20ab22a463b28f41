namespace Cubeyard.Game.Persist;

/// <summary>A world as the legacy binary save keeps it: blocks, vehicles and mechanisms, each in save order.</summary>
public sealed class LegacyWorld
{
    public List<LegacyObject> blocks { get; } = new();
    public List<LegacyObject> vehicles { get; } = new();
    public List<LegacyObject> mechanisms { get; } = new();
}
