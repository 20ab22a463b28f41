/*
 * Checks when each client hears a car's engine and how loud it is. One client owns and simulates
 * the car, and its throttle and seats reach the other client through the network, so each change
 * made on the owner is followed by a wait on the other side. Objects are looked up by network view
 * id inside On, which selects the client whose copy is meant. The steps of the single test build
 * on each other: driver in, throttle up, driver out, then a passenger alone.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Vehicles;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Vehicles;

public class EngineSoundTests
{
    /// <summary>
    /// Runs as the setup for each engine in the room, so every client has the same ground under its
    /// copy of the car.
    /// </summary>
    private static void Content(GameEngine engine)
    {
        GameContent.Register(engine);
        using (engine.Enter())
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(500f, 1f, 500f);
        }
    }

    private static VH_Car? Car(int viewId) => EngineObject.FindObjectsOfType<VH_Car>().FirstOrDefault(c => c.networkView.ViewID == viewId);

    /// <summary>
    /// Throws when the client has no copy yet, so call it only after waiting for the car to appear.
    /// </summary>
    private static RDX_Audio_Network Sound(int viewId) => Car(viewId)!.GetComponent<RDX_Audio_Network>()!;

    // Streams go out ten times a second, every few frames.
    private static void Wait(NetworkTestRoom net, Func<bool> condition, string what) => net.StepUntil(condition, what: what);

    [Fact]
    public void Other_clients_hear_the_engine_while_anyone_sits_in_the_car_at_the_drivers_throttle()
    {
        using var net = new NetworkTestRoom(Content);
        TestHost ann = net.AddClient("Ann"), bob = net.AddClient("Bob");
        net.CreateAndJoin("Room", ann, bob);
        int id = On(ann, () => Network.Instantiate(CarTemplate.Path, Vector3.zero, Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID);
        Wait(net, () => On(bob, () => Car(id) is not null), "Bob's copy of the car");
        net.Step(10);
        // Only the owner simulates the car; the other copy follows the streamed pose.
        Assert.False(On(ann, () => Car(id)!.GetComponent<Rigidbody>()!.isKinematic));
        Assert.True(On(bob, () => Car(id)!.GetComponent<Rigidbody>()!.isKinematic));
        Assert.False(On(bob, () => Sound(id).isSoundOn));

        On(ann, () =>
        {
            VH_Car car = Car(id)!;
            // Seats the driver before switching the controls on; the owner's own sound is then on
            // at once, with no network wait.
            car.AddPlayer(Network.LocalPlayer.ActorNumber);
            car.EnableOrDisableController(true);
            Assert.True(Sound(id).isSoundOn);
            ann.SetAxis("Vertical", 1f);
        });
        Wait(net, () => On(bob, () => Sound(id).isSoundOn), "Bob to hear the engine start");
        Assert.Equal(2, On(bob, () => Car(id)!.GetComponentsInChildren<Engine.Audio.AudioSource>().Length));
        // Full throttle fades one source in and the other out. The margins of 0.05 allow for a
        // blend that only approaches its end values.
        Wait(net, () => On(bob, () => Sound(id).engineOnSource!.volume > 0.95f && Sound(id).engineOffSource!.volume < 0.05f), "Bob's engine to follow the throttle");
        On(bob, () => Assert.Equal(Sound(id).engineOnSource!.pitch, Sound(id).engineOffSource!.pitch));

        On(ann, () =>
        {
            ann.SetAxis("Vertical", 0f);
            VH_Car car = Car(id)!;
            car.RemovePlayer(Network.LocalPlayer.ActorNumber);
            car.EnableOrDisableController(false);
            Assert.False(Sound(id).isSoundOn);
        });
        Wait(net, () => On(bob, () => !Sound(id).isSoundOn), "Bob to hear the engine stop");

        // A passenger alone is enough for the others to hear it.
        int bobActor = On(bob, () => Network.LocalPlayer.ActorNumber);
        // The RPC seats Bob on every client while the car remains Ann's.
        On(bob, () => Car(id)!.networkView.RPC(nameof(Vehicle.AddPlayerPassenger), RpcTarget.All, bobActor));
        Wait(net, () => On(bob, () => Sound(id).isSoundOn), "the engine to start for a passenger");
        // The owner's copy stays silent with only a passenger aboard, unlike the copy on the
        // passenger's own client.
        Assert.False(On(ann, () => Sound(id).isSoundOn));
    }
}
