using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>The game's icon: its own grass block, drawn as the inventory draws block icons.</summary>
public static class GameIcon
{
    /// <summary>The grass block's material index.</summary>
    private const int Grass = 11;

    /// <summary>The icon, <paramref name="size"/> pixels square, row 0 at the bottom like every texture.</summary>
    public static Texture2D Draw(int size) => BlockIcon.Draw(BlockTextures.Create(Grass), "Cubeyard", size);
}
