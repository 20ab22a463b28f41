/*
 * Plays single play and the scenes frame by frame and checks what is on screen and in the
 * managers: the spawned player, the hotbar, the ground material, the HUD panel that is up and the
 * active scene. Most tests take a GameSession, which already has a player in the creative map, and
 * read it through statics such as GameManager.Current, so those are fetched after the session is
 * built. Tests that build a bare TestHost install the offline service first, then create the host,
 * load a scene and step it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Tests.Core;

public class GameStartTests
{
    [Fact]
    public void Single_play_spawns_the_player_at_the_spawn_point_with_the_menu_opener_in_slot_7_and_slot_0_selected()
    {
        using var game = new GameSession();
        GameManager gm = GameManager.Current!;
        Assert.NotNull(gm.player);
        Assert.True(Vector3.Distance(gm.spawn_point.position, gm.player!.transform.position) < 0.2f);
        Assert.Equal("CreativeMenu", game.hotbar.items[7].name);
        Assert.Equal(0, game.hotbar.current_slot);
        Assert.All(game.hotbar.items.Take(7), i => Assert.True(i.isEmpty));
        Assert.False(gm.scene_camera!.activeSelf);
        Assert.Same(gm.player.GetComponent<Cubeyard.Game.Player.PlayerManager>(), gm.player_data.player_manager);
        Assert.True(GuiManager.Current!.gui_setup.main_panel!.activeSelf);
        Assert.Same(Camera.main, gm.player_data.player_manager!.camera!.GetComponent<Camera>());
    }

    [Fact]
    public void Without_a_stored_setting_the_ground_shows_texture_0_and_a_stored_one_is_used()
    {
        // The session is closed at the end of this block before the second host is built, because
        // both halves read the same static managers.
        using (var game = new GameSession())
            Assert.Same(BuildManager.Current!.GetBlockMaterial(0), GameManager.Current!.creative_map.material);

        OfflineServiceReady();
        using var host = new TestHost(GameContent.Register);
        // Texture 11 is stored before the scene loads, so the map finds it while starting. With
        // nothing stored, the first half expects texture 0.
        Settings.SetInt(GameSettings.MapTexture.key, 11);
        Network.OfflineMode = true;
        host.LoadScene(CreativeMapScene.Name);
        host.Step(2);
        Assert.Same(BuildManager.Current!.GetBlockMaterial(11), GameManager.Current!.creative_map.material);
    }

    [Fact]
    public void Respawn_replaces_the_player_object_on_the_next_frame_and_selects_the_current_slot_again()
    {
        using var game = new GameSession();
        GameManager gm = GameManager.Current!;
        // Slot 0 is already the current slot. Giving it item 101 makes the renewed selection
        // visible at the end, as local weapon 2 on the weapon manager.
        game.hotbar.SetItem(0, 101);
        GameObject first = gm.player!;
        gm.Respawn(0f);
        game.Step();
        // The local still holds its reference, so this can only be true through the engine's own
        // ==, which counts a destroyed object as null. Assert.Null would look at the bare
        // reference and fail.
        Assert.True(first == null, "the old player is gone after the next frame");
        GameObject second = gm.player!;
        Assert.NotSame(first, second);
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Equal(2, gm.player_data.weapon_manager!.current_local_weapon);
        Assert.Equal(new object?[] { gm.skin_number }, second.GetComponent<NetworkView>()!.InstantiationData);
    }

    [Fact]
    public void A_respawn_on_a_side_carries_the_team_and_leaves_the_hud_as_it_is()
    {
        using var game = new GameSession();
        GameManager gm = GameManager.Current!;
        // The car panel is put up first because it differs from what a plain respawn shows, so a
        // HUD reset by the team respawn would be noticed.
        GuiManager.Current!.SetGuiState(GuiState.Car);
        gm.Respawn(0f, gm.spawn_point, Cubeyard.Game.Shared.Team.blue);
        game.Step(2);
        Assert.Equal(new object?[] { gm.skin_number, (byte)Cubeyard.Game.Shared.Team.blue }, gm.player!.GetComponent<NetworkView>()!.InstantiationData);
        Assert.True(GuiManager.Current!.gui_setup.car_panel!.activeSelf);
        Assert.False(GuiManager.Current!.gui_setup.main_panel!.activeSelf);
        // Without a team the HUD goes back to the main panel, and the instantiation data shrinks
        // from skin and team to the skin alone.
        gm.Respawn(0f);
        game.Step(2);
        Assert.Single(gm.player!.GetComponent<NetworkView>()!.InstantiationData!);
        Assert.True(GuiManager.Current!.gui_setup.main_panel.activeSelf);
        Assert.False(GuiManager.Current!.gui_setup.car_panel.activeSelf);
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void Falling_off_the_map_kills_the_player_who_comes_back_at_the_spawn_point_through_the_respawn_button()
    {
        using var game = new GameSession();
        GameObject first = game.player;
        // A full GroundSize along x from the origin lies beyond the edge of the ground, so the
        // player falls.
        game.MoveTo(new Vector3(CreativeMapScene.GroundSize, 0f, 0f));
        // Waiting for the button covers the fall, the death and the time until a respawn is
        // allowed. A button that never becomes interactable fails here.
        game.host.StepUntil(() => GuiManager.Current!.respawn_button!.interactable, 10f, "the respawn button");
        UiTesting.Click(GuiManager.Current!.respawn_button!.gameObject);
        game.host.StepUntil(() => GameManager.Current!.player != first, 1f, "the respawn");
        Assert.True(Vector3.Distance(GameManager.Current!.spawn_point.position, GameManager.Current!.player!.transform.position) < 0.2f);
    }

    [Fact]
    public void Every_registered_template_builds_without_errors()
    {
        OfflineServiceReady();
        using var host = new TestHost(GameContent.Register);
        Network.OfflineMode = true;
        host.LoadScene(CreativeMapScene.Name);
        host.Step();
        // The list is copied first, so building objects cannot disturb the enumeration. The loop
        // asserts nothing itself: a template that throws while it is built fails the test.
        foreach (var template in host.engine.Templates.all.ToList())
        {
            GameObject go = EngineObject.Instantiate(template, new Vector3(0, 50, 0), Quaternion.identity);
            EngineObject.Destroy(go);
        }
        host.Step(2);
        Assert.Contains(host.engine.Templates.all, t => t.path == "Blocks/Blockx4x1x90");
    }

    [Theory]
    [InlineData(CreativeMapScene.Name)]
    [InlineData(KickScene.Name)]
    [InlineData(MenuScene.Name)]
    public void Every_scene_loads_and_runs_without_errors(string scene)
    {
        OfflineServiceReady();
        using var host = new TestHost(GameContent.Register);
        // The creative map is the one scene here that gets offline mode; the kick and menu scenes
        // run without it.
        if (scene == CreativeMapScene.Name) Network.OfflineMode = true;
        host.LoadScene(scene);
        host.Step(30);
        Assert.Equal(scene, host.engine.Scenes.activeScene.name);
    }

    [Fact]
    public void The_kick_scene_returns_to_the_menu_after_its_delay()
    {
        OfflineServiceReady();
        using var host = new TestHost(GameContent.Register);
        host.LoadScene(KickScene.Name);
        // Checks the delay from both sides: 0.1 before its end the kick scene must still be there,
        // and 0.2 later, 0.1 past the end, the menu must have replaced it.
        host.StepSeconds(KickScene.Delay - 0.1f);
        Assert.Equal(KickScene.Name, host.engine.Scenes.activeScene.name);
        host.StepSeconds(0.2f);
        Assert.Equal(MenuScene.Name, host.engine.Scenes.activeScene.name);
    }

    private static void OfflineServiceReady() => Cubeyard.Server.Hosting.OfflineService.Install();
}
