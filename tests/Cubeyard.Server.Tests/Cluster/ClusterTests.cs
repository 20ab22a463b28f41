/*
 * These tests start real nodes that find each other through one Redis, and drive them with raw
 * clients over UDP. A request for a room on another node is answered with a Redirect, which Follow
 * carries to the host together with its ticket. Nothing here happens in lockstep: Until polls the
 * clients and rechecks a condition until it holds or time runs out, so each step waits for its
 * effect before the next one depends on it. Nodes, clients and Redis are fields shared by the
 * helpers and are torn down together in Dispose.
 */
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Bots;
using Cubeyard.Tests.Support;
using static Cubeyard.Server.Tests.Cluster.ClusterNode;

namespace Cubeyard.Server.Tests.Cluster;

/// <summary>Two and three nodes in this process, each on its own UDP port, sharing a real Redis.</summary>
public sealed class ClusterTests : IDisposable
{
    private readonly RedisServer redis = new();
    private readonly List<ClusterNode> nodes = new();
    /// <summary>
    /// Waiting polls only the clients in this list. One left out would receive nothing, and a wait
    /// on it would run into its timeout.
    /// </summary>
    private readonly List<RawClient> clients = new();

    public void Dispose()
    {
        foreach (RawClient c in clients) c.transport.Dispose();
        // Nodes go before Redis, as a node stopping cleanly takes its records out of the
        // directory. One that a test has already killed or stopped returns at once from Dispose.
        foreach (ClusterNode n in nodes) n.Dispose();
        redis.Dispose();
    }

    /// <summary>
    /// The node is added to the list both for the teardown and because AllNodesListed asks every
    /// node in it.
    /// </summary>
    private ClusterNode Node()
    {
        var node = new ClusterNode(redis);
        nodes.Add(node);
        return node;
    }

    private RawClient Connect(ClusterNode node, string nick)
    {
        // The library gives up a connection that is not accepted within a few seconds; on a machine busy enough to
        // starve the node for that long, the client tries again, as a player would.
        for (int attempt = 1; ; attempt++)
        {
            RawClient c = node.Connect(nick);
            // The client must be in the list before the wait, since the welcome arrives only by
            // polling.
            clients.Add(c);
            Until(() => c.Has<Welcome>() || c.disconnected, clients);
            if (c.Has<Welcome>()) return c;
            // A connection given up on leaves the list, so later waits no longer poll it.
            clients.Remove(c);
            if (attempt == 3) throw new TimeoutException($"{nick} was never welcomed by the node.");
        }
    }

    private void WaitFor(Func<bool> condition, double seconds = 30) => Until(condition, clients, seconds);

    /// <summary>
    /// Mode is set as a property and named again in the list after it; the lobby test reads it back
    /// from another node's room list.
    /// </summary>
    private static CreateRoom Create(string name, string? password = null, byte[]? ticket = null)
        => new(name, 8, true, true, new Dictionary<string, object?> { ["Mode"] = "Creative_Free" }, ["Mode"], password, ticket);

    /// <summary>Follows a redirect as the game does: a new connection to the host, then the same request with the ticket.</summary>
    private RawClient Follow(RawClient from, string nick, INetMessage again)
    {
        // The latest redirect is taken, so a test that asks twice on one connection has to clear
        // the first answer before it waits for the second.
        Redirect r = from.Last<Redirect>();
        var c = new RawClient(new UdpClientTransport(r.Host, r.Port));
        clients.Add(c);
        // The nick and version must be those of the first connection, because the ticket is bound
        // to them. The request is copied with the ticket added, and the password goes along again
        // for the host to check.
        c.Send(new Hello(Cubeyard.Net.Protocol.Version, "v1", nick), again switch
        {
            JoinRoom j => j with { Ticket = r.Ticket },
            CreateRoom cr => cr with { Ticket = r.Ticket },
            _ => again,
        });
        return c;
    }

    /// <summary>
    /// Holds the time of each client's last lobby request in milliseconds, so that Shows can be
    /// called on every turn of a wait.
    /// </summary>
    private readonly Dictionary<RawClient, long> lastAsked = new();

    /// <summary>Asks the lobby again a few times a second, as a player refreshing the list; whether its last page lists all of <paramref name="rooms"/> and none of <paramref name="absent"/>.</summary>
    private bool Shows(RawClient c, string[] rooms, string[]? absent = null)
    {
        // Until rechecks about every 2 ms, so without this limit of one request per 250 ms a wait
        // would flood the node.
        if (!lastAsked.TryGetValue(c, out long at) || Environment.TickCount64 - at > 250)
        {
            c.Send(new LobbyRequest(true));
            lastAsked[c] = Environment.TickCount64;
        }
        if (!c.Has<RoomList>()) return false;
        // Only the newest page counts. Earlier pages still name rooms that have gone since, so
        // searching all of them would make the check for absent rooms fail forever.
        var names = c.Last<RoomList>().Rooms.Select(e => e.Name).ToHashSet();
        return rooms.All(names.Contains) && (absent ?? []).All(n => !names.Contains(n));
    }

    /// <summary>
    /// Every node must see the full count, itself included, before a test relies on redirects or on
    /// the choice of a node.
    /// </summary>
    private void AllNodesListed(int count) => WaitFor(() => nodes.All(n => n.directory.View.Nodes.Count == count));

    [Fact]
    public void A_room_created_on_one_node_is_joined_from_another_through_a_redirect_and_its_password_is_checked_by_its_host()
    {
        ClusterNode a = Node(), b = Node();
        AllNodesListed(2);
        RawClient ann = Connect(a, "Ann");
        ann.Send(Create("Castle", "sesame"));
        WaitFor(() => ann.Has<RoomJoined>());
        Assert.Equal(1, a.service.RoomCount);
        // Waits until node B has read the room into its own view, so the redirect here comes from
        // that view; the direct lookup in Redis has its own test below.
        WaitFor(() => b.directory.View.Rooms.GetValueOrDefault("v1")?.Any(r => r.Entry.Name == "Castle") == true);

        RawClient bob = Connect(b, "Bob");
        bob.Send(new JoinRoom("Castle", "wrong"));
        WaitFor(() => bob.Has<Redirect>());
        // B redirects even with the wrong password: it does not judge it, and only the host
        // answers with WrongPassword.
        Assert.Equal((false, "Castle", a.Port), (bob.Last<Redirect>().Create, bob.Last<Redirect>().Room, bob.Last<Redirect>().Port));
        RawClient wrong = Follow(bob, "Bob", new JoinRoom("Castle", "wrong"));
        WaitFor(() => wrong.Has<JoinFailed>());
        Assert.Equal(RoomRefusal.WrongPassword, wrong.Last<JoinFailed>().Code);

        // Without clearing, the first redirect would satisfy the next wait at once and Follow
        // would take the old ticket.
        bob.Clear();
        bob.Send(new JoinRoom("Castle", "sesame"));
        WaitFor(() => bob.Has<Redirect>());
        RawClient there = Follow(bob, "Bob", new JoinRoom("Castle", "sesame"));
        WaitFor(() => there.Has<RoomJoined>() && ann.Has<PlayerJoined>());
        there.Send(new Rpc(5, "Hi", RpcTargetCode.Others, 0, ValueBlob.Encode(["from Bob"])));
        WaitFor(() => ann.Has<RpcEvent>());
        // The node that was asked only points the way and keeps no room of its own.
        Assert.Equal(0, b.service.RoomCount);
    }

    [Fact]
    public void New_rooms_go_to_the_least_loaded_node_and_the_bots_follow_the_redirects()
    {
        ClusterNode a = Node(), b = Node(), c = Node();
        AllNodesListed(3);
        // The bots create through node A alone: A takes the first room, then the emptier nodes get the next ones.
        var options = BotOptions.Parse(["--server", $"127.0.0.1:{a.Port}", "--rooms", "3", "--clients", "6", "--rate", "5", "--seconds", "1", "--version", "v1"], out _)!;
        var run = new BotRun(options, _ => { });
        BotReport report = null!;
        // Run blocks until the bots are done, so it gets its own thread and the wait bounds it to
        // 60 seconds. The report is assigned before the thread ends, so it is set once IsAlive is
        // false.
        var thread = new Thread(() => report = run.Run());
        thread.Start();
        WaitFor(() => !thread.IsAlive, 60);
        Assert.Empty(report.Errors);
        Assert.Equal(6, report.InRooms);
        Assert.True(report.Redirects >= 2, $"{report.Redirects} redirects");
        // Rooms are counted from each node's log, as a room may have closed again by the time the
        // bots are done.
        int[] created = nodes.Select(n => n.Lines().Count(l => l.Contains("\" created by"))).ToArray();
        Assert.Equal(3, created.Sum());
        // Asks for at least two nodes with rooms, not for exactly one room on each, since the
        // loads a node knows of its neighbours lag a little behind.
        Assert.True(created.Count(n => n > 0) >= 2, $"rooms made per node: {string.Join(", ", created)}");
    }

    [Fact]
    public void The_lobby_of_any_node_lists_the_rooms_of_all_and_the_whole_clusters_counts()
    {
        ClusterNode a = Node(), b = Node(), c = Node();
        AllNodesListed(3);
        // Each node's own client creates there: a tie of loads keeps the room on the node asked.
        foreach (var (node, i) in nodes.Select((n, i) => (n, i)))
        {
            RawClient maker = Connect(node, $"Maker{i}");
            maker.Send(Create($"Room{i}"));
            // Either answer is fine: if the loads seen at that moment differ, the room is made
            // elsewhere after a redirect. The test needs three rooms in the cluster, not one on
            // each node.
            WaitFor(() => maker.Has<RoomJoined>() || maker.Has<Redirect>());
            if (maker.Has<Redirect>()) Follow(maker, $"Maker{i}", Create($"Room{i}"));
        }
        WaitFor(() => nodes.Sum(n => n.service.RoomCount) == 3);
        RawClient watcher = Connect(c, "Watcher");
        watcher.Send(new LobbyRequest(true));
        // The player count is compared with the sum of connections taken afresh on each turn,
        // because the makers and the watcher count too and the published numbers trail the real
        // ones.
        WaitFor(() => Shows(watcher, ["Room0", "Room1", "Room2"])
            && watcher.Has<LobbyStats>() && watcher.Last<LobbyStats>() is { Rooms: 3 } stats && stats.PlayersOnline == nodes.Sum(n => n.service.ConnectionCount));
        Assert.Contains(watcher.All<RoomList>().SelectMany(l => l.Rooms), e => e.Name == "Room0" && e.Properties.GetValueOrDefault("Mode") as string == "Creative_Free");
    }

    [Fact]
    public void A_join_right_after_a_create_on_another_node_is_looked_up_there_and_a_missing_room_is_not_found()
    {
        ClusterNode a = Node(), b = Node();
        AllNodesListed(2);
        RawClient ann = Connect(a, "Ann"), bob = Connect(b, "Bob");
        ann.Send(Create("Fresh"));
        WaitFor(() => ann.Has<RoomJoined>());
        // No waiting for the next read of the directory: the node asks Redis for a room its last read lacks.
        bob.Send(new JoinRoom("Fresh", null));
        // Waiting for either answer lets a failed lookup show at the assertion below with its
        // message, instead of as a timeout.
        WaitFor(() => bob.Has<Redirect>() || bob.Has<JoinFailed>());
        Assert.True(bob.Has<Redirect>(r => r.Port == a.Port), "Bob is sent to Ann's node");
        RawClient cy = Connect(b, "Cy");
        cy.Send(new JoinRoom("Nowhere", null));
        WaitFor(() => cy.Has<JoinFailed>());
        // A name that neither the view nor Redis knows is refused by the node asked, without a
        // redirect.
        Assert.Equal(RoomRefusal.NotFound, cy.Last<JoinFailed>().Code);
    }

    [Fact]
    public async Task A_node_that_stops_cleanly_takes_its_records_out_at_once()
    {
        ClusterNode a = Node(), b = Node();
        AllNodesListed(2);
        RawClient bea = Connect(b, "Bea");
        bea.Send(Create("Leaving"));
        WaitFor(() => bea.Has<RoomJoined>());
        WaitFor(() => a.directory.View.Rooms.GetValueOrDefault("v1")?.Any(r => r.Entry.Name == "Leaving") == true);
        // Proves that the lookup finds the host while B runs; otherwise the null after the stop
        // would show nothing.
        Assert.Equal(b.Id, (await a.directory.FindHostAsync("v1", "Leaving"))?.Id);
        b.Dispose();
        // Straight after the stop, with the node's record still far from expiring: nothing of it is left.
        Assert.Null(await a.directory.FindHostAsync("v1", "Leaving"));
        Assert.Contains(b.Lines(), l => l.Contains("Left the room directory"));
    }

    [Fact]
    public void A_node_restarted_from_its_state_file_lists_its_rooms_in_the_cluster_again_and_keeps_their_names()
    {
        string folder = Directory.CreateTempSubdirectory("cubeyard-cluster-").FullName;
        string stateFile = Path.Combine(folder, "server-rooms.bin");
        try
        {
            ClusterNode a = Node(), b = Node();
            AllNodesListed(2);
            RawClient ann = Connect(a, "Ann");
            ann.Send(Create("Castle"));
            // The token is needed for the rejoin further down, so the node may not stop before it
            // has arrived.
            WaitFor(() => ann.Has<RoomJoined>() && ann.Has<ReconnectToken>());
            a.StopWithState(stateFile);
            WaitFor(() => ann.disconnected);
            Assert.Equal(ServiceDisconnectReason.Restarting, ann.Last<Goodbye>().Reason);

            var again = new ClusterNode(redis, stateFile: stateFile);
            nodes.Add(again);
            // The id of the new node is checked as well as the name, so a record left by the
            // stopped node cannot satisfy the wait.
            WaitFor(() => b.directory.View.Rooms.GetValueOrDefault("v1")?.Any(r => r.Entry.Name == "Castle" && r.Node == again.Id) == true);
            RawClient bob = Connect(b, "Bob");
            // The name is claimed for the whole cluster again, so even a create through the other
            // node is refused.
            bob.Send(Create("Castle"));
            WaitFor(() => bob.Has<JoinFailed>());
            Assert.Equal(RoomRefusal.RoomExists, bob.Last<JoinFailed>().Code);

            var back = new RawClient(new UdpClientTransport("127.0.0.1", again.Port));
            clients.Add(back);
            // Ann returns straight to the new node with the actor number and token from before the
            // stop. Resumed shows that the state file carried enough to recognise her place in the
            // room.
            back.Send(new Hello(Cubeyard.Net.Protocol.Version, "v1", "Ann"), new Rejoin("Castle", ann.Last<RoomJoined>().LocalActor, ann.Last<ReconnectToken>().Token, ReconnectTests.Counted(ann)));
            WaitFor(() => back.Has<Resumed>() || back.Has<JoinFailed>());
            Assert.True(back.Has<Resumed>());
            bob.Send(new JoinRoom("Castle", null));
            WaitFor(() => bob.Has<Redirect>());
            // The redirect must lead to the restarted node's port, not to the port Ann first used.
            Assert.Equal(again.Port, bob.Last<Redirect>().Port);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Two_nodes_creating_the_same_name_at_once_make_one_room()
    {
        ClusterNode a = Node(), b = Node();
        AllNodesListed(2);
        RawClient ann = Connect(a, "Ann"), bob = Connect(b, "Bob");
        ann.Send(Create("Same"));
        bob.Send(Create("Same"));
        // Which of the two wins is open, and either may be redirected first, so the wait takes any
        // of the three answers.
        WaitFor(() => new[] { ann, bob }.All(c => c.Has<RoomJoined>() || c.Has<JoinFailed>() || c.Has<Redirect>()));
        // ToArray matters: a lazy query would call Follow again, and open new connections, each
        // time it is enumerated.
        RawClient[] redirected = new[] { ann, bob }.Where(c => c.Has<Redirect>()).Select(c => Follow(c, c == ann ? "Ann" : "Bob", Create("Same"))).ToArray();
        WaitFor(() => redirected.All(c => c.Has<RoomJoined>() || c.Has<JoinFailed>()));
        // A redirected client has neither joined nor failed on its first connection, so adding its
        // second one counts each player once.
        RawClient[] all = [ann, bob, .. redirected];
        Assert.Equal(1, all.Count(c => c.Has<RoomJoined>()));
        Assert.Equal(1, all.Count(c => c.Has<JoinFailed>(f => f.Code == RoomRefusal.RoomExists)));
        // The messages could agree while both nodes held a room, so the rooms themselves are
        // counted too.
        Assert.Equal(1, a.service.RoomCount + b.service.RoomCount);
    }

    [Fact]
    public void A_killed_node_leaves_the_list_when_its_heartbeat_expires_and_the_others_play_on()
    {
        ClusterNode a = Node(), b = Node();
        AllNodesListed(2);
        RawClient ann = Connect(a, "Ann");
        ann.Send(Create("Stays"));
        WaitFor(() => ann.Has<RoomJoined>());
        // Ann and Amy are both on A before Bea asks, which makes B the less loaded node and keeps
        // her room there. The kill below needs that room to be on B.
        RawClient amy = Connect(a, "Amy"), bea = Connect(b, "Bea");
        amy.Send(new JoinRoom("Stays", null));
        bea.Send(Create("Goes"));
        WaitFor(() => amy.Has<RoomJoined>() && (bea.Has<RoomJoined>() || bea.Has<Redirect>()));
        Assert.True(bea.Has<RoomJoined>(), "Bea's room stays on her own node, the less loaded one");
        RawClient watcher = Connect(a, "Watcher");
        watcher.Send(new LobbyRequest(true));
        // The room has to be listed first, so that its absence later means it was removed and not
        // that it never arrived.
        WaitFor(() => Shows(watcher, ["Goes", "Stays"]));

        // Nothing is taken out of the directory here, so B disappears only when its record
        // expires, 1500 ms after its last heartbeat as ClusterNode sets it.
        b.Kill();
        WaitFor(() => Shows(watcher, ["Stays"], absent: ["Goes"]), 20);
        Assert.Single(a.directory.View.Nodes);
        ann.Send(new Rpc(5, "StillHere", RpcTargetCode.Others, 0, ValueBlob.Empty));
        WaitFor(() => amy.Has<RpcEvent>(e => e.Method == "StillHere"));
        // A new room may take the dead node's name.
        amy.Send(new LeaveRoom());
        WaitFor(() => amy.Has<LeftRoom>());
        amy.Send(Create("Goes"));
        WaitFor(() => amy.Has<RoomJoined>(j => j.Name == "Goes"));
    }

    [Fact]
    public void Without_redis_each_node_serves_and_lists_its_own_rooms_and_rejoins_when_it_is_back()
    {
        ClusterNode a = Node(), b = Node();
        AllNodesListed(2);
        RawClient ann = Connect(a, "Ann"), bea = Connect(b, "Bea");
        ann.Send(Create("OnA"));
        WaitFor(() => ann.Has<RoomJoined>());
        bea.Send(Create("OnB"));
        WaitFor(() => bea.Has<RoomJoined>() || bea.Has<Redirect>());
        // Bea's room has to be on B itself, or losing Redis would not take it off A's list.
        Assert.True(bea.Has<RoomJoined>());
        RawClient watcher = Connect(a, "Watcher");
        watcher.Send(new LobbyRequest(true));
        WaitFor(() => Shows(watcher, ["OnA", "OnB"]));

        redis.Stop();
        // Without the directory, A falls back to listing only what it hosts, so the other node's
        // room drops out while its own stays.
        WaitFor(() => Shows(watcher, ["OnA"], absent: ["OnB"]), 20);
        // Exactly one line, although the node keeps trying every cycle: the outage is logged when
        // it starts, not at each failed attempt.
        Assert.Single(a.Lines(), l => l.Contains("cannot be reached"));
        // The room goes on, and a new one is made where it is asked for.
        bea.Send(new Rpc(5, "Alone", RpcTargetCode.AllViaServer, 0, ValueBlob.Empty));
        WaitFor(() => bea.Has<RpcEvent>(e => e.Method == "Alone"));
        RawClient cy = Connect(a, "Cy");
        cy.Send(Create("DuringOutage"));
        WaitFor(() => cy.Has<RoomJoined>());

        redis.Start();
        // Both directions are covered: A sees B's room again, and the room made during the outage
        // is listed as well.
        WaitFor(() => Shows(watcher, ["OnB", "DuringOutage"]), 20);
        // A node says it is back once for each time it said the directory was gone. Node B may not have asked
        // Redis anything while it was down (the client library holds commands over a short outage), and then says neither.
        WaitFor(() => a.Lines().Any(l => l.Contains("directory is back")));
        if (b.Lines().Any(l => l.Contains("cannot be reached"))) WaitFor(() => b.Lines().Any(l => l.Contains("directory is back")));
        // Checked again after the recovery, so that the whole outage left a single line.
        Assert.Single(a.Lines(), l => l.Contains("cannot be reached"));
    }

    [Fact]
    public void Forged_expired_reused_and_misdirected_tickets_are_refused()
    {
        ClusterNode a = Node(), b = Node();
        AllNodesListed(2);
        RawClient ann = Connect(a, "Ann");
        ann.Send(Create("Keep"));
        WaitFor(() => ann.Has<RoomJoined>());
        // B must know the room before it is asked for tickets, as each of them comes from a
        // redirect that B issues.
        WaitFor(() => b.directory.View.Rooms.GetValueOrDefault("v1")?.Any(r => r.Entry.Name == "Keep") == true);

        // Gets a genuine ticket by asking node B to join under the given nick, and hands it over
        // unused. Each call opens a new connection and yields a new ticket.
        byte[] Ticket(string nick)
        {
            RawClient asker = Connect(b, nick);
            asker.Send(new JoinRoom("Keep", null));
            WaitFor(() => asker.Has<Redirect>());
            return asker.Last<Redirect>().Ticket;
        }
        // Presents a ticket to the host under any nick and room. Null means it was accepted;
        // otherwise the refusal code comes back.
        RoomRefusal? Use(string nick, byte[] ticket, string room = "Keep")
        {
            RawClient c = Connect(a, nick);
            c.Send(new JoinRoom(room, null, ticket));
            WaitFor(() => c.Has<RoomJoined>() || c.Has<JoinFailed>());
            return c.Has<RoomJoined>() ? null : c.Last<JoinFailed>().Code;
        }

        byte[] forged = Ticket("Bob");
        // One flipped bit in the last byte is enough to break the ticket.
        forged[^1] ^= 1;
        Assert.Equal(RoomRefusal.InvalidTicket, Use("Bob", forged));
        // A genuine and unused ticket, but issued to another nick.
        Assert.Equal(RoomRefusal.InvalidTicket, Use("Mallory", Ticket("Bob")));
        // There is no room called Other, yet the answer is InvalidTicket and not NotFound: the
        // ticket is judged before the room is looked up.
        Assert.Equal(RoomRefusal.InvalidTicket, Use("Bob", Ticket("Bob"), room: "Other"));
        byte[] once = Ticket("Bob");
        Assert.Null(Use("Bob", once));
        // The same bytes were accepted one line earlier, so only their having been used can
        // explain this refusal.
        Assert.Equal(RoomRefusal.InvalidTicket, Use("Bob", once));
        byte[] late = Ticket("Cat");
        var expiry = System.Diagnostics.Stopwatch.StartNew();
        // The clock starts after the ticket has arrived, so its lifetime has surely passed, with
        // 500 ms to spare. Waiting through WaitFor keeps the clients polled meanwhile, which a
        // plain sleep would not.
        WaitFor(() => expiry.ElapsedMilliseconds > a.directory.Options.TicketLifetimeMs + 500, 10);
        Assert.Equal(RoomRefusal.InvalidTicket, Use("Cat", late));
        // A node under another secret takes none of this cluster's tickets.
        var stranger = new ClusterNode(redis, "another cluster's own secret");
        nodes.Add(stranger);
        RawClient dan = stranger.Connect("Dan");
        clients.Add(dan);
        WaitFor(() => dan.Has<Welcome>());
        // The ticket is fetched from B on a separate connection before this message goes out, and
        // it is fresh, unused and under the right nick.
        dan.Send(new JoinRoom("Keep", null, Ticket("Dan")));
        WaitFor(() => dan.Has<JoinFailed>());
        Assert.Equal(RoomRefusal.InvalidTicket, dan.Last<JoinFailed>().Code);
    }
}
