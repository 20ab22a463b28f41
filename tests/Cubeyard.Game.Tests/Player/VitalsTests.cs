/*
 * Checks health, death, respawn, size and stance of the local player, together with the heart row,
 * chat lines, sounds and death screen that show them. Each test opens its own GameSession, acts on
 * the PlayerManager behind Me, and steps a frame where a result appears only later. The helpers
 * look everything up through the static Current managers, so they need a live session and follow
 * the player who is current at that moment. Queued sounds must be counted before the next step,
 * because a frame empties the queue.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Tests.Player;

public class VitalsTests
{
    /// <summary>
    /// Looked up on each use, so after a respawn it gives the new player. A test that needs the old
    /// one keeps it in a local first.
    /// </summary>
    private static PlayerManager Me => GameManager.Current!.player_data.player_manager!;

    private static string[] Chat() => GuiManager.Current!.chat!.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();

    /// <summary>
    /// Matches both the player's own source and the clip, so other sounds queued in the same frame
    /// do not count.
    /// </summary>
    private static int SoundsOf(PlayerManager p, AudioClip? clip)
        => AudioSource.pendingOneShots.Count(s => s.source == p.GetComponent<AudioSource>() && s.clip == clip);

    /// <summary>The heart row as letters, left to right: F full, H half, E empty.</summary>
    private static string Hearts()
    {
        HeartBar bar = GuiManager.Current!.heart_bar!;
        // An unknown sprite becomes a question mark, so the comparison fails visibly instead of
        // passing as one of the three states.
        return string.Concat(bar.heart_icons.Select(i => i.sprite == HeartIcons.full ? 'F' : i.sprite == HeartIcons.half ? 'H' : i.sprite == HeartIcons.empty ? 'E' : '?'));
    }

    /// <summary>
    /// 45 gives four full hearts and a remainder of 5, which is the half. 47 and 43 leave 7 and 3,
    /// so their fifth heart is empty, just as it would be at 40.
    /// </summary>
    [Theory]
    [InlineData(100, "FFFFFFFFFF")]
    [InlineData(45, "FFFFHEEEEE")]
    [InlineData(47, "FFFFEEEEEE")]
    [InlineData(43, "FFFFEEEEEE")]
    [InlineData(5, "HEEEEEEEEE")]
    [InlineData(0, "EEEEEEEEEE")]
    [InlineData(99, "FFFFFFFFFE")]
    [InlineData(95, "FFFFFFFFFH")]
    [InlineData(10, "FEEEEEEEEE")]
    public void Ten_points_make_a_heart_and_a_half_heart_shows_only_for_a_five(int hp, string shown)
    {
        using var game = new GameSession();
        // Drives the bar directly, without going through the player's health.
        GuiManager.Current!.heart_bar!.SetHp(hp);
        Assert.Equal(shown, Hearts());
    }

    /// <summary>
    /// Negative damage heals: 80 + 30 would be 110 and is held at 100. 99.5 is shown as 99, so the
    /// last heart is empty, and 0.5 is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, 70f, "FFFFFFFEEE")]
    [InlineData(80f, -30f, 100f, "FFFFFFFFFF")]
    [InlineData(100f, 0.5f, 99.5f, "FFFFFFFFFE")]
    [InlineData(50f, 49.5f, 0.5f, "EEEEEEEEEE")]
    [InlineData(20f, 500f, 0f, "EEEEEEEEEE")]
    public void Damage_keeps_health_within_0_to_100_and_the_hearts_show_it_truncated(float start, float damage, float left, string shown)
    {
        using var game = new GameSession();
        Me.hp = start;
        Me.TakeDamage(damage, "Bob");
        Assert.Equal(left, Me.hp);
        Assert.Equal(shown, Hearts());
        // Death depends on the real value, not on the hearts: at 0.5 the row is empty but the
        // player is alive.
        Assert.Equal(left <= 0f, Me.death);
    }

    [Fact]
    public void The_heart_row_starts_full_and_eating_refills_it_but_never_past_100()
    {
        using var game = new GameSession();
        Assert.Equal("FFFFFFFFFF", Hearts());
        Me.TakeDamage(55f, "Bob");
        Assert.Equal("FFFFHEEEEE", Hearts());
        Me.AddHp(30);
        Assert.Equal(75f, Me.hp);
        Assert.Equal("FFFFFFFHEE", Hearts());
        // Counted before the second meal, which would queue another sound in the same frame.
        Assert.Equal(1, SoundsOf(Me, Me.eat_sound));
        // 75 + 30 would be 105, so the cap applies.
        Me.AddHp(30);
        Assert.Equal(100f, Me.hp);
    }

    [Fact]
    public void Dying_happens_once_with_one_kill_line_the_death_property_and_one_death_event()
    {
        using var game = new GameSession();
        int deaths = 0;
        GameEvents.PlayerDied += () => deaths++;
        Network.NickName = "Ann";
        Me.TakeDamage(60f, "Bob");
        // 100 - 60 leaves 40, so this second hit is the fatal one and Bob is the name expected in
        // the chat.
        Me.TakeDamage(60f, "Bob");
        Assert.True(Me.death);
        Me.TakeDamage(60f, "Cid");
        // All three hits sound, including the one after death, and they are counted before the
        // step below empties the queue.
        Assert.Equal(3, SoundsOf(Me, Me.hit_sound));
        game.Step();
        // Comparing the whole list also proves that Cid's later hit added no second line. The
        // space at the end belongs to the text.
        Assert.Equal(new[] { "<color=green>Ann</color> was killed by <color=red>Bob</color> " }, Chat());
        Assert.Equal(1, deaths);
        Assert.True(PlayerProps.GetDeath(Network.LocalPlayer));
        Assert.Equal(0f, Me.hp);
    }

    [Fact]
    public void A_hit_on_a_dead_player_only_plays_the_hit_sound()
    {
        using var game = new GameSession();
        Me.TakeDamage(200f, "Bob");
        // Clears the sound of the fatal hit, so the count of 1 below belongs to the second hit
        // alone.
        game.Step();
        Me.TakeDamage(10f, "Bob");
        Assert.Equal(1, SoundsOf(Me, Me.hit_sound));
        Assert.Equal(0f, Me.hp);
        Assert.Single(Chat());
    }

    [Fact]
    public void At_death_controls_stop_and_the_death_camera_looks_at_the_body_while_the_dead_panel_shows()
    {
        using var game = new GameSession();
        // Puts the player into building mode, so that death has something to stop.
        game.hotbar.AddItem(1003);
        game.hotbar.UseItem(0);
        Cubeyard.Engine.UI.UiTesting.Click(game.hotbar.block_panel!.transform.Find("Shapes/Shapex1x2x")!.gameObject);
        // Without this check, the later one that building has ended could pass without building
        // ever having begun.
        Assert.True(game.build.is_building);
        GameObject player = game.player;
        Me.TakeDamage(100f, "DeathCollider");
        game.Step();

        Assert.False(game.build.is_building);
        Assert.False(Me.camera!.activeSelf);
        Assert.Same(Me.death_camera!.GetComponent<Camera>(), Camera.main);
        Assert.True(player.transform.Find("Figure")!.gameObject.activeSelf);
        // Find looks by path from the player's root, so null means the tag no longer hangs
        // directly under it.
        Assert.True(player.transform.Find("NameTag") is null, "the name tag moved to the head");
        Assert.False(player.GetComponent<PlayerControllerRigidbody>()!.enabled);
        Assert.False(player.GetComponent<WeaponManager>()!.enabled);
        // With its collider off, the body would fall through the ground if it were not kinematic.
        Assert.True(player.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(player.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(player.GetComponent<Animator>()!.GetBool(PlayerManager.DeathParameter));
        Assert.True(GuiManager.Current!.dead_panel!.activeSelf);
        // The cursor has to be free for the respawn button to be clicked.
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void God_mode_ignores_damage_without_a_sound()
    {
        using var game = new GameSession();
        Me.god = true;
        Me.TakeDamage(500f, "Bob");
        Assert.Equal(100f, Me.hp);
        Assert.False(Me.death);
        // Silence sets god mode apart from death, where a hit changes nothing but is still heard.
        Assert.Equal(0, SoundsOf(Me, Me.hit_sound));
    }

    [Fact]
    public void A_kill_zone_kills_a_full_health_player_and_names_itself_in_the_kill_line()
    {
        using var game = new GameSession();
        Network.NickName = "Ann";
        // This far along x there is no ground under the player, so it falls into the kill zone.
        game.MoveTo(new Vector3(CreativeMapScene.GroundSize, 0f, 0f));
        game.host.StepUntil(() => Me.death, 10f, "the fall into the kill zone");
        Assert.Equal(0f, Me.hp);
        game.Step();
        Assert.Contains("<color=green>Ann</color> was killed by <color=red>DeathCollider</color> ", Chat());
    }

    [Fact]
    public void The_respawn_button_works_two_seconds_after_death_once_and_the_new_player_comes_a_frame_later()
    {
        using var game = new GameSession();
        GameObject first = game.player;
        GuiManager gui = GuiManager.Current!;
        game.Step("the player dies", () => Me.TakeDamage(100f, "Bob"));
        game.Check("the dead panel shows with the respawn button not yet usable", () =>
        {
            Assert.True(gui.dead_panel!.activeSelf);
            Assert.False(gui.respawn_button!.interactable);
        });
        game.Step();
        game.Check("no crosshair over the death screen", () => Assert.False(gui.crosshair!.activeInHierarchy, "No crosshair over the death screen."));
        // 1.9 seconds stays just under the two-second delay and the 0.2 below goes just past it,
        // which pins the delay from both sides.
        game.host.StepSeconds(1.9f);
        game.Check("the button is still not usable", () => Assert.False(gui.respawn_button!.interactable));
        game.host.StepSeconds(0.2f);
        game.Check("the button is usable", () => Assert.True(gui.respawn_button!.interactable));

        game.Step("click respawn", () => UiTesting.Click(gui.respawn_button!.gameObject));
        game.Check("the panel goes at once, the button is spent and the old player stays for the frame", () =>
        {
            Assert.False(gui.dead_panel!.activeSelf);
            Assert.False(gui.respawn_button!.interactable);
            Assert.Same(first, GameManager.Current!.player);
        });
        game.Step();
        game.Check("a new player at full health, alive, seen through its own camera", () =>
        {
            // The variable still holds a reference, but the engine's equality treats a destroyed
            // object as null. NotSame below compares the references themselves.
            Assert.True(first == null);
            Assert.NotSame(first, GameManager.Current!.player);
            Assert.Equal(100f, Me.hp);
            Assert.False(Me.death);
            Assert.False(PlayerProps.GetDeath(Network.LocalPlayer));
            Assert.Same(Me.camera!.GetComponent<Camera>(), Camera.main);
            Assert.Equal("FFFFFFFFFF", Hearts());
            Assert.True(gui.crosshair!.activeInHierarchy);
        });
    }

    [Fact]
    public void The_jump_key_works_the_respawn_button_once_it_is_usable()
    {
        using var game = new GameSession();
        GameObject first = game.player;
        Me.TakeDamage(100f, "Bob");
        // Pressed too early, the key must do nothing; the panel is still up.
        game.Tap("Jump");
        Assert.True(GuiManager.Current!.dead_panel!.activeSelf);
        game.host.StepSeconds(2.1f);
        game.Tap("Jump");
        game.Step();
        Assert.False(GuiManager.Current!.dead_panel.activeSelf);
        Assert.True(first == null);
    }

    [Fact]
    public void Size_changes_scale_the_player_on_all_three_axes()
    {
        using var game = new GameSession();
        Me.ChangeSize(1.5f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), game.player.transform.localScale);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(11f)]
    public void A_size_that_is_not_a_finite_number_within_range_changes_nothing_and_the_player_still_moves(float size)
    {
        using var game = new GameSession();
        // Starting from 1.5 rather than the normal size shows that a refused value leaves the
        // scale alone and does not reset it.
        Me.ChangeSize(1.5f);
        Me.ChangeSize(size);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), game.player.transform.localScale);
        Vector3 before = game.player.transform.position;
        game.host.SetAxis("Vertical", 1f);
        game.host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(before, game.player.transform.position) > 0.5f, "the player walks on");
    }

    /// <summary>
    /// NaN taken into hp would make every later test against 0 false and the player could no longer
    /// die, so a normal fatal hit follows to prove it still works.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Damage_that_is_not_a_finite_number_is_ignored_and_the_player_can_still_die(float damage)
    {
        using var game = new GameSession();
        Me.TakeDamage(damage, "Bob");
        Assert.Equal(100f, Me.hp);
        Assert.False(Me.death);
        Assert.Equal(0, SoundsOf(Me, Me.hit_sound));
        Me.TakeDamage(100f, "Bob");
        Assert.True(Me.death);
    }

    [Fact]
    public void The_stance_follows_the_stance_events_until_the_player_object_goes()
    {
        using var game = new GameSession();
        // Keeps the first player's component, since Me moves on to the new one after the respawn.
        PlayerManager first = Me;
        GameEvents.RaisePlayerStateChanged(PlayerState.Sit);
        Assert.Equal(PlayerState.Sit, first.player_state);
        GameManager.Current!.Respawn(0f);
        game.Step(2);
        GameEvents.RaisePlayerStateChanged(PlayerState.Stand);
        // The old component still reads Sit, so it stopped listening when its object went. A
        // static event would otherwise go on calling a destroyed player.
        Assert.Equal(PlayerState.Sit, first.player_state);
        Assert.Equal(PlayerState.Stand, Me.player_state);
    }
}
