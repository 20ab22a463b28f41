/*
 * Checks how settings declared in GameSettings relate to the settings.json a player holds: the
 * keys, the fallback for bad values and the handling of a file that cannot be read. The file tests
 * write settings.json first, then call Menu, which runs an engine on that folder, loads the menu
 * scene and hands the live engine to a callback. State inside the game is asserted in the
 * callback, while log lines are asserted on the sink Menu returns after shutdown.
 */
using System.Reflection;
using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Env;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Net;

namespace Cubeyard.Game.Tests.Env;

/// <summary>The game's settings as players' files hold them: declared once, checked on the way in, and a file that cannot be read never lost.</summary>
public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder. This
    /// only forms a path; tests that need the folder create it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-settings-" + Guid.NewGuid().ToString("N"));
    private string SettingsFile => Path.Combine(folder, "config", "settings.json");

    public void Dispose()
    {
        // The declaration test never creates the folder, so a missing one is expected here. Other
        // failures still surface.
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Every_setting_is_declared_once_with_the_key_players_files_hold()
    {
        // Reflection gathers the public static fields whose type is Setting or derives from it,
        // then adds the key bindings. The comparison below is ordered, so a setting left out of
        // GameSettings.all, or listed twice, fails.
        Setting[] declared = typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(Setting).IsAssignableFrom(f.FieldType)).Select(f => (Setting)f.GetValue(null)!)
            .Concat(GameSettings.Keys).ToArray();
        Assert.Equal(declared, GameSettings.all);
        Assert.Equal(
            new[]
            {
                "Sensivity", "Shadow", "Clouds_test", "GraphicsQuality", "MapTexture", "Nickname", "Region", "ShareOnLan", "DeveloperMode", "SaveFile", "ConsoleWord", "TouchControls", "FrameTime", "ControlsShown",
                "ServerSearch", "ServerMode", "ServerPvP", "ServerFreePlaces", "ServerNoPassword", "ServerSort",
                "FieldOfView", "InterfaceScale", "InvertMouse", "FrameRateCap", "VSync", "MasterVolume", "EffectsVolume",
            }.Concat(InputActions.all.Select(a => "Keys." + a.name)),
            GameSettings.all.Select(s => s.key));
    }

    /// <summary>Starts the menu on an engine whose settings file is the folder's, runs the test's part and shuts down; no errors may be logged.</summary>
    private MemoryLogSink Menu(Action<GameEngine> play)
    {
        var engine = new GameEngine(new EngineOptions
        {
            dataFolder = Path.Combine(folder, "data"),
            configFolder = Path.Combine(folder, "config"),
            version = "1.0.0",
            seed = 1,
        });
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        try
        {
            engine.MakeCurrent();
            MenuTesting.Setup(engine);
            engine.LoadSceneNow("Menu");
            engine.Frame(1f / 60f);
            // The callback uses static lookups that take no engine argument, so this engine is
            // made current again after the frame.
            engine.MakeCurrent();
            play(engine);
        }
        finally
        {
            engine.Dispose();
        }
        // Checked after Dispose so that errors logged during shutdown count too. If the callback
        // throws, this is skipped and its own failure is reported.
        Assert.Empty(log.Errors);
        return log;
    }

    private static string Shown(string name) => UiTesting.Find(name).GetComponentInChildren<Text>()!.text;

    private static string Notice() => EngineObject.FindObjectOfType<MenuNotice>()!.shown;

    [Fact]
    public void Hand_edited_values_out_of_range_fall_back_to_their_defaults_with_a_warning_each()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        // Each entry wraps its value in a type name. The valid Nickname sits among the bad entries
        // to show that rejecting those leaves its neighbours intact.
        File.WriteAllText(SettingsFile, """
            {
              "Region": { "int": 99 },
              "Sensivity": { "float": 1000 },
              "GraphicsQuality": { "int": -3 },
              "Shadow": { "int": 7 },
              "Nickname": { "string": "Ann" }
            }
            """);
        MemoryLogSink log = Menu(engine =>
        {
            Assert.Equal("Region: EU", Shown("RegionButton"));
            Assert.Equal(2f, GlobalOptions.sensitivity);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            Assert.Equal("Ann", engine.Settings.GetString("Nickname"));
            Assert.NotEqual(99, engine.Settings.GetInt("Region"));
            Assert.False(engine.Settings.HasKey("Shadow"));
            Assert.Equal("", Notice());
        });
        string[] warnings = log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();
        foreach (string key in new[] { "Region", "Sensivity", "GraphicsQuality", "Shadow" })
            Assert.Single(warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_file_set_aside_is_named_in_one_log_line_and_one_notice_in_the_menu()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, """{ "Nickname": { "string": "Ann" }, "Nickname": { "string": "Bob" } }""");
        // The set-aside name is built from the file's last write time in UTC, so fixing the time
        // makes the name predictable: 03:04:05 becomes 030405.
        File.SetLastWriteTimeUtc(SettingsFile, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        const string aside = "settings.json.2026-01-02_030405.broken";

        MemoryLogSink log = Menu(engine =>
        {
            Assert.Contains(aside, Notice());
            // Back on the menu later in the same run: the player has been told.
            engine.LoadSceneNow("Menu");
            engine.Frame(1f / 60f);
            engine.MakeCurrent();
            Assert.Equal("", Notice());
        });
        // One match over both visits to the menu, so reloading the scene must not log the name
        // again.
        Assert.Single(log.Lines, l => l.message.Contains(aside, StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(folder, "config", aside)));

        // The next start finds a file it reads, and says nothing.
        log = Menu(_ => Assert.Equal("", Notice()));
        Assert.DoesNotContain(log.Lines, l => l.message.Contains(".broken", StringComparison.Ordinal));
    }
}
