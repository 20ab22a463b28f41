/*
 * Plays building in rooms the way players do: put an item in a slot, aim, fire, then compare the
 * world on each client. PlaceBlock, PlaceDoor and Strike carry out one action on one client and
 * step the whole room so that messages can travel. Room objects are made and broken by the master
 * on a guest's behalf, while private ones answer to their owner. Waits are used where something
 * should happen, and a fixed number of steps where nothing should.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Net;

public class OnlineBuildingTests
{
    /// <summary>
    /// A spot on top of the ground; a block aimed here comes to rest at (2, 0, 2), as the first
    /// test checks.
    /// </summary>
    private static readonly Vector3 Ground = new(2f, CreativeMapScene.GroundTop, 2f);

    /// <summary>Picks a block item in slot 0, the shape, aims and fires.</summary>
    private static void PlaceBlock(GameRoom room, TestHost host, int itemId, BuildType shape, Vector3 aim)
    {
        On(host, () =>
        {
            // This fills slot 0 but does not select it, so it should be the slot in use; Strike
            // switches to slot 1.
            Cubeyard.Game.Inventory.Inventory.Current!.SetItem(0, itemId);
            Cubeyard.Game.Inventory.Inventory.Current!.SetBuildType(shape);
        });
        room.AimAt(host, aim);
        room.Tap(host, "Fire");
        // The shot is handled and its messages pass between the clients during these steps. A
        // guest's block may need longer, which is why callers still wait for it.
        room.Step(4);
    }

    private static void PlaceDoor(GameRoom room, TestHost host, Vector3 aim)
    {
        // Item 800 is the door. It is placed like a block but needs no shape to be chosen.
        On(host, () => Cubeyard.Game.Inventory.Inventory.Current!.SetItem(0, 800));
        room.AimAt(host, aim);
        room.Tap(host, "Fire");
        room.Step(4);
    }

    private static void Strike(GameRoom room, TestHost host, Vector3 aim)
    {
        On(host, () => Cubeyard.Game.Inventory.Inventory.Current!.SetItem(1, 100));
        // The tool must be in hand before aiming and striking; filling the slot alone would leave
        // the previous item in use.
        On(host, () => Cubeyard.Game.Inventory.Inventory.Current!.UseItem(1));
        room.AimAt(host, aim);
        host.Use();
        // The button is held over four steps and then released, so the blow has several frames to
        // land, unlike the short tap used for placing.
        host.Press("Fire");
        room.Step(4);
        // Stepping the room runs the other clients too, so this host is made current again before
        // its button is released.
        host.Use();
        host.Release("Fire");
        room.Step(4);
    }

    [Fact]
    public void In_shared_building_a_guest_asks_the_master_and_the_block_belongs_to_the_room_everywhere()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        // Item 1007 carries texture 7, the number checked on each client below.
        room.Step("Bob places a block", () => PlaceBlock(room, room[1], 1007, BuildType.x2x1x, Ground));
        room.Until("the block on both", () => room.BlocksOn(room[0]).Length == 1 && room.BlocksOn(room[1]).Length == 1);
        room.Check("the block is the room's, made by the master, alike everywhere", () =>
        {
            foreach (TestHost c in room.clients)
                On(c, () =>
                {
                    // Single also proves that no client holds a second copy, such as one Bob might
                    // have put up himself while waiting for the master.
                    Block b = EngineObject.FindObjectsOfType<Block>().Single();
                    Assert.Equal(new Vector3(2, 0, 2), b.transform.position);
                    Assert.Equal(7, b.block_texture);
                    // The block must use the very material object the build manager hands out, not
                    // an equal copy.
                    Assert.Same(BuildManager.Current!.GetBlockMaterial(7), b.material);
                    Assert.True(b.GetComponent<NetworkView>()!.IsRoomView);
                    // Ann entered first and is the master, so a room object counts as hers alone,
                    // even though Bob asked for it.
                    Assert.Equal(c == room[0], b.GetComponent<NetworkView>()!.IsMine);
                });
        });
        // A guest waits 0.2 seconds between placements.
        room.Step("Bob places a second block once the cooldown is over", () =>
        {
            room.StepSeconds(BuildManager.PlaceCooldown);
            room.AimAt(room[1], Ground + new Vector3(0, 0, 2));
            On(room[1], () => Cubeyard.Game.Inventory.Inventory.Current!.SetBuildType(BuildType.x2x1x));
            // The tap is not followed by a wait, so the next check looks while the cooldown is
            // still running.
            room.Tap(room[1], "Fire");
        });
        room.Check("Bob cools down", () => Assert.True(On(room[1], () => BuildManager.Current!.place_cooldown)));
        room.Step("Bob fires again at once", () =>
        {
            On(room[1], () => Cubeyard.Game.Inventory.Inventory.Current!.SetBuildType(BuildType.x1x2x));
            room.AimAt(room[1], Ground + new Vector3(-3, 0, 0));
            room.Tap(room[1], "Fire");
        });
        // A refused shot leaves Bob in building mode with the same aim, so after the cooldown
        // another tap is enough to place the block.
        room.Check("the shot is refused while cooling down", () => Assert.True(On(room[1], () => BuildManager.Current!.is_building), "refused while cooling down"));
        room.Step("Bob fires after the cooldown", () =>
        {
            room.StepSeconds(BuildManager.PlaceCooldown);
            room.Tap(room[1], "Fire");
        });
        // The refused shot must not count: the first block, the second and this last one make
        // three.
        room.Until("the third block", () => room.BlocksOn(room[0]).Length == 3);
    }

    [Fact]
    public void A_pickaxe_blow_by_a_guest_breaks_a_room_block_on_the_master_and_every_client_shows_the_effect()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        PlaceBlock(room, room[0], 1000, BuildType.x1x2x, new Vector3(0, CreativeMapScene.GroundTop, -3));
        room.StepUntil(() => room.BlocksOn(room[1]).Length == 1, "the block on the guest");
        Strike(room, room[1], new Vector3(0, 0.3f, -3.5f));
        room.StepUntil(() => room.BlocksOn(room[0]).Length == 0 && room.BlocksOn(room[1]).Length == 0, "the block gone everywhere");
        // Exactly one effect on each client: none is missing on the one that struck, and none is
        // doubled on the master, which removed the block.
        foreach (TestHost c in room.clients)
            Assert.Single(On(c, () => EngineObject.FindObjectsOfType<DestoyBlockParticle>()));
    }

    [Fact]
    public void Any_player_opens_a_shared_door_and_every_client_sees_it_open()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        PlaceDoor(room, room[0], new Vector3(0, CreativeMapScene.GroundTop, -3));
        room.StepUntil(() => room.MechanismsOn(room[1]).Length == 1, "the door on the guest");
        room.AimAt(room[1], new Vector3(0, 0.6f, -3f));
        On(room[1], () => GuiManager.Current!.UseMechanismButton());
        room.StepUntil(() => room.clients.All(c => room.MechanismsOn(c).Single().active), "the door open everywhere");
        // A refusal would arrive as a chat line, so an empty chat shows that Bob was allowed to
        // use a door Ann had placed.
        Assert.Empty(room.ChatOn(room[1]));
    }

    [Fact]
    public void A_sign_edited_by_a_guest_changes_on_its_owner_and_reaches_the_others_by_stream()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob", "Cid");
        On(room[0], () => BuildManager.Current!.SpawnBuildingMaster("MechanismSign", new Vector3(0, 0, -3), Quaternion.identity, true, 0));
        room.StepUntil(() => room.clients.All(c => room.MechanismsOn(c).Length == 1), "the sign everywhere");
        On(room[1], () =>
        {
            Mechanism sign = EngineObject.FindObjectsOfType<Mechanism>().Single();
            sign.SetSignText("Market");
            sign.SetColor(5);
            // Bob's own copy is still blank right after the call. The edit goes to the sign's
            // owner first and comes back with the owner's state, so code must not expect it to
            // apply at once.
            Assert.Equal("", sign.sign_text);
        });
        room.StepUntil(() => room.clients.All(c => On(c, () => EngineObject.FindObjectsOfType<Mechanism>().Single() is { sign_text: "Market", sign_color: 5 })), "the text everywhere");
        // Cid took no part in the edit; the colour number she received must also have been turned
        // into the panel's visible colour.
        On(room[2], () => Assert.Equal(MechanismTemplates.SignColors[5], EngineObject.FindObjectsOfType<Mechanism>().Single().panel!.color));
    }

    [Fact]
    public void In_private_building_blocks_and_doors_belong_to_their_placer_and_others_are_refused_with_a_warning()
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann", "Bob");
        room.Step("Bob places a block and a door", () =>
        {
            PlaceBlock(room, room[1], 1003, BuildType.x1x2x, new Vector3(0, CreativeMapScene.GroundTop, -3));
            // Without this pause the door would fall within the cooldown of the block just placed
            // and be refused.
            room.StepSeconds(BuildManager.PlaceCooldown);
            PlaceDoor(room, room[1], new Vector3(2, CreativeMapScene.GroundTop, -3));
        });
        room.Until("Bob's block and door on Ann", () => room.BlocksOn(room[0]).Length == 1 && room.MechanismsOn(room[0]).Length == 1);
        room.Check("the block is Bob's", () => Assert.Equal("Bob", On(room[0], () => room.BlocksOn(room[0]).Single().GetComponent<NetworkView>()!.Owner!.NickName)));

        room.Step("Ann strikes Bob's block and opens his door", () =>
        {
            Strike(room, room[0], new Vector3(0, 0.3f, -3.5f));
            room.AimAt(room[0], new Vector3(2, 0.6f, -3f));
            On(room[0], () => GuiManager.Current!.UseMechanismButton());
            // Both attempts should fail, so there is nothing to wait for; these steps give a wrong
            // change time to show and the warnings time to arrive.
            room.Step(10);
        });
        room.Check("both stay as they were and Ann alone is warned twice", () =>
        {
            Assert.Single(room.BlocksOn(room[0]));
            Assert.Single(room.BlocksOn(room[1]));
            // The door is read on Bob's client because he owns it, so a change that had been
            // accepted would appear there.
            Assert.False(room.MechanismsOn(room[1]).Single().active);
            string[] warnings = room.ChatOn(room[0]);
            // One warning for the blow and one for the door; holding the button during the blow
            // must not repeat the first.
            Assert.Equal(2, warnings.Length);
            Assert.All(warnings, w => Assert.Equal("You don't own this object (Owner: Bob)", w));
            Assert.Empty(room.ChatOn(room[1]));
        });

        // The same actions by the owner succeed, which shows that the refusals above came from
        // ownership and not from a poor aim.
        room.Step("Bob opens his own door", () =>
        {
            room.AimAt(room[1], new Vector3(2, 0.6f, -3f));
            On(room[1], () => GuiManager.Current!.UseMechanismButton());
        });
        room.Until("Bob's door open on Ann", () => room.MechanismsOn(room[0]).Single().active);
        room.Step("Bob strikes his own block", () => Strike(room, room[1], new Vector3(0, 0.3f, -3.5f)));
        room.Until("Bob's own block broken", () => room.BlocksOn(room[0]).Length == 0);
    }

    [Fact]
    public void In_the_team_round_doors_stay_shut_and_players_join_the_smaller_team()
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann", "Bob", "Cid");
        // Ann starts red, Bob goes to the empty blue side, and Cid, finding one against one, gets
        // red.
        Assert.Equal(new[] { Team.red, Team.blue, Team.red }, room.clients.Select(c => On(c, () => PlayerProps.GetTeam(Network.LocalPlayer))));
        On(room[1], () =>
        {
            Assert.True(GameManager.Current!.player!.transform.position.z > 30f, "blue waits at its own spawn");
            Assert.True(Cubeyard.Game.Inventory.Inventory.Current!.items[7].isEmpty);
            Assert.Equal(Team.blue, GameManager.Current!.player_data.player_manager!.team);
        });
        // Ann places the door as her own, so when it stays shut below, the reason is the game mode
        // and not a lack of ownership.
        On(room[0], () => BuildManager.Current!.SpawnBuildingPrivate("MechanismDoor", new Vector3(0, 0, -37), Quaternion.identity, BuildType.Door, 1));
        room.StepUntil(() => room.MechanismsOn(room[2]).Length == 1, "the door");
        room.AimAt(room[0], new Vector3(0, 0.6f, -37f));
        On(room[0], () => GuiManager.Current!.UseMechanismButton());
        // The door should not move, so the test lets ten steps pass before checking that it is
        // closed on all three clients.
        room.Step(10);
        Assert.All(room.clients, c => Assert.False(room.MechanismsOn(c).Single().active));
    }
}
