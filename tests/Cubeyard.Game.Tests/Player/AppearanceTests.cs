/*
 * Checks what one client shows of another client's player: body, skin, animation, held item, name
 * tag and size. Each test opens a GameRoom with Ann as room[0] and Bob as room[1], acts on the
 * owner's client, and steps the room until the viewer's copy shows the result. Code touching a
 * client's state runs through On, because statics such as GameManager.Current answer for the
 * client in use. The size tests add a third client to see what a late joiner receives.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Core;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Hotbar = Cubeyard.Game.Inventory.Inventory;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Player;

public class AppearanceTests
{
    private static Animator AnimatorOf(PlayerManager p) => p.GetComponent<Animator>()!;

    /// <summary>
    /// The search includes inactive children, so the outline is found even while the tag is hidden.
    /// </summary>
    private static Outline TagOutline(PlayerManager p) => p.GetComponent<SkinManager>()!.nick_name!.GetComponentInChildren<Outline>(true)!;

    [Fact]
    public void Other_players_see_a_dressed_body_with_its_name_over_its_head_and_none_of_its_controls()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        // The first argument is the client that looks, the second the client that owns the player:
        // this is Ann's body as Bob has it.
        PlayerManager annOnBob = room.PlayerOf(room[1], room[0]);
        SkinManager skin = annOnBob.GetComponent<SkinManager>()!;
        On(room[1], () =>
        {
            Assert.True(skin.skin!.activeSelf);
            Assert.Same(skin.head_root, skin.nick_name!.transform.parent);
            Assert.True(skin.nick_name.activeSelf);
            Assert.Equal("Ann", skin.nick_name.GetComponentInChildren<Text>()!.text);
            Assert.Same(skin.weapon_root_hand, skin.root_weapon!.parent);
            Assert.True(AnimatorOf(annOnBob).enabled);
            Assert.False(annOnBob.camera!.activeSelf);
            Assert.False(annOnBob.GetComponent<PlayerControllerRigidbody>()!.enabled);
            Assert.True(annOnBob.GetComponent<Rigidbody>()!.isKinematic);
            // Without teams the outline is a nearly opaque black; the team round below expects
            // team colours instead.
            Assert.Equal(new Color(0f, 0f, 0f, 0.85f), TagOutline(annOnBob).effectColor);
        });
        PlayerManager annOnAnn = room.PlayerOf(room[0], room[0]);
        On(room[0], () =>
        {
            // On her own client it is the other way round: her body is hidden and her camera is
            // on.
            Assert.False(annOnAnn.GetComponent<SkinManager>()!.skin!.activeSelf);
            Assert.True(annOnAnn.camera!.activeSelf);
        });
    }

    [Fact]
    public void The_body_wears_the_skin_its_owner_spawned_with()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        On(room[0], () =>
        {
            // The number is set before the respawn because the new body takes its skin when it
            // spawns.
            GameManager.Current!.skin_number = 2;
            GameManager.Current!.Respawn(0f);
        });
        // The respawn replaces Ann's body, so the wait looks for any body with skin 2, and
        // PlayerOf is asked only afterwards. A reference taken earlier would point to the old
        // body.
        room.StepUntil(() => On(room[1], () => EngineObject.FindObjectsOfType<SkinManager>().Any(s => s.skin_number == 2)), "Ann's new body on Bob");
        SkinManager skin = room.PlayerOf(room[1], room[0]).GetComponent<SkinManager>()!;
        On(room[1], () => Assert.All(skin.skin_mesh, r => Assert.Same(ArtLibrary.current.skins[2], r.material)));
    }

    [Fact]
    public void The_body_follows_its_owners_view_pitch_walking_jumping_and_sitting()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        PlayerManager annOnBob = room.PlayerOf(room[1], room[0]);
        Animator body = AnimatorOf(annOnBob);
        On(room[0], () =>
        {
            Transform eye = GameManager.Current!.player_data.player_manager!.camera!.transform;
            // The point lies tan 30° up for each unit forward, so the view is raised by 30
            // degrees, which is streamed as 30 / 90 = 1/3.
            GameManager.Current!.player!.GetComponent<PlayerControllerRigidbody>()!.Look(eye.position + new Vector3(0f, MathF.Tan(30f * Mathf.Deg2Rad), 1f) * 10f);
        });
        room.StepUntil(() => On(room[1], () => MathF.Abs(body.GetFloat(AnimationSync.BodyVerticalParameter) - 1f / 3f) < 0.01f), "the head raised by a third");

        // The wait above ran code on Bob's client, so Ann's is put in use again before her input
        // is set.
        room[0].Use();
        room[0].SetAxis("Vertical", 1f);
        // A fully pushed axis shows as exactly 0.5 on the body.
        room.StepUntil(() => On(room[1], () => body.GetFloat(AnimationSync.SpeedParameter)) == 0.5f, "the walk");
        room[0].Use();
        room[0].SetAxis("Vertical", 0f);
        room.StepUntil(() => On(room[1], () => body.GetFloat(AnimationSync.SpeedParameter)) == 0f, "the stop");

        room.StepSeconds(1f);
        room.Tap(room[0], "Jump");
        room.StepUntil(() => On(room[1], () => body.GetBool(AnimationSync.JumpParameter)), "the jump");
        // The flag is also false before the jump, so this wait means something only after the one
        // above has seen it set.
        room.StepUntil(() => On(room[1], () => !body.GetBool(AnimationSync.JumpParameter)), "the jump shown for one update");

        On(room[0], () => GameEvents.RaisePlayerStateChanged(PlayerState.Sit));
        room.StepUntil(() => On(room[1], () => body.GetBool(AnimationSync.SitParameter)), "the seat");
    }

    [Fact]
    public void The_body_holds_what_its_owner_holds_and_shows_its_shots()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        WeaponManager annOnBob = room.PlayerOf(room[1], room[0]).GetComponent<WeaponManager>()!;
        Animator body = annOnBob.GetComponent<Animator>()!;
        // Filling slot 0 is enough to put the item in her hand; no slot is selected here. Item 103
        // shows as the Scar.
        On(room[0], () => Hotbar.Current!.SetItem(0, 103));
        room.StepUntil(() => On(room[1], () => annOnBob.network_weapons[WeaponStats.Scar].activeSelf), "the rifle in the hand");
        On(room[1], () =>
        {
            // Exactly one weapon may be on, so the one held before must have been switched off.
            Assert.Single(annOnBob.network_weapons, w => w.activeSelf);
            Assert.Equal(WeaponStats.table[WeaponStats.Scar].thirdPersonPose, body.GetInteger(WeaponManager.WeaponTypeParameter));
            Assert.Equal(WeaponStats.table[WeaponStats.Scar].bodyTurn, body.GetFloat(WeaponManager.BodyHorizontalParameter));
        });

        room[0].Use();
        // Fire stays pressed until the release below, so the shoot flag can be seen on Bob before
        // its end is awaited.
        room[0].Press("Fire");
        room.StepUntil(() => On(room[1], () => body.GetBool(WeaponManager.ShootParameter)), "the shots");
        room[0].Use();
        room[0].Release("Fire");
        room.StepUntil(() => On(room[1], () => !body.GetBool(WeaponManager.ShootParameter)), "the end of the shots");

        On(room[0], () => Hotbar.Current!.SetItem(0, 1007));
        // activeInHierarchy also needs every parent of the block to be on, not just the block
        // itself.
        room.StepUntil(() => On(room[1], () => annOnBob.network_hand_objects[0].activeInHierarchy), "the block in the hand");
        On(room[1], () =>
        {
            // Only entry 0 stays on, so the rifle has gone from the hand. The comparison also
            // fixes the number of entries at six.
            Assert.Equal(new[] { true, false, false, false, false, false }, annOnBob.network_weapons.Select(w => w.activeSelf));
            Assert.Same(Cubeyard.Game.World.BuildManager.Current!.GetBlockMaterial(7), annOnBob.network_hand_objects[0].GetComponentInChildren<MeshRenderer>()!.material);
        });
    }

    [Fact]
    public void In_the_team_round_name_tags_are_outlined_in_the_team_colour()
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann", "Bob");
        // Each client checks the other's tag: Ann, first in the room, is red and Bob is blue.
        On(room[1], () => Assert.Equal(SkinManager.RedTeam, TagOutline(room.PlayerOf(room[1], room[0])).effectColor));
        On(room[0], () => Assert.Equal(SkinManager.BlueTeam, TagOutline(room.PlayerOf(room[0], room[1])).effectColor));
    }

    [Fact]
    public void A_player_joining_later_sees_the_others_at_the_size_they_set()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        On(room[0], () =>
        {
            ChatUnlock.Unlock();
            Cubeyard.Game.Ui.ChatManager.Current!.SendMessagePlayer("/set size 2");
        });
        // Bob must have the new size before Cid joins, so Cid meets a change that has already been
        // made.
        room.StepUntil(() => room.PlayerOf(room[1], room[0]).transform.localScale == new Vector3(2f, 2f, 2f), "Ann's size on Bob");
        TestHost cid = room.Join("Cid");
        // Nothing is stepped after the join, so the size must be in place when Join returns. Bob's
        // size of one shows that only Ann was scaled.
        Assert.Equal(new Vector3(2f, 2f, 2f), room.PlayerOf(cid, room[0]).transform.localScale);
        Assert.Equal(Vector3.one, room.PlayerOf(cid, room[1]).transform.localScale);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false: a test such as
    /// size &lt; min || size &gt; max would let it through. The others are too large, too small and
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(1000f)]
    [InlineData(0.001f)]
    [InlineData(-3f)]
    public void A_size_out_of_range_sent_by_a_peer_changes_the_player_on_no_client_nor_on_later_joiners(float size)
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        // Sent as a modified client would, past the console's own check.
        On(room[0], () => GameManager.Current!.player!.GetComponent<NetworkView>()!.RPC(nameof(PlayerManager.ChangeSize), RpcTarget.AllBuffered, size));
        // The steps give the call time to reach Bob. Being buffered, it is also replayed to Cid,
        // who must turn it down as well.
        room.Step(5);
        TestHost cid = room.Join("Cid");
        // Each client must have all three bodies before Ann's is looked up on it.
        room.StepUntil(() => room.clients.All(c => On(c, () => EngineObject.FindObjectsOfType<PlayerManager>().Length == 3)), "everyone to see Cid");
        foreach (TestHost c in room.clients) Assert.Equal(Vector3.one, room.PlayerOf(c, room[0]).transform.localScale);
        // Every body keeps being stepped: a scale the physics cannot take would log its failure on every step.
        room.StepSeconds(0.5f);
    }
}
