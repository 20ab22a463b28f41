using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Player;

/// <summary>The skin materials, indexed by skin number.</summary>
public sealed class PlayerSkinsDataBase
{
    public Material[] skins = Array.Empty<Material>();
}
