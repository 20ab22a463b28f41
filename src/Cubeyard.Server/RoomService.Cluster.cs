using System.Collections.Concurrent;
using Cubeyard.Net.Messages;
using Cubeyard.Server.Cluster;

namespace Cubeyard.Server;

/// <summary>
/// The service as a node of a cluster: it reports its rooms to the shared directory, lists the other nodes'
/// rooms and counts in its lobby, places new rooms on the least loaded node, and sends a client whose room is
/// elsewhere there with a signed ticket. Everything that waits on Redis runs off the service's thread; its
/// answer is taken up at the start of a later step, as password checks are.
/// </summary>
public sealed partial class RoomService
{
    private readonly RedisDirectory? directory;
    private readonly ConcurrentQueue<Action> directoryAnswers = new();
    private DirectoryView appliedView = DirectoryView.Empty;
    private long lastReportMs = -1_000_000;
    /// <summary>Creators sent to each node lately, by node, with when: the directory shows them there only a moment later.</summary>
    private readonly Dictionary<string, List<long>> sentTo = new(StringComparer.Ordinal);

    private void FinishDirectoryAnswers()
    {
        while (directoryAnswers.TryDequeue(out Action? answer))
        {
            try { answer(); }
            catch (Exception e) when (e is not OutOfMemoryException) { log.Warning($"A directory answer failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Hands the directory this node's rooms and counts, a few times a second.</summary>
    private void ReportToDirectory(long now)
    {
        if (directory is null || now - lastReportMs < 200) return;
        lastReportMs = now;
        var versions = new Dictionary<string, (int players, IReadOnlyList<RoomListEntry> rooms)>(StringComparer.Ordinal);
        int players = 0;
        foreach (Realm realm in realms.Values)
        {
            versions[realm.gameVersion] = (realm.players, realm.roomOrder.Select(r => r.ListEntry()).ToArray());
            players += realm.players;
        }
        directory.Report(new NodeReport(players, versions));
    }

    /// <summary>Takes up a new read of the directory: lobbies get the rooms that changed on other nodes and the new counts.</summary>
    private void ApplyDirectoryView()
    {
        if (directory is null || ReferenceEquals(directory.View, appliedView)) return;
        appliedView = directory.View;
        foreach (Realm realm in realms.Values) SyncRealm(realm);
    }

    private void SyncRealm(Realm realm)
    {
        if (directory is null) return;
        realm.clusterRooms = appliedView.Rooms.GetValueOrDefault(realm.gameVersion) ?? Array.Empty<DirectoryRoom>();
        var remote = new Dictionary<string, DirectoryRoom>(StringComparer.Ordinal);
        foreach (DirectoryRoom r in realm.clusterRooms)
            if (r.Node != directory.NodeId && appliedView.Nodes.ContainsKey(r.Node) && !realm.rooms.ContainsKey(r.Entry.Name)) remote[r.Entry.Name] = r;
        realm.remoteRooms = remote;
        int players = 0, rooms = 0;
        foreach (DirectoryNode node in appliedView.Nodes.Values)
        {
            if (node.Id == directory.NodeId || !node.Versions.TryGetValue(realm.gameVersion, out var counts)) continue;
            players += counts.players;
            rooms += counts.rooms;
        }
        if (players != realm.remotePlayers || rooms != realm.remoteRoomCount) realm.statsChanged = true;
        realm.remotePlayers = players;
        realm.remoteRoomCount = rooms;
    }

    /// <summary>
    /// The rooms the lobby's query runs over, oldest first: on a lone node its own; in a cluster every node's, in the
    /// directory's creation order, this node's own as they stand now and its newest (not yet listed) last.
    /// </summary>
    private IEnumerable<RoomListEntry> ListedRooms(Realm realm)
    {
        if (realm.clusterRooms.Count == 0) return realm.roomOrder.Select(r => r.ListEntry());
        var listed = new List<RoomListEntry>(realm.clusterRooms.Count + realm.roomOrder.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (DirectoryRoom r in realm.clusterRooms)
        {
            if (realm.rooms.TryGetValue(r.Entry.Name, out Room? own)) { if (seen.Add(own.name)) listed.Add(own.ListEntry()); }
            else if (realm.remoteRooms.ContainsKey(r.Entry.Name) && seen.Add(r.Entry.Name)) listed.Add(r.Entry);
        }
        foreach (Room room in realm.roomOrder)
            if (!seen.Contains(room.name)) listed.Add(room.ListEntry());
        return listed;
    }

    private bool AwaitingDirectory(ClientSession s, bool create)
    {
        if (!s.awaitingDirectory) return false;
        Send(s, new JoinFailed(create, RoomRefusal.NotReady, "The last request is still on its way."));
        return true;
    }

    /// <summary>Runs <paramref name="answered"/> (or <paramref name="failed"/>, when Redis failed) at a later step, if the client is still there.</summary>
    private void WhenAnswered<T>(ClientSession s, Task<T> task, Action<T> answered, Action failed)
    {
        s.awaitingDirectory = true;
        task.ContinueWith(t => directoryAnswers.Enqueue(() =>
        {
            s.awaitingDirectory = false;
            if (s.closing || !sessions.ContainsKey(s.connection)) return;
            if (t.IsCompletedSuccessfully) answered(t.Result);
            else
            {
                log.Warning($"The room directory did not answer for {s}: {t.Exception?.GetBaseException().Message}");
                failed();
            }
        }), TaskScheduler.Default);
    }

    /// <summary>The least loaded live node by players, null for this one (also on a tie); the asker is not counted here, since it moves if sent away.</summary>
    private DirectoryNode? PickHost()
    {
        int least = realms.Values.Sum(r => r.players) - 1;
        DirectoryNode? best = null;
        long now = NowMs;
        foreach (DirectoryNode node in appliedView.Nodes.Values)
        {
            if (node.Id == directory!.NodeId) continue;
            int load = node.Players;
            if (sentTo.TryGetValue(node.Id, out List<long>? sent))
            {
                sent.RemoveAll(at => now - at > 2000);
                load += sent.Count;
            }
            if (load >= least) continue;
            least = load;
            best = node;
        }
        if (best is not null)
        {
            if (!sentTo.TryGetValue(best.Id, out List<long>? sent)) sentTo[best.Id] = sent = new List<long>();
            sent.Add(now);
        }
        foreach (string gone in sentTo.Keys.Where(id => !appliedView.Nodes.ContainsKey(id)).ToArray()) sentTo.Remove(gone);
        return best;
    }

    /// <summary>
    /// A create in a cluster: the name is reserved for the whole cluster at once, then the room is made here or the
    /// client is sent to the chosen node with a ticket. When Redis fails meanwhile, the room is made here, as on a lone node.
    /// </summary>
    private void CreateInCluster(ClientSession s, CreateRoom c, Action createHere)
    {
        Realm realm = s.realm!;
        if (realm.remoteRooms.ContainsKey(c.Name)) { Send(s, new JoinFailed(true, RoomRefusal.RoomExists, $"A room named \"{c.Name}\" exists.")); return; }
        DirectoryNode? host = PickHost();
        JoinTicket? ticket = host is null ? null : JoinTicket.Issue(host.Id, c.Name, true, realm.gameVersion, s.nickName);
        WhenAnswered(s, directory!.ReserveAsync(realm.gameVersion, c.Name, host?.Id ?? directory.NodeId, ticket), result =>
        {
            if (!result.reserved) Send(s, new JoinFailed(true, RoomRefusal.RoomExists, $"A room named \"{c.Name}\" exists."));
            else if (host is null || result.ticket is null) createHere();
            else
            {
                log.Info($"{s} is sent to node {host.Id} to create \"{c.Name}\".");
                Send(s, new Redirect(true, c.Name, host.Host, host.Port, result.ticket));
            }
        }, createHere);
    }

    /// <summary>
    /// Sends the client to the node that hosts the room: the one the last read of the directory names, or, for a room
    /// too new to be in it, the one Redis names when asked. False (the join goes on here) without a directory.
    /// </summary>
    private bool RedirectJoin(ClientSession s, JoinRoom j)
    {
        if (directory is not { Connected: true }) return false;
        string version = s.realm!.gameVersion, nick = s.nickName;
        DirectoryNode? listed = s.realm.remoteRooms.TryGetValue(j.Name, out DirectoryRoom? room) && appliedView.Nodes.TryGetValue(room.Node, out DirectoryNode? known) ? known : null;
        RedisDirectory d = directory;
        async Task<(DirectoryNode node, byte[] ticket)?> Route()
        {
            DirectoryNode? node = listed ?? await d.FindHostAsync(version, j.Name).ConfigureAwait(false);
            if (node is null) return null;
            return (node, await d.IssueTicketAsync(JoinTicket.Issue(node.Id, j.Name, false, version, nick)).ConfigureAwait(false));
        }
        WhenAnswered(s, Route(), sent =>
        {
            if (sent is not { } to) { JoinHere(s, j); return; }
            log.Info($"{s} is sent to node {to.node.Id} to join \"{j.Name}\".");
            Send(s, new Redirect(false, j.Name, to.node.Host, to.node.Port, to.ticket));
        }, () => Send(s, new JoinFailed(false, RoomRefusal.NotFound, $"The node of room \"{j.Name}\" cannot be reached now; try again.")));
        return true;
    }

    /// <summary>
    /// A create or join that arrives with a redirect's ticket: the signature and what it names are checked here, then its
    /// one use is taken from the directory, and only then does the request go on. A ticket that fails any check is refused.
    /// </summary>
    private void RedeemTicket(ClientSession s, byte[] bytes, string room, bool create, Action then)
    {
        JoinTicket? ticket = directory?.Verify(bytes);
        if (ticket is null || !ticket.Fits(directory!.NodeId, room, create, s.gameVersion, s.nickName))
        {
            log.Warning($"{s} came with a join ticket that is not valid here.");
            Send(s, new JoinFailed(create, RoomRefusal.InvalidTicket, "The join ticket is not valid here."));
            return;
        }
        WhenAnswered(s, directory.RedeemAsync(ticket), fresh =>
        {
            if (fresh) then();
            else
            {
                log.Warning($"{s} came with a join ticket that has expired or was used already.");
                Send(s, new JoinFailed(create, RoomRefusal.InvalidTicket, "The join ticket has expired or was used already."));
            }
        }, () => Send(s, new JoinFailed(create, RoomRefusal.InvalidTicket, "The join ticket cannot be checked now.")));
    }
}
