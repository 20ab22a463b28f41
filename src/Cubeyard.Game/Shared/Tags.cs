namespace Cubeyard.Game.Shared;

/// <summary>The object tags the game sets and looks for, each written once here.</summary>
public static class Tags
{
    /// <summary>The player object's root; hits and the death collider look for it.</summary>
    public const string Player = "Player";
    /// <summary>The camera the scene draws with.</summary>
    public const string MainCamera = "MainCamera";
    /// <summary>A vehicle and every collider of it, so the boarding ray and the orbit camera know them for the vehicle's.</summary>
    public const string Vehicle = "Vehicle";
    /// <summary>A placed block; the world save gathers blocks by it.</summary>
    public const string Block = "Block";
    /// <summary>A door or a sign.</summary>
    public const string Mechanism = "Mechanism";
    /// <summary>A piece of a broken block; the placement preview's trigger ignores it.</summary>
    public const string BlockPiece = "BlockParticle";
    /// <summary>The game scene's manager object.</summary>
    public const string GameManager = "GameManager";
    /// <summary>The map's ground.</summary>
    public const string Ground = "Ground";
}
