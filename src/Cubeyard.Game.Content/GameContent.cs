using Cubeyard.Engine.Hosting;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;

namespace Cubeyard.Game.Content;

/// <summary>Registers the game's scenes, templates and assets with an engine, the art first.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using (engine.Enter())
        {
            ArtLibrary.Register(engine);
            SettingsPanel.Register(engine);
            GameLayers.Setup(engine);
            VehicleContent.Register(engine);
            IconTemplates.Register(engine);
            BlockTemplates.Register(engine);
            MechanismTemplates.Register(engine);
            HitEffectTemplates.Register(engine);
            PlayerTemplate.Register(engine);
            PlayerListHud.Register(engine);
            HudTemplate.Register(engine);
            OtherTemplates.Register(engine);
            SaveTemplates.Register(engine);
            CreativeMapScene.Register(engine);
            KickScene.Register(engine);
            MenuScene.Register(engine);
        }
    }
}
