/*
 * Checks that run-wide settings reach the running game from the right source: the settings store,
 * the properties of a joined room, or the scene environment. Options, store, network and render
 * settings are reached through statics that act on the current engine, so a test must make the
 * intended host current before it reads or writes. Stored values are put in place before the scene
 * loads or the getter runs, because that is when they are picked up.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Env;
using Cubeyard.Game.Shared;
using Cubeyard.Server.Hosting;
using Cubeyard.Tests.Support;
using Store = Cubeyard.Engine.Storage.Settings;
using static Cubeyard.Game.Tests.Env.SettingsKit;

namespace Cubeyard.Game.Tests.Env;

/// <summary>The run-wide options, the ground texture of the current world and the environment a scene is given.</summary>
public sealed class GlobalOptionsTests
{
    [Fact]
    public void A_stored_sensitivity_is_loaded_when_the_options_wake_and_each_engine_keeps_its_own()
    {
        using var first = new TestHost(Setup);
        using var second = new TestHost(Setup);
        first.Use();
        Store.SetFloat(GameSettings.Sensitivity.key, 4.25f);
        first.LoadScene("Bare");
        second.LoadScene("Bare");
        // Loading a scene leaves its host current, so this static call lands on the second engine.
        // The first must still hold the 4.25 it loaded, while the second takes 1.5 and also stores
        // it.
        GlobalOptions.SetSensetive(1.5f);

        first.Use();
        Assert.Equal(4.25f, GlobalOptions.sensitivity);
        second.Use();
        Assert.Equal(1.5f, GlobalOptions.sensitivity);
        Assert.Equal(1.5f, Store.GetFloat(GameSettings.Sensitivity.key));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(7, 7)]
    public void Offline_the_ground_texture_comes_from_the_store(int? stored, int expected)
    {
        OfflineService.Install();
        using var host = new TestHost();
        Network.OfflineMode = true;
        // With null the key stays absent, so the expected 0 is the default rather than a stored
        // value.
        if (stored is int s) Store.SetInt(GameSettings.MapTexture.key, s);
        Assert.Equal(expected, GlobalOptions.GetTextureMap());
    }

    [Fact]
    public void In_a_room_the_ground_texture_comes_from_the_room()
    {
        using var net = new NetworkTestRoom();
        TestHost ann = net.AddClient("Ann"), ben = net.AddClient("Ben");
        net.CreateAndJoin("Textured", new RoomOptions { CustomRoomProperties = new PropertyTable { [GameSettings.MapTexture.key] = 5 } }, ann, ben);
        ben.Use();
        // Ben's own store says 3 and the room says 5, so the result shows which source was read.
        Store.SetInt(GameSettings.MapTexture.key, 3);
        Assert.Equal(5, GlobalOptions.GetTextureMap());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_environment_gives_the_scene_its_sky_a_shadowed_light_and_the_clouds_choice(int? clouds, bool shown)
    {
        using var host = new TestHost(Setup);
        // With null nothing is stored and the clouds must show, as they do for a stored 1; a
        // stored 0 hides them.
        if (clouds is int c) Store.SetInt(GameSettings.Clouds.key, c);
        host.LoadScene(SceneName);
        host.Step();

        SkyManager3 sky = EngineObject.FindObjectOfType<SkyManager3>()!;
        Assert.Same(RenderSettings.skybox, sky.SkyboxMaterial);
        Assert.Same(Light.sun, sky.direction_light);
        Assert.Equal(LightShadows.Soft, Light.sun!.shadows);
        Assert.NotNull(Light.sun.GetComponent<ShadowHelper>());
        Assert.NotNull(EngineObject.FindObjectOfType<GlobalOptions>());
        Assert.Equal(shown, RenderSettings.clouds);
        Assert.Equal(SceneEnvironment.Day()._topColor, RenderSettings.skybox!.GetColor("_TopColor"));
        Assert.Equal(SceneEnvironment.Day()._middleColor, RenderSettings.skybox.GetColor("_MiddleColor"));
        Assert.Equal(0f, RenderSettings.skybox.GetFloat("_StarsExtinction"));
        Assert.Equal(SceneEnvironment.Day().light_color, Light.sun.color);
    }

    [Fact]
    public void The_game_content_registers_the_settings_panel()
    {
        using var host = new TestHost(GameContent.Register);
        Assert.NotNull(Resources.Load(SettingsPanel.TemplatePath));
    }
}
