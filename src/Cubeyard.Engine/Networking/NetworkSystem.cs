using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Engine.Networking;

/// <summary>
/// The network client of one engine. Incoming messages are delivered, and notifications raised, during
/// <see cref="EarlyUpdate"/> on the engine's thread; outgoing ones leave in <see cref="LateFrame"/>,
/// paced to stay inside the service's rate. The game talks to it through <see cref="Network"/>.
/// </summary>
public sealed partial class NetworkSystem : EngineSystem
{
    private enum State { Disconnected, Connecting, Connected, Reconnecting }

    /// <summary>A lost connection waits in the queue behind the messages that came before it.</summary>
    private sealed record TransportLost(string? Reason);

    private readonly Queue<object> incoming = new();
    private readonly Queue<Action> deferred = new();
    private readonly List<TransportEvent> events = new();
    private readonly List<INetMessage> decoded = new();
    private readonly Queue<byte[]> outgoing = new();
    private readonly NetWriter encoder = new(512);
    private IClientTransport? transport;
    private State state;
    private ServiceDisconnectReason? goodbye;
    private double sendTokens, sendByteTokens;
    private long lastFlushMs;
    private int warningsThisSecond;
    private long warningSecond = -1;
    private bool suppressCallbacks;

    // Pacing a little under the service's default rate, so a world load never trips it.
    private const double MessagesPerSecond = 15_000, BytesPerSecond = 3 * 1024 * 1024;

    internal string gameVersion = "";
    /// <summary>The build version the service gave in its welcome; empty until then.</summary>
    internal string serviceVersion = "";
    internal string nickName = "";
    internal bool messageQueueRunning = true;

    /// <summary>Stream updates per second of the views this client controls.</summary>
    public int sendRate = 10;

    /// <summary>
    /// Milliseconds a frame spends on the room's cache replay after a join: the rest waits, in order,
    /// for the next frame, so building a large room's objects never stalls a frame.
    /// </summary>
    public float replayBudgetMs = 20f;

    /// <summary>The most messages of the replay a frame takes, whatever the time left.</summary>
    public int replayMessagesPerFrame = int.MaxValue;

    /// <summary>From the service's announcement of a cache replay until its end: the join is still bringing the room's objects.</summary>
    internal bool replaying;
    internal int replayExpected, replayReceived;

    private bool IsPaused => !messageQueueRunning;

    protected internal override void EarlyUpdate()
    {
        while (deferred.Count > 0) deferred.Dequeue()();
        if (state == State.Reconnecting) ReconnectStep();
        FarewellStep();
        PollTransport();
        Dispatch();
    }

    protected internal override void LateFrame()
    {
        if (transport is null) return;
        WriteStreams();
        SendPing();
        SendAck();
        Flush();
    }

    protected internal override void SceneUnloaded(Scenes.Scene scene) => nextSceneViewId = 1;

    protected internal override void Shutdown()
    {
        transport?.Dispose();
        transport = null;
        farewell?.Dispose();
        farewell = null;
        state = State.Disconnected;
    }

    private void PollTransport()
    {
        if (transport is null) return;
        events.Clear();
        transport.Poll(events);
        foreach (TransportEvent e in events)
        {
            switch (e.Kind)
            {
                case TransportEventKind.Data:
                    decoded.Clear();
                    // Each packet on its own: one that cannot be read must not drop the others.
                    try
                    {
                        PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, decoded);
                    }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        Warn($"A packet from the service could not be read: {ex.Message}");
                        continue;
                    }
                    foreach (INetMessage m in decoded)
                    {
                        if (e.Delivery == Delivery.Reliable) CountReceived(m);
                        // Clock answers carry no game state, so they are taken even while delivery is paused.
                        if (m is Pong pong) HandlePong(pong);
                        else incoming.Enqueue(m);
                    }
                    break;
                case TransportEventKind.Disconnected:
                    incoming.Enqueue(new TransportLost(e.Reason));
                    break;
            }
        }
    }

    private void Dispatch()
    {
        Timing.WorkBudget budget = Timing.WorkBudget.Start(engine, replayBudgetMs);
        int replayed = 0;
        while (!IsPaused && incoming.Count > 0)
        {
            if (replaying && (budget.spent || replayed++ >= replayMessagesPerFrame)) break;
            object item = incoming.Dequeue();
            try
            {
                if (item is TransportLost lost) HandleTransportLost(lost.Reason);
                else Handle((INetMessage)item);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void Handle(INetMessage m)
    {
        switch (m)
        {
            case Welcome w: HandleWelcome(w); break;
            case Goodbye g: goodbye = g.Reason; break;
            case LobbyState l: HandleLobbyState(l); break;
            case RoomList l: HandleRoomList(l); break;
            case LobbyStats s: HandleLobbyStats(s); break;
            case RoomJoined j: HandleRoomJoined(j); break;
            case JoinFailed f: HandleJoinFailed(f); break;
            case Redirect r: HandleRedirect(r); break;
            case LeftRoom l: HandleLeftRoom(l); break;
            case PlayerJoined p: HandlePlayerJoined(p); break;
            case PlayerLeft p: HandlePlayerLeft(p); break;
            case MasterChanged c: HandleMasterChanged(c); break;
            case NickChanged n: if (PlayerByActor(n.Actor) is { } np) np.NickName = n.NickName; break;
            case RoomPropertiesChanged p: HandleRoomProperties(p); break;
            case PlayerPropertiesChanged p: HandlePlayerProperties(p); break;
            case RoomFlagsChanged f: if (currentRoom is not null) { currentRoom.isOpen = f.IsOpen; currentRoom.isVisible = f.IsVisible; } break;
            case Instantiated i: HandleInstantiated(i); break;
            case InstantiatedBatch b: HandleInstantiatedBatch(b); break;
            case Destroyed d: HandleDestroyed(d); break;
            case RpcEvent r: HandleRpc(r); break;
            case StreamEvent s: HandleStreams(s); break;
            case OwnerChanged o: HandleOwnerChanged(o); break;
            case TakeoverRefused t: HandleTakeoverRefused(t); break;
            case EditorList l: HandleEditorList(l); break;
            case EditsUndone u: HandleEditsUndone(u); break;
            case ViewState v: HandleViewState(v); break;
            case ReplayStarted r: (replaying, replayExpected, replayReceived) = (currentRoom is not null, r.Objects, 0); break;
            case ReplayFinished: replaying = false; break;
            case ReconnectToken t: HandleReconnectToken(t); break;
            case Resumed r: HandleResumed(r); break;
            case Ack a: HandleAck(a); break;
            case PlayerConnection c: HandlePlayerConnection(c); break;
            case Refused r: Warn($"The service refused {r.Request}: {r.Text}"); break;
        }
    }

    private readonly List<NetworkBehaviour> listeners = new();

    internal void AddListener(NetworkBehaviour b)
    {
        // Offline nothing is raised, so without this the listeners of unloaded scenes would pile up and keep those scenes alive.
        listeners.RemoveAll(l => l.stage == LifeStage.Destroyed);
        listeners.Add(b);
    }

    /// <summary>Calls every enabled <see cref="NetworkBehaviour"/> of the loaded scenes that overrides a notification, in creation order.</summary>
    private void Raise(Action<NetworkBehaviour> notification)
    {
        if (suppressCallbacks) return;
        listeners.RemoveAll(b => b.stage == LifeStage.Destroyed);
        foreach (NetworkBehaviour b in listeners.ToArray())
        {
            if (!b.isActiveAndEnabled) continue;
            try { notification(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>At most a few warnings a second reach the log; a flood of bad input must not drown it.</summary>
    internal void Warn(string text)
    {
        long second = LocalMs / 1000;
        if (second != warningSecond)
        {
            warningSecond = second;
            warningsThisSecond = 0;
        }
        if (++warningsThisSecond <= 5) Debug.LogWarning(text);
    }

    private void Send(INetMessage m)
    {
        // While reconnecting, what the game sends waits for the place to be back.
        if (transport is null && state != State.Reconnecting) return;
        encoder.Reset();
        MessageCodec.Write(encoder, m);
        outgoing.Enqueue(encoder.ToArray());
    }

    /// <summary>
    /// The host's clock (the frame times it has run), which the room clock, the pings and the pace of
    /// what this client sends follow: the wall clock in the window, and a clock that moves only with
    /// the frames in tests, so a test sees the same traffic however busy the machine is.
    /// </summary>
    private long LocalMs => engine.Time.ElapsedMilliseconds;

    /// <summary>
    /// Bytes a second this client sends: in a room with others, a little under its equal share of what the service
    /// relays into each member, since everything it sends there is relayed to the others.
    /// </summary>
    private double BytePace => currentRoom is { } room && room.players.Count > 1
        ? Math.Min(BytesPerSecond, 0.9 * Protocol.RoomRelayBytesPerSecond / room.players.Count)
        : BytesPerSecond;

    private void Flush()
    {
        if (transport is null || outgoing.Count == 0 || state == State.Reconnecting) return;
        long now = LocalMs;
        double seconds = Math.Min(1.0, (now - lastFlushMs) / 1000.0);
        lastFlushMs = now;
        sendTokens = Math.Min(MessagesPerSecond, sendTokens + seconds * MessagesPerSecond);
        double bytesPerSecond = BytePace;
        sendByteTokens = Math.Min(bytesPerSecond, sendByteTokens + seconds * bytesPerSecond);
        var packets = new PacketBuilder();
        while (outgoing.Count > 0 && sendTokens >= 1 && sendByteTokens >= outgoing.Peek().Length)
        {
            byte[] m = outgoing.Dequeue();
            sendTokens -= 1;
            sendByteTokens -= m.Length;
            CountSent(m);
            packets.AddEncoded(m);
        }
        foreach (byte[] p in packets.TakeAll()) transport.Send(p, Delivery.Reliable);
    }

    /// <summary>Sends everything queued at once, ignoring the pace (the handshake and offline set-up).</summary>
    private void FlushNow()
    {
        if (transport is null) return;
        var packets = new PacketBuilder();
        while (outgoing.Count > 0)
        {
            byte[] m = outgoing.Dequeue();
            CountSent(m);
            packets.AddEncoded(m);
        }
        foreach (byte[] p in packets.TakeAll()) transport.Send(p, Delivery.Reliable);
    }
}
