using Cubeyard.Engine.Hosting;

namespace Cubeyard.Game.Core;

/// <summary>Registers the game's scenes, templates and assets with an engine.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
