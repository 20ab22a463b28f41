/*
 * Exercises a vehicle's seat list, damage and removal, first on a single host with no room and
 * then in rooms of one or two clients. A seat holds an actor number, 0 means empty, and seat 0 is
 * the driver's. The tests use CountingVehicle because its deaths and removals counters can show
 * that something happened exactly once. In the shared tests Ann owns the vehicle: code runs as one
 * client inside On, and the network is stepped until the other client's copy shows the outcome.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Vehicles;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Vehicles;

public class VehicleTests
{
    /// <summary>
    /// Needs a live TestHost that has registered the vehicle templates, because the path is
    /// resolved through Resources.
    /// </summary>
    private static CountingVehicle Spawn(string path) =>
        EngineObject.Instantiate(Resources.Load(path)!, Vector3.zero, Quaternion.identity).GetComponent<CountingVehicle>()!;

    /// <summary>
    /// One seat number picks the one-seat template and any other count the three-seat one, so pass
    /// exactly one or three numbers. Seats are written straight into the list, bypassing AddPlayer,
    /// which lets a test start from any state, such as 5, 0, 9.
    /// </summary>
    private static CountingVehicle Local(TestHost host, params int[] seats)
    {
        CountingVehicle v = Spawn(seats.Length == 1 ? TestVehicles.OneSeat : TestVehicles.ThreeSeats);
        for (int i = 0; i < seats.Length; i++) v.players[i] = seats[i];
        return v;
    }

    /// <summary>
    /// The rows separate the queries from each other. With 0, 7, 9 only the driver's seat is free,
    /// so CanSit is true while CanSitPassenger is false. With a single 0 there is no passenger seat
    /// at all, so CanSitPassenger is false although the vehicle is empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, true, true, true, false)]
    [InlineData(new[] { 5, 0, 9 }, false, true, true, true)]
    [InlineData(new[] { 5, 7, 9 }, false, false, false, true)]
    [InlineData(new[] { 0, 7, 9 }, true, true, false, true)]
    [InlineData(new[] { 0 }, true, true, false, false)]
    [InlineData(new[] { 4 }, false, false, false, true)]
    public void Seat_queries_read_the_seat_list(int[] seats, bool driverSeatFree, bool anySeatFree, bool passengerSeatFree, bool occupied)
    {
        using var host = new TestHost(TestVehicles.Register);
        CountingVehicle v = Local(host, seats);
        Assert.Equal(seats.Length, v.seatCount);
        Assert.Equal(driverSeatFree, v.CanSitOnDriverPlace());
        Assert.Equal(anySeatFree, v.CanSit());
        Assert.Equal(passengerSeatFree, v.CanSitPassenger());
        Assert.Equal(occupied, v.PlayersInVehicle());
        // Outside a room the local player has no actor number, so nobody here is the driver.
        Assert.False(v.IsDriver());
    }

    [Fact]
    public void Seat_changes_take_the_first_matching_seat_and_leave_a_full_or_unmatched_list_alone()
    {
        using var host = new TestHost(TestVehicles.Register);
        CountingVehicle v = Local(host, 5, 0, 9);
        v.AddPlayer(7);
        Assert.Equal(new[] { 5, 7, 9 }, v.players);
        // The list is full now, so neither way of adding may push anyone out.
        v.AddPlayer(3);
        v.AddPlayerPassenger(3);
        Assert.Equal(new[] { 5, 7, 9 }, v.players);
        v.RemovePlayer(9);
        Assert.Equal(new[] { 5, 7, 0 }, v.players);
        v.RemovePlayer(4);
        Assert.Equal(new[] { 5, 7, 0 }, v.players);

        CountingVehicle empty = Local(host, 0, 0, 0);
        // The passenger search begins at seat 1, leaving the driver's seat at 0. Adding the same
        // number twice takes two seats, as duplicates are not rejected.
        empty.AddPlayerPassenger(2);
        empty.AddPlayerPassenger(2);
        Assert.Equal(new[] { 0, 2, 2 }, empty.players);
        empty.AddPlayer(8);
        Assert.Equal(new[] { 8, 2, 2 }, empty.players);
        // Only the first match is cleared, so 8, 2, 2 becomes 8, 0, 2.
        empty.RemovePlayer(2);
        Assert.Equal(new[] { 8, 0, 2 }, empty.players);

        CountingVehicle single = Local(host, 0);
        // With one seat there is nowhere for a passenger, so the call leaves the driver's seat
        // empty instead of falling back to it.
        single.AddPlayerPassenger(6);
        Assert.Equal(new[] { 0 }, single.players);
        single.AddPlayer(6);
        Assert.Equal(new[] { 6 }, single.players);
    }

    [Fact]
    public void A_vehicle_dies_once_when_its_health_runs_out_and_its_wreck_goes_after_the_timer()
    {
        using var host = new TestHost(TestVehicles.Register);
        CountingVehicle v = Local(host, 0, 0, 0);
        // A hit that is no number at all changes nothing.
        v.TakeDamage(float.NaN, "Ann");
        Assert.Equal(500f, v.hp);
        v.TakeDamage(499.9f, "Ann");
        Assert.False(v.destroyed);
        Assert.Equal(0, v.deaths);

        // In single precision 500 less 499.9 less 0.1 leaves about 0.000006 rather than exactly 0,
        // and the assertions need that remnant to count as dead.
        v.TakeDamage(0.1f, "Ann");
        Assert.True(v.destroyed);
        Assert.Equal(1, v.deaths);
        v.TakeDamage(50f, "Bob");
        Assert.Equal(1, v.deaths);
        Assert.True(v.hp < -49f, "damage keeps lowering the health after death");

        // Looks 0.1 s before the timer ends and 0.1 s after it, so the check does not hang on the
        // exact frame of removal.
        host.StepSeconds(v.destroy_timer - 0.1f);
        Assert.True(v != null, "the wreck went early");
        host.StepSeconds(0.2f);
        Assert.True(v == null, "the wreck is still there");
        // A removed engine object compares equal to null, but the C# instance is still there, so
        // its counter can be read.
        Assert.Equal(1, v!.removals);
    }

    /// <summary>
    /// This needs a room, since the local player has an actor number only there. The same death is
    /// tried from seat 0, which is emptied, and from seat 1, where nothing changes.
    /// </summary>
    [Fact]
    public void The_local_driver_dying_empties_the_drivers_seat_only()
    {
        using var net = new NetworkTestRoom(TestVehicles.Register);
        TestHost a = net.AddClient("Ann");
        net.CreateAndJoin("Room", a);
        On(a, () =>
        {
            var v = Network.Instantiate(TestVehicles.ThreeSeats, Vector3.zero, Quaternion.identity)!.GetComponent<CountingVehicle>()!;
            int me = Network.LocalPlayer.ActorNumber;
            v.players[0] = me;
            v.players[1] = 7;
            Assert.True(v.IsDriver());
            v.OnPlayerDeath();
            Assert.Equal(new[] { 0, 7, 0 }, v.players);
            Assert.False(v.IsDriver());

            v.players[0] = 7;
            v.players[1] = me;
            v.OnPlayerDeath();
            Assert.Equal(new[] { 7, me, 0 }, v.players);
        });
    }

    /// <summary>Ann owns the vehicle; Bob sees her copy through the stream and asks her by remote call.</summary>
    private static (NetworkTestRoom net, TestHost ann, TestHost bob, int viewId) SharedVehicle()
    {
        // Not disposed here: the caller receives the room and has to wrap it in a using block.
        var net = new NetworkTestRoom(TestVehicles.Register);
        TestHost ann = net.AddClient("Ann"), bob = net.AddClient("Bob");
        net.CreateAndJoin("Room", ann, bob);
        // The view id is the same on both clients, whereas each has its own vehicle object, so the
        // id is what gets passed around.
        int viewId = On(ann, () => Network.Instantiate(TestVehicles.ThreeSeats, Vector3.zero, Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID);
        net.StepUntil(() => On(bob, () => Find(viewId) is not null), what: "Bob's copy");
        return (net, ann, bob, viewId);
    }

    /// <summary>
    /// Searches the objects of the current client, so call it inside On. It gives null before the
    /// copy arrives and after the wreck is removed, and the waits rely on both.
    /// </summary>
    private static CountingVehicle? Find(int viewId) =>
        EngineObject.FindObjectsOfType<CountingVehicle>().FirstOrDefault(v => v.networkView.ViewID == viewId);

    [Fact]
    public void Only_the_owner_changes_seats_and_the_others_follow_its_stream()
    {
        var (net, ann, bob, id) = SharedVehicle();
        using (net)
        {
            int annActor = On(ann, () => Network.LocalPlayer.ActorNumber), bobActor = On(bob, () => Network.LocalPlayer.ActorNumber);
            On(bob, () =>
            {
                CountingVehicle copy = Find(id)!;
                // Called directly on a copy Bob does not own, these two change nothing, not even
                // locally.
                copy.AddPlayer(bobActor);
                copy.TakeDamage(100f, "Bob");
                Assert.Equal(new[] { 0, 0, 0 }, copy.players);
                Assert.Equal(500f, copy.hp);
                // The same requests sent as remote calls do work, because Ann's copy receives them
                // too and acts as owner. The passenger call puts Bob in seat 1, and 500 - 120
                // leaves 380 health.
                copy.networkView.RPC(nameof(Vehicle.AddPlayerPassenger), RpcTarget.All, bobActor);
                copy.networkView.RPC(nameof(Vehicle.TakeDamage), RpcTarget.All, 120f, "Bob");
            });
            net.StepUntil(() => On(ann, () => Find(id)!.players[1] == bobActor), what: "Ann to seat Bob");
            On(ann, () =>
            {
                CountingVehicle v = Find(id)!;
                v.AddPlayer(annActor);
                Assert.Equal(new[] { annActor, bobActor, 0 }, v.players);
                Assert.Equal(380f, v.hp);
                Assert.True(v.IsDriver());
            });
            net.StepUntil(() => On(bob, () => Find(id)!.players[0] == annActor && Find(id)!.hp == 380f), what: "Bob to read the seats and health");
            On(bob, () =>
            {
                Assert.Equal(new[] { annActor, bobActor, 0 }, Find(id)!.players);
                // IsDriver is relative to the local player: identical seats give true for Ann and
                // false for Bob.
                Assert.False(Find(id)!.IsDriver());
            });

            // Bob leaves the room; Ann, the owner, gives his seat back.
            On(bob, () => Network.LeaveRoom());
            net.StepUntil(() => On(ann, () => Find(id)!.players[1] == 0), what: "Ann to empty Bob's seat");
            Assert.Equal(new[] { annActor, 0, 0 }, On(ann, () => Find(id)!.players));
        }
    }

    [Fact]
    public void Hits_arriving_together_kill_the_vehicle_once_on_every_client_and_it_is_removed_once()
    {
        var (net, ann, bob, id) = SharedVehicle();
        using (net)
        {
            On(bob, () =>
            {
                NetworkView view = Find(id)!.networkView;
                // The second hit already takes 500 below zero, to -100, so the third reaches a
                // dead vehicle and must not count as another death.
                view.RPC(nameof(Vehicle.TakeDamage), RpcTarget.All, 300f, "Bob");
                view.RPC(nameof(Vehicle.TakeDamage), RpcTarget.All, 300f, "Bob");
                view.RPC(nameof(Vehicle.TakeDamage), RpcTarget.All, 300f, "Bob");
            });
            net.StepUntil(() => On(bob, () => Find(id)!.deaths == 1), what: "Bob to hear of the death");
            Assert.Equal(1, On(ann, () => Find(id)!.deaths));
            Assert.True(On(ann, () => Find(id)!.destroyed));
            // The owner decides; everyone knows.
            Assert.True(On(bob, () => Find(id)!.destroyed));
            // Keep both instances now, because Find returns null once the wreck is gone and the
            // counters are read after that.
            CountingVehicle annCopy = On(ann, () => Find(id)!), bobCopy = On(bob, () => Find(id)!);

            net.StepUntil(() => On(bob, () => Find(id) is null) && On(ann, () => Find(id) is null), what: "the wreck to go");
            // Extra steps give a second death or removal time to show up.
            net.Step(30);
            Assert.Equal((1, 1), (annCopy.deaths, bobCopy.deaths));
            Assert.Equal((1, 1), (annCopy.removals, bobCopy.removals));
        }
    }
}
