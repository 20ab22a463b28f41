/*
 * Creates, tracks and destroys the networked objects of a room, and carries their remote calls,
 * ownership changes and streamed state between this client and the service. Calls from the game
 * check the room and the caller's rights, then queue a message with Send; the Handle methods apply
 * what the service reports to the view they look up by its number in the views table. Register and
 * Unregister keep that table and the list of streaming views in step. WriteStreams and
 * HandleStreams are the two ends of state streaming, and both decide by Controls which side writes
 * a view and which reads it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Templates;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Engine.Networking;

public sealed partial class NetworkSystem
{
    private readonly ViewTable views = new();
    // Views this client destroyed, with when: one that comes back was refused (see HandleInstantiated).
    private readonly Dictionary<int, long> destroysSent = new();
    /// <summary>
    /// Registered views that observe something, the only ones WriteStreams has to visit. Register
    /// adds and Unregister removes under the same observesAny test, so that value must not change
    /// while a view is registered.
    /// </summary>
    private readonly List<NetworkView> streamingViews = new();
    /// <summary>
    /// Number of the newest stream batch applied from each sender, by actor; HandleStreams drops
    /// older batches against it.
    /// </summary>
    private readonly Dictionary<int, ushort> lastSequenceBySender = new();
    /// <summary>
    /// Counts within this player's own range of view numbers. Destroying an object does not give
    /// its number back, so a late message for the old object cannot hit a new one.
    /// </summary>
    private int nextViewNumber = 1;
    /// <summary>
    /// Numbers scene views in the order they register. Clients agree on which object a number means
    /// only if they register their scene views in the same order.
    /// </summary>
    private int nextSceneViewId = 1;
    private ushort streamSequence;
    /// <summary>
    /// Starts far in the past so that the first call of WriteStreams is due at once.
    /// </summary>
    private long lastStreamMs = -1_000_000;

    internal int viewCount => views.Count;

    /// <summary>
    /// Decides whether this client may act for a view. Outside a room or offline the answer is yes
    /// for any view; a view owned by the room belongs to whoever is master now, so control moves
    /// with the master role without any change to the view's owner.
    /// </summary>
    internal bool Controls(NetworkView view)
    {
        if (offline || currentRoom is null) return true;
        return view.OwnerActorNr == Protocol.RoomActor ? masterActor == localActor : view.OwnerActorNr == localActor;
    }

    /// <summary>
    /// Enters a view in the table. A view that already carries a number, as Create gives it, keeps
    /// it; only a view with number 0 draws a scene number, so Create's number has to be set before
    /// this runs.
    /// </summary>
    internal void Register(NetworkView view)
    {
        view.client = this;
        if (view.ViewID == 0) view.ViewID = nextSceneViewId++;
        NetworkView? known = views.Set(view.ViewID, view);
        NetworkView? other = known is not null && known != view ? known : null;
        view.registered = true;
        if (other is not null)
            Warn($"Two objects claim view {view.ViewID}: {other.gameObject.name} and {view.gameObject.name}; the later one keeps it.");
        if (view.observesAny) streamingViews.Add(view);
    }

    /// <summary>
    /// The registered flag makes a second call harmless, as when a view is taken out by Destroy and
    /// again later. The table entry goes only if it still points at this view, because a later
    /// object claiming the same number may have replaced it.
    /// </summary>
    internal void Unregister(NetworkView view)
    {
        if (!view.registered) return;
        view.registered = false;
        if (ReferenceEquals(views.GetValueOrDefault(view.ViewID), view)) views.Remove(view.ViewID);
        if (view.observesAny) streamingViews.Remove(view);
    }

    internal NetworkView? FindView(int viewId) => views.GetValueOrDefault(viewId);

    internal GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, byte group, object?[]? data, bool roomObject, int editor = 0)
    {
        if (currentRoom is null) { Debug.LogError($"\"{path}\" was not instantiated: the client is not in a room (nor offline)."); return null; }
        if (roomObject && !isMasterClient) { Debug.LogError($"\"{path}\" was not instantiated: only the master client creates room objects."); return null; }
        if (engine.Templates.Find(path) is not { } template) { Debug.LogError($"\"{path}\" was not instantiated: there is no template at that path."); return null; }
        // Numbers run from 1 to ViewsPerActor - 1, which keeps one actor's ids out of the next
        // one's range. If ViewsPerActor were 1000, actor 3 would own 3001 to 3999.
        if (nextViewNumber >= Protocol.ViewsPerActor) { Debug.LogError("This player has used up its view numbers in this room."); return null; }
        int viewId = localActor * Protocol.ViewsPerActor + nextViewNumber++;
        byte[] blob = ValueConversion.Encode(data);
        // The local object gets the data decoded from the encoded bytes, not the caller's array,
        // so it sees the same values as the other clients and later changes to the array do not
        // reach it.
        GameObject go = Create(template, viewId, localActor, roomObject ? Protocol.RoomActor : localActor, position, rotation, ValueConversion.Decode(blob));
        // Read from the finished object, since the takeover option sits on the template's view;
        // this is why the object is created before the message is built.
        bool takeover = go.GetComponent<NetworkView>()!.OwnershipTransfer == OwnershipOption.Takeover;
        Send(new Instantiate(viewId, path, new NetVector3(position.x, position.y, position.z), new NetQuaternion(rotation.x, rotation.y, rotation.z, rotation.w),
            group, roomObject, takeover, blob, editor));
        return go;
    }

    /// <summary>
    /// Creates objects of one template, turn and data at several positions on every client, with one message:
    /// consecutive view numbers, in the order of <paramref name="positions"/>. Empty (and an error) where a
    /// single instantiation would fail, or for more than <see cref="InstantiateBatch.MaxObjects"/> objects.
    /// </summary>
    internal List<GameObject> InstantiateBatch(string path, IReadOnlyList<Vector3> positions, Quaternion rotation, byte group, object?[]? data, bool roomObject, int editor = 0)
    {
        var made = new List<GameObject>(positions.Count);
        // No positions is not an error: nothing is sent or logged. It also guarantees that made[0]
        // exists further down.
        if (positions.Count == 0) return made;
        if (currentRoom is null) { Debug.LogError($"\"{path}\" was not instantiated: the client is not in a room (nor offline)."); return made; }
        if (roomObject && !isMasterClient) { Debug.LogError($"\"{path}\" was not instantiated: only the master client creates room objects."); return made; }
        if (engine.Templates.Find(path) is not { } template) { Debug.LogError($"\"{path}\" was not instantiated: there is no template at that path."); return made; }
        if (positions.Count > Net.Messages.InstantiateBatch.MaxObjects) { Debug.LogError($"A batch of {positions.Count} objects is over the limit of {Net.Messages.InstantiateBatch.MaxObjects}."); return made; }
        // Checked for the whole batch before any number is taken, so it is all or nothing. With a
        // limit of 1000 and 998 as the next number, two objects fit (998 and 999) and three are
        // refused.
        if (nextViewNumber + positions.Count > Protocol.ViewsPerActor) { Debug.LogError("This player has used up its view numbers in this room."); return made; }
        int first = localActor * Protocol.ViewsPerActor + nextViewNumber;
        nextViewNumber += positions.Count;
        byte[] blob = ValueConversion.Encode(data);
        var sent = new NetVector3[positions.Count];
        for (int k = 0; k < positions.Count; k++)
        {
            Vector3 p = positions[k];
            sent[k] = new NetVector3(p.x, p.y, p.z);
            // The data is decoded afresh for each object, so no two of them share one array.
            made.Add(Create(template, first + k, localActor, roomObject ? Protocol.RoomActor : localActor, p, rotation, ValueConversion.Decode(blob)));
        }
        // All objects come from one template, so the first one's takeover option speaks for the
        // batch.
        bool takeover = made[0].GetComponent<NetworkView>()!.OwnershipTransfer == OwnershipOption.Takeover;
        Send(new Net.Messages.InstantiateBatch(first, path, new NetQuaternion(rotation.x, rotation.y, rotation.z, rotation.w), group, roomObject, takeover, blob, sent, editor));
        return made;
    }

    /// <summary>
    /// Builds an object for local and remote instantiations alike, filling in its view inside the
    /// template's setup callback. A template without a NetworkView gets one, which is why callers
    /// can rely on finding it. Empty data is stored as null.
    /// </summary>
    private GameObject Create(ObjectTemplate template, int viewId, int creator, int owner, Vector3 position, Quaternion rotation, object?[] data, bool returned = false)
    {
        return engine.Templates.Instantiate(template, position, rotation, null, true, root =>
        {
            NetworkView view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
            view.ViewID = viewId;
            view.instantiated = true;
            view.creatorActor = creator;
            view.OwnerActorNr = owner;
            view.InstantiationData = data.Length == 0 ? null : data;
            view.ReturnedAfterRefusedDestroy = returned;
            view.client = this;
        });
    }

    private void HandleInstantiated(Instantiated i) => Arrive(i.ViewId, i.Creator, i.Owner, i.Path, i.Position, i.Rotation, i.Data);

    private void HandleInstantiatedBatch(InstantiatedBatch b)
    {
        // Rebuilds the ids from the position order, as the sender assigned them: a first id of
        // 3005 with three positions gives 3005, 3006 and 3007. Each object is checked on its own,
        // so one that is skipped does not stop the rest.
        for (int k = 0; k < b.Positions.Length; k++) Arrive(b.FirstViewId + k, b.Creator, b.Owner, b.Path, b.Positions[k], b.Rotation, b.Data);
    }

    /// <summary>Creates an object another client instantiated, unless it is known, of an unknown template, or not finite.</summary>
    private void Arrive(int viewId, int creator, int owner, string path, NetVector3 at, NetQuaternion turn, byte[] blob)
    {
        // Counted ahead of the checks below, so that objects which are then skipped still count as
        // received in the replay.
        if (replaying) replayReceived++;
        if (currentRoom is null || views.ContainsKey(viewId)) return;
        if (engine.Templates.Find(path) is not { } template) { Warn($"A networked object of the unknown template \"{path}\" was skipped."); return; }
        object?[] data;
        try { data = ValueConversion.Decode(blob); }
        catch (ProtocolException e) { Warn($"Instantiation data of view {viewId} is malformed: {e.Message}"); return; }
        var position = new Vector3(at.X, at.Y, at.Z);
        var rotation = new Quaternion(turn.X, turn.Y, turn.Z, turn.W);
        if (!position.isFinite || !rotation.isFinite || !ValueConversion.AllFinite(data))
        {
            Warn($"The networked object \"{path}\" of view {viewId} was skipped: its pose or instantiation data holds a value that is not a finite number.");
            return;
        }
        // An object this client destroyed that comes back is one whose destroy the service refused.
        bool returned = destroysSent.Remove(viewId);
        Create(template, viewId, creator, owner, position, rotation, data, returned);
    }

    /// <summary>
    /// Outside a room, or for an object without a view, this is a plain local destroy. Otherwise
    /// only the controlling client gets through, and the object goes here at once without waiting
    /// for the service's answer.
    /// </summary>
    internal void Destroy(GameObject go, int editor = 0)
    {
        if (go is null) return;
        NetworkView? view = go.GetComponent<NetworkView>();
        if (view is null || currentRoom is null)
        {
            EngineObject.Destroy(go);
            return;
        }
        if (!Controls(view)) { Warn($"{go.name} was not destroyed: only its owner (the master for room objects) may."); return; }
        // Only objects created through instantiation are announced; a scene object's destroy stays
        // on this client.
        if (view.instantiated)
        {
            Send(new Destroy(view.ViewID, editor));
            NoteDestroySent(view.ViewID);
        }
        // Frees the number immediately. If the service refuses and sends the object back, Arrive
        // would ignore it while the old view was still in the table.
        Unregister(view);
        EngineObject.Destroy(go);
    }

    // The service answers a refused destroy within a round trip; older notes are of destroys it took.
    private const long DestroyAnswerMs = 30_000;

    // The notes are swept of old ones only when they have doubled since the last sweep, so many destroys at once stay linear.
    private int destroySweepAt = 1024;

    private void NoteDestroySent(int viewId)
    {
        long now = LocalMs;
        if (destroysSent.Count >= destroySweepAt)
        {
            foreach ((int id, long at) in destroysSent.ToList())
                if (now - at > DestroyAnswerMs) destroysSent.Remove(id);
            // Sets the next sweep from what survived: 900 notes left put it at 1800, 300 left put
            // it at the minimum of 1024.
            destroySweepAt = Math.Max(1024, destroysSent.Count * 2);
        }
        destroysSent[viewId] = now;
    }

    /// <summary>
    /// Unknown numbers are ignored, which covers objects already removed here. It does not go
    /// through Destroy, which would check control and send another message.
    /// </summary>
    private void HandleDestroyed(Destroyed d)
    {
        if (!views.TryGetValue(d.ViewId, out NetworkView? view)) return;
        Unregister(view);
        EngineObject.Destroy(view.gameObject);
    }

    /// <summary>
    /// A given player takes precedence over the target. The local player's call runs here and is
    /// not sent; All and AllBuffered are sent and also run here at once; the ViaServer targets are
    /// only sent, so here they run when they come back through HandleRpc.
    /// </summary>
    internal void SendRpc(NetworkView view, string method, RpcTarget? target, Player? player, object?[] args)
    {
        if (currentRoom is null) { Warn($"The call {method} was not sent: the client is not in a room."); return; }
        byte[] blob = ValueConversion.Encode(args);
        // A call to the master always goes through the service, which hands it to whoever is master when it
        // arrives (this client included), so a master role changing hands meanwhile neither loses it nor runs it twice.
        bool toSelf = player is not null ? player.IsLocal : target is RpcTarget.All or RpcTarget.AllBuffered;
        bool toService = player is null || !player.IsLocal;
        if (toService)
        {
            RpcTargetCode code = player is not null ? RpcTargetCode.Player : target switch
            {
                RpcTarget.All => RpcTargetCode.All,
                RpcTarget.Others => RpcTargetCode.Others,
                RpcTarget.MasterClient => RpcTargetCode.MasterClient,
                RpcTarget.AllBuffered => RpcTargetCode.AllBuffered,
                RpcTarget.AllViaServer => RpcTargetCode.AllViaServer,
                RpcTarget.AllBufferedViaServer => RpcTargetCode.AllBufferedViaServer,
                _ => RpcTargetCode.OthersBuffered,
            };
            Send(new Rpc(view.ViewID, method, code, player?.ActorNumber ?? 0, blob));
        }
        // Runs after the send, so calls the method makes in turn are queued behind this one.
        // Decoding the blob gives it its own copy of the arguments.
        if (toSelf) Run(view, method, ValueConversion.Decode(blob), LocalPlayer, ServerTimestamp);
    }

    /// <summary>
    /// Runs a call that came from the service. An unknown view is passed over silently; malformed
    /// or non-finite arguments drop the whole call before any game code sees them.
    /// </summary>
    private void HandleRpc(RpcEvent r)
    {
        if (!views.TryGetValue(r.ViewId, out NetworkView? view) || view == null) return;
        object?[] args;
        try { args = ValueConversion.Decode(r.Args); }
        catch (ProtocolException e) { Warn($"The arguments of {r.Method} are malformed: {e.Message}"); return; }
        if (!ValueConversion.AllFinite(args)) { Warn($"The call {r.Method} on {view} was dropped: an argument is not a finite number."); return; }
        Run(view, r.Method, args, PlayerByActor(r.Sender), r.ServerTime);
    }

    private void Run(NetworkView view, string method, object?[] args, Player? sender, int time)
    {
        // The argument types are part of the warning because the match depends on them: a call
        // with an int and a null reads as Move(Int32, null).
        if (!RpcInvoker.Invoke(view.gameObject, method, args, new NetworkMessageInfo(sender, time, view)))
            Warn($"The call {method}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}) on {view} was dropped: no remote-callable method takes these arguments.");
    }

    /// <summary>
    /// Only asks: the view's owner stays as it is until HandleOwnerChanged or HandleTakeoverRefused
    /// sets it. Scene objects cannot change hands. Handing over needs control of the view, while a
    /// take-over skips that check and is pointless, so not sent, when this client already owns it.
    /// </summary>
    internal void ChangeOwner(NetworkView view, int actor, bool takeover)
    {
        if (currentRoom is null || !view.instantiated) { Warn($"{view} cannot change owner."); return; }
        if (!takeover && !Controls(view)) { Warn($"{view} was not handed over: only its owner may."); return; }
        if (takeover && view.OwnerActorNr == localActor) return;
        // A take-over names the owner this client sees, so that it loses to a request granted before it could know.
        Send(new ChangeOwner(view.ViewID, actor, takeover, view.OwnerActorNr));
    }

    private void HandleTakeoverRefused(TakeoverRefused t)
    {
        if (!views.TryGetValue(t.ViewId, out NetworkView? view)) return;
        // The service's word replaces the owner this client believed in, so a repeated take-over
        // names the right one.
        view.OwnerActorNr = t.Owner;
        Player? owner = PlayerByActor(t.Owner);
        Raise(b => b.OnOwnershipTransferFailed(view, owner));
    }

    private void HandleOwnerChanged(OwnerChanged o)
    {
        if (!views.TryGetValue(o.ViewId, out NetworkView? view)) return;
        Player? previous = PlayerByActor(o.Previous);
        // Set before the callbacks are raised, so they see the new owner on the view and get the
        // old one as an argument.
        view.OwnerActorNr = o.Owner;
        Raise(b => b.OnOwnershipTransferred(view, previous));
    }

    private void WriteStreams()
    {
        if (currentRoom is null || offline || streamingViews.Count == 0 || state != State.Connected) return;
        long now = LocalMs;
        // The interval follows from the send rate: 20 a second gives 50 ms, and a rate of 0 or
        // less counts as 1, giving 1000 ms.
        if (now - lastStreamMs < 1000 / Math.Max(1, sendRate)) return;
        lastStreamMs = now;
        var entries = new List<StreamEntry>();
        var info = new NetworkMessageInfo(LocalPlayer, ServerTimestamp, null);
        foreach (NetworkView view in streamingViews)
        {
            if (!view.Synchronization || !view.isActiveAndEnabled || !Controls(view)) continue;
            // All observed components of a view write into one list, one after another. The
            // receiver walks ObservedComponents in the same way, so the order must match on both
            // sides and each component must read exactly as many values as it wrote.
            var values = new List<object?>();
            var stream = new NetworkStream(true, values);
            foreach (Component c in view.ObservedComponents)
            {
                if (c is not INetworkObservable o || c.stage != LifeStage.Alive) continue;
                try { o.OnSerializeView(stream, new NetworkMessageInfo(info.Sender, info.SentServerTimestamp, view)); }
                catch (Exception e) { Debug.LogException(e); }
            }
            entries.Add(new StreamEntry(view.ViewID, ValueConversion.Encode(values)));
        }
        if (entries.Count == 0) return;
        // Taken only when there is something to send. It wraps from 65535 to 0, which the
        // comparison in HandleStreams allows for.
        ushort sequence = ++streamSequence;
        // Many streamed objects write more than one datagram carries: the batch goes in parts under one sequence number.
        List<byte[]> packets = StreamPackets.Split(entries, part => new StreamBatch(sequence, part), out int skipped);
        foreach (byte[] packet in packets) transport!.Send(packet, Delivery.Sequenced);
        if (skipped > 0) Warn($"{skipped} streamed objects wrote more than one datagram carries; their state was not sent.");
    }

    /// <summary>
    /// Age is judged by the signed 16-bit difference, so the wrap is no break: after 65535, number
    /// 0 gives 1 and is newer, while 8 after 10 gives -2 and is dropped. An equal number gives 0
    /// and passes.
    /// </summary>
    private void HandleStreams(StreamEvent s)
    {
        // Batches from one sender can overtake each other; an older one than the last applied is stale. The parts of one batch share its number.
        if (lastSequenceBySender.TryGetValue(s.Sender, out ushort last) && (short)(s.Sequence - last) < 0) return;
        lastSequenceBySender[s.Sender] = s.Sequence;
        Player? sender = PlayerByActor(s.Sender);
        foreach (StreamEntry e in s.Views)
        {
            // A batch may still be under way when this client gains control of a view; its own
            // state then wins over the sender's.
            if (!views.TryGetValue(e.ViewId, out NetworkView? view) || Controls(view)) continue;
            List<object?> values;
            try { values = ValueConversion.Decode(e.Values).ToList(); }
            catch (ProtocolException ex) { Warn($"Stream values of view {e.ViewId} are malformed: {ex.Message}"); continue; }
            // Bad values cost only this view its update; the rest of the batch is still applied.
            if (!ValueConversion.AllFinite(values)) { Warn($"Stream values of view {e.ViewId} were dropped: one is not a finite number."); continue; }
            var stream = new NetworkStream(false, values);
            foreach (Component c in view.ObservedComponents)
            {
                if (c is not INetworkObservable o || c.stage != LifeStage.Alive) continue;
                try { o.OnSerializeView(stream, new NetworkMessageInfo(sender, s.ServerTime, view)); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
    }
}
