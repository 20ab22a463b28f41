using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Env;

namespace Cubeyard.Game.Tests.Env;

/// <summary>A scene with the environment of the game's scenes, and the settings panel opened over it.</summary>
internal static class SettingsKit
{
    public const string SceneName = "Environment";

    public static void Setup(GameEngine engine)
    {
        SettingsPanel.Register(engine);
        engine.Scenes.Register(SceneName, () => SceneEnvironment.Create());
        engine.Scenes.Register("Bare", () => new GameObject("GlobalOptions").AddComponent<GlobalOptions>());
    }

    /// <summary>Opens the panel and runs a frame, so it has started and shows the current choices.</summary>
    public static Settings OpenPanel(Action step)
    {
        GameObject panel = EngineObject.Instantiate(Resources.Load(SettingsPanel.TemplatePath)!);
        step();
        return panel.GetComponent<Settings>()!;
    }

    public static T Widget<T>(string name) where T : class => UiTesting.Find(name).GetComponent<T>()!;

    /// <summary>Opens the graphics drop-down and picks an entry, as a player would.</summary>
    public static void ChooseGraphics(int entry)
    {
        UiTesting.Click("GraphicsDropdown");
        UiTesting.Click($"Item {entry}: {SettingsPanel.graphicsEntries[entry]}");
    }
}
