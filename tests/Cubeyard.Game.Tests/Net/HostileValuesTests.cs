/*
 * Has Ann send NaN or infinity to Bob in each way a peer can here: in an instantiation, in a
 * streamed position and in the arguments of a call. Each test first checks that Bob's copy of the
 * game is unchanged and then calls BobStillFalls, since one bad value taken into his physics could
 * stop everything in it from moving. The crate template is registered on each client through the
 * room's setup, so that Bob could make the object if he accepted it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Net;

/// <summary>
/// Values that are no numbers, sent by a peer, never reach the game: the others' physics keeps going
/// (a failure of it would be logged, and a logged error fails the test) and their players keep falling.
/// </summary>
public class HostileValuesTests
{
    private const string Crate = "Test/Crate";

    /// <summary>A moving box whose pose streams, kinematic so that nothing but its transform decides where it is.</summary>
    private static void RegisterCrate(TestHost host) => host.engine.Templates.Register(Crate, root =>
    {
        root.AddComponent<BoxCollider>().size = Vector3.one;
        root.AddComponent<Rigidbody>().isKinematic = true;
        NetworkTransformSync sync = root.AddComponent<NetworkTransformSync>();
        // The view sends only what it observes, so without this entry no pose would be streamed.
        root.AddComponent<NetworkView>().ObservedComponents = new List<Component> { sync };
    });

    /// <summary>
    /// Only x is bad, so a check that looks at y or z alone would let it through.
    /// </summary>
    private static readonly Vector3 NaNPoint = new(float.NaN, 1f, 0f);

    /// <summary>Drops Bob's player from a height onto the ground: it falls only if Bob's physics steps.</summary>
    private static void BobStillFalls(GameRoom room, TestHost bob)
    {
        var high = new Vector3(4f, CreativeMapScene.GroundTop + 6f, 4f);
        On(bob, () =>
        {
            GameManager.Current!.player!.transform.position = high;
            // Hands the new position to the physics before it steps, so that the fall starts from
            // the height.
            Physics.SyncTransforms();
        });
        room.StepSeconds(1.5f);
        float y = On(bob, () => GameManager.Current!.player!.transform.position.y);
        // The drop is from six units above the ground and must cover more than three. A y of NaN
        // fails as well, because comparisons with NaN are false.
        Assert.True(y < high.y - 3f, $"Bob's player hangs at {y}");
    }

    [Fact]
    public void An_object_instantiated_at_a_pose_of_no_number_is_not_made_on_the_others()
    {
        using var room = new GameRoom(GameRoom.Options(GameMode.Creative_Private), RegisterCrate, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        // Three separate ways in: a bad position, a bad rotation, and a sound pose with NaN in the
        // data sent along with it.
        On(ann, () => Network.Instantiate(Crate, NaNPoint, Quaternion.identity));
        On(ann, () => Network.Instantiate(Crate, Vector3.zero, new Quaternion(0f, float.PositiveInfinity, 0f, 1f)));
        On(ann, () => Network.Instantiate(Crate, new Vector3(2f, 3f, 2f), Quaternion.identity, 0, new object?[] { 1, float.NaN }));
        room.Step(10);
        // Players have a transform sync too, so they are left out; what remains would be crates.
        Assert.Empty(On(bob, () => EngineObject.FindObjectsOfType<NetworkTransformSync>().Where(s => s.GetComponent<PlayerManager>() is null).ToArray()));
        BobStillFalls(room, bob);
    }

    [Fact]
    public void A_streamed_position_of_no_number_is_not_taken_and_the_copy_stays_where_it_was()
    {
        using var room = new GameRoom(GameRoom.Options(GameMode.Creative_Private), RegisterCrate, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        int id = On(ann, () => Network.Instantiate(Crate, new Vector3(2f, 3f, 2f), Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID);
        // Bob needs a sound copy first, or there would be nothing for the bad stream to move.
        room.StepUntil(() => On(bob, () => EngineObject.FindObjectsOfType<NetworkView>().Any(v => v.ViewID == id)), "Bob's copy of the crate");
        // Set on Ann's own object, so the value reaches Bob by the ordinary stream.
        On(ann, () => EngineObject.FindObjectsOfType<NetworkView>().Single(v => v.ViewID == id).transform.position = NaNPoint);
        // Streams go out ten times a second of real time.
        Vector3 CopyOnBob() => On(bob, () => EngineObject.FindObjectsOfType<NetworkView>().Single(v => v.ViewID == id).transform.position);
        // Ends on either outcome, a refusal in Bob's log or a copy that took the NaN, so that the
        // check below reports a failure and not a timeout. The limit is huge because streams
        // follow real time and the number of steps is not known beforehand.
        room.net.StepUntil(() => bob.log.Lines.Any(l => l.message.Contains("not a finite number", StringComparison.Ordinal)) || float.IsNaN(CopyOnBob().x),
            int.MaxValue - 1, "Bob to refuse the stream or take it");
        Vector3 copy = CopyOnBob();
        // If the copy had taken the NaN, the distance would be NaN too and the comparison false.
        Assert.True(Vector3.Distance(copy, new Vector3(2f, 3f, 2f)) < 1e-3f, $"Bob's copy went to {copy}");
        BobStillFalls(room, bob);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_call_with_an_argument_of_no_number_is_dropped(float value)
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        // Ann makes the call on her copy of Bob's player, so it reaches Bob as damage to himself.
        On(ann, () => room.PlayerOf(ann, bob).networkView.RPC(nameof(PlayerManager.TakeDamage), RpcTarget.All, value, "Ann"));
        // This one goes to Ann's own player, and its effect would show on Bob's copy of her.
        On(ann, () => GameManager.Current!.player!.GetComponent<NetworkView>()!.RPC(nameof(PlayerManager.ChangeSize), RpcTarget.AllBuffered, value));
        room.Step(10);
        // Neither the damage nor the size may have been applied: Bob has all his 100 points and
        // Ann's copy its normal scale.
        Assert.Equal(100f, On(bob, () => GameManager.Current!.player_data.player_manager!.hp));
        Assert.Equal(Vector3.one, room.PlayerOf(bob, ann).transform.localScale);
        BobStillFalls(room, bob);
    }
}
