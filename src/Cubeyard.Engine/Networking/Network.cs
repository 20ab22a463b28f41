using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Net;
using Cubeyard.Net.Transport;

namespace Cubeyard.Engine.Networking;

/// <summary>
/// The network client of the running engine: connection, lobby, rooms, players, properties, networked
/// objects and the room clock. Offline, everything works locally with the local client as the only
/// player and the master client. Notifications reach <see cref="NetworkBehaviour"/>s during the start of a frame.
/// </summary>
public static class Network
{
    private static NetworkSystem Client => GameEngine.Current.GetSystem<NetworkSystem>()
        ?? throw new InvalidOperationException("The engine has no network client.");

    /// <summary>
    /// Makes the in-process service behind offline mode; installed once by whoever composes the application
    /// (<c>Cubeyard.Server.Hosting.OfflineService.Install()</c>).
    /// </summary>
    public static Func<IClock, IClientTransport>? offlineServiceFactory
    {
        get => OfflineTransport.Factory;
        set => OfflineTransport.Factory = value;
    }

    /// <summary>Offline on: a room of one starts at once (the client must be disconnected). Off: it ends.</summary>
    public static bool OfflineMode { get => Client.isOffline; set => Client.SetOffline(value); }

    public static bool IsConnected => Client.isConnected;

    /// <summary>
    /// The connection dropped in a room and the client is trying to take its place back (for the grace period the
    /// service named). The room and its objects stay as they were meanwhile; what the game sends waits.
    /// </summary>
    public static bool IsReconnecting => Client.isReconnecting;

    /// <summary>Connected and not waiting for a create or join to be answered.</summary>
    public static bool IsConnectedAndReady => Client.isConnectedAndReady;

    public static bool InLobby => Client.inLobby;

    public static bool InRoom => Client.inRoom;

    /// <summary>True while a join is still building the room's cached objects (the service's replay of them is under way).</summary>
    public static bool IsJoiningRoomObjects => Client.replaying;

    /// <summary>The objects the service announced for the join's replay, and how many of them this client has taken so far (at most the announced number).</summary>
    public static (int received, int expected) JoinProgress => (Math.Min(Client.replayReceived, Client.replayExpected), Client.replayExpected);

    /// <summary>True on the master client of the room, and always offline.</summary>
    public static bool IsMasterClient => Client.isMasterClient;

    /// <summary>Joins the lobby by itself after connecting and after leaving a room. On by default.</summary>
    public static bool AutoJoinLobby { get => Client.autoJoinLobby; set => Client.autoJoinLobby = value; }

    /// <summary>The local nickname; changing it while connected tells the room. A name that does not <see cref="NickNameFits"/> is ignored with a warning.</summary>
    public static string NickName { get => Client.nickName; set => Client.SetNickName(value); }

    /// <summary>The longest nickname the service takes, in bytes of UTF-8 (so fewer characters of many scripts).</summary>
    public static int MaxNickNameBytes => Cubeyard.Net.Protocol.MaxNameBytes;

    /// <summary>Whether the service takes the nickname; check it where a name is typed.</summary>
    public static bool NickNameFits(string name) => NetworkSystem.NickNameFits(name);

    public static Player LocalPlayer => Client.LocalPlayer;

    public static Player? MasterClient => Client.PlayerByActor(Client.masterActor);

    /// <summary>The room's players in actor order, the local one included; empty outside a room.</summary>
    public static Player[] PlayerList => Client.currentRoom?.players.Values.ToArray() ?? Array.Empty<Player>();

    public static Player[] PlayerListOthers => PlayerList.Where(p => !p.IsLocal).ToArray();

    public static Room? CurrentRoom => Client.currentRoom;

    /// <summary>The page of the lobby's rooms last listed, in the order of the query (empty offline or outside the lobby).</summary>
    public static IReadOnlyList<RoomInfo> RoomList => Client.RoomList;

    /// <summary>The query the room list answers; set by <see cref="ListRooms"/>.</summary>
    public static RoomListQuery RoomListQuery => Client.roomListQuery;

    /// <summary>The number of the page in <see cref="RoomList"/>, from 1 (0 before any list came).</summary>
    public static int RoomListPage => Client.roomListPage;

    public static int RoomListPageSize => Client.roomListPageSize;

    /// <summary>How many rooms of the lobby matched the query, over all pages.</summary>
    public static int RoomListMatching => Client.roomListMatching;

    /// <summary>Players online (lobby and rooms) as the lobby last counted.</summary>
    public static int CountOfPlayers => Client.playersOnline;

    public static int CountOfRooms => Client.roomCount;

    /// <summary>The room clock in milliseconds, the same on every client of the service to within a few milliseconds.</summary>
    public static int ServerTimestamp => Client.ServerTimestamp;

    /// <summary>The room clock in seconds: the millisecond clock read as an unsigned 32-bit number over 1000. Offline, the local clock.</summary>
    public static double Time => (uint)Client.ServerTimestamp / 1000.0;

    /// <summary>The shortest recent round trip to the service in milliseconds.</summary>
    public static int RoundTripTime => Client.RoundTripMs;

    /// <summary>While false, incoming messages wait (a scene is loading); they are delivered in order once it is true again.</summary>
    public static bool IsMessageQueueRunning { get => Client.messageQueueRunning; set => Client.messageQueueRunning = value; }

    /// <summary>Stream updates per second of the objects this client controls.</summary>
    public static int SendRate { get => Client.sendRate; set => Client.sendRate = Math.Clamp(value, 1, 60); }

    /// <summary>The version text given when connecting; only clients with the same text meet.</summary>
    public static string GameVersion => Client.gameVersion;

    /// <summary>The build version of the service this client is connected to; empty until its welcome.</summary>
    public static string ServiceVersion => Client.serviceVersion;

    /// <summary>Connects to a region's service (addresses in <see cref="RegionTable"/>). Region 4 starts no connection.</summary>
    public static bool ConnectToRegion(int region, string gameVersion) => Client.ConnectToRegion(region, gameVersion);

    public static bool ConnectToAddress(string host, int port, string gameVersion) => Client.ConnectToAddress(host, port, gameVersion);

    /// <summary>Connects over a transport made by the caller (an in-process service in tests and hosts). A drop over it cannot be resumed.</summary>
    public static bool Connect(IClientTransport transport, string gameVersion) => Client.Connect(transport, gameVersion);

    /// <summary>Connects over transports <paramref name="open"/> makes: one now, and more to come back after a dropped connection.</summary>
    public static bool Connect(Func<IClientTransport> open, string gameVersion) => Client.Connect(open, gameVersion);

    /// <summary>Drops the connection as a failing network would (load tests, tests of coming back): the client then reconnects as after any drop.</summary>
    public static void CutConnection() => Client.CutConnection();

    public static void Disconnect() => Client.Disconnect();

    public static void JoinLobby() => Client.JoinLobby();

    public static void LeaveLobby() => Client.LeaveLobby();

    /// <summary>Asks the service for a page of the rooms that match a query; kept for later entries into the lobby.</summary>
    public static void ListRooms(RoomListQuery query) => Client.ListRooms(query);

    /// <summary>Creates a room and enters it as master. The password, when given, is checked by the service and never listed.</summary>
    public static bool CreateRoom(string name, RoomOptions? options = null, string? password = null) => Client.CreateRoom(name, options, password);

    public static bool JoinRoom(string name, string? password = null) => Client.JoinRoom(name, password);

    public static bool LeaveRoom() => Client.LeaveRoom();

    /// <summary>Loads a scene with delivery paused until it has loaded, so networked objects arrive in the new scene.</summary>
    public static void LoadLevel(string scene)
    {
        NetworkSystem client = Client;
        GameEngine engine = GameEngine.Current;
        client.messageQueueRunning = false;
        void Loaded(Scenes.Scene _)
        {
            engine.Scenes.sceneLoaded -= Loaded;
            client.messageQueueRunning = true;
        }
        engine.Scenes.sceneLoaded += Loaded;
        Scenes.SceneManager.LoadScene(scene);
    }

    /// <summary>
    /// Creates an object from a template on every client, owned by the local player. Null (and an error) outside a room.
    /// <paramref name="editedBy"/> makes it a world edit of that player (the local one) in the room's edit history.
    /// </summary>
    public static GameObject? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null, Player? editedBy = null)
        => Client.Instantiate(resourcePath, position, rotation, group, data, roomObject: false, editedBy?.ActorNumber ?? 0);

    /// <summary>
    /// As <see cref="Instantiate"/>, owned by the room (controlled by whoever is master). Master client only; the master may
    /// name any player as <paramref name="editedBy"/>, the one who asked for the object.
    /// </summary>
    public static GameObject? InstantiateRoomObject(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null, Player? editedBy = null)
        => Client.Instantiate(resourcePath, position, rotation, group, data, roomObject: true, editedBy?.ActorNumber ?? 0);

    /// <summary>
    /// Creates objects of one template, turn and data at each of <paramref name="positions"/> on every client,
    /// in one message the service checks as a whole; owned by the local player, or by the room (master client only).
    /// Returns the local copies; none (and an error) where one instantiation would fail or the batch is too large.
    /// <paramref name="editedBy"/> makes each a world edit of that player, as for <see cref="Instantiate"/>.
    /// </summary>
    public static IReadOnlyList<GameObject> InstantiateBatch(string resourcePath, IReadOnlyList<Vector3> positions, Quaternion rotation, bool roomObject, object?[]? data = null, Player? editedBy = null)
        => Client.InstantiateBatch(resourcePath, positions, rotation, 0, data, roomObject, editedBy?.ActorNumber ?? 0);

    /// <summary>
    /// Removes a networked object everywhere; only its owner (the master for room objects) may. <paramref name="editedBy"/>
    /// makes it a world edit of that player in the room's edit history (the master may name the player who broke a room object).
    /// </summary>
    public static void Destroy(GameObject target, Player? editedBy = null) => Client.Destroy(target, editedBy?.ActorNumber ?? 0);

    /// <summary>The players the room's edit history named at the last <see cref="RequestEditors"/>.</summary>
    public static IReadOnlyList<RoomEditor> Editors => Client.Editors;

    /// <summary>Asks the service which players its edit history names, those who have left included; <c>OnEditorListUpdate</c> follows.</summary>
    public static void RequestEditors() => Client.RequestEditors();

    /// <summary>
    /// Master client only: asks the service to undo a player's world edits of the last <paramref name="seconds"/> (0 for all it
    /// keeps, the last 24 hours at most): what it placed goes, and with <paramref name="restoreBroken"/> what it broke comes back.
    /// Every client gets the changes, then <c>OnEditsUndone</c>.
    /// </summary>
    public static bool UndoEdits(int actorNumber, int seconds, bool restoreBroken) => Client.UndoEdits(actorNumber, seconds, restoreBroken);

    /// <summary>Removes a player from the room (master client only; the master itself included); that player leaves and is told.</summary>
    public static bool CloseConnection(Player player) => Client.CloseConnection(player);

    public static bool SetMasterClient(Player player) => Client.SetMasterClient(player);
}
