namespace Cubeyard.Server;

/// <summary>
/// The bounds the service holds every client to. The defaults sit well above what a full game sends
/// (a world load of 100,000 blocks included) and well below what a flood sends.
/// </summary>
public sealed record ServiceLimits
{
    public int MaxMessageBytes { get; init; } = Cubeyard.Net.Protocol.MaxClientMessageBytes;
    public int MaxStringBytes { get; init; } = 4096;
    /// <summary>Room names, nicknames, version texts and passwords, in UTF-8 bytes; clients check nicknames by the same measure.</summary>
    public int MaxNameBytes { get; init; } = Cubeyard.Net.Protocol.MaxNameBytes;
    public int MaxPathBytes { get; init; } = 256;
    public int MaxKeyBytes { get; init; } = 64;
    public int MaxValueBytes { get; init; } = 8 * 1024;
    public int MaxKeysPerTable { get; init; } = 64;
    public int MaxTableBytes { get; init; } = 32 * 1024;
    public int MaxLobbyKeys { get; init; } = 16;
    public int MaxCallValues { get; init; } = 64;
    /// <summary>
    /// Bounds of a room's cache (instantiations and buffered calls), for the room and for each sender in it; an entry
    /// counts its path or method name, its values and <see cref="Room.EntryOverheadBytes"/>. A world of 100,000 blocks
    /// takes 100,000 entries and about 15 MiB; a request over a bound is refused, and the sender stays.
    /// </summary>
    public int MaxCachedEntriesPerRoom { get; init; } = 250_000;
    public long MaxCachedBytesPerRoom { get; init; } = 64L * 1024 * 1024;
    public int MaxCachedEntriesPerSender { get; init; } = 150_000;
    public long MaxCachedBytesPerSender { get; init; } = 32L * 1024 * 1024;
    public double MessagesPerSecond { get; init; } = 20_000;
    public double BytesPerSecond { get; init; } = 4 * 1024 * 1024;
    /// <summary>
    /// Bytes a second the room relays into each member from the others (calls, objects, properties), shared equally
    /// by its members: a sender over its share is treated as over its rate, so no reader's queue fills for what others send.
    /// </summary>
    public double RoomRelayBytesPerSecond { get; init; } = Cubeyard.Net.Protocol.RoomRelayBytesPerSecond;
    /// <summary>Seconds of rate a connection may spend at once.</summary>
    public double BurstSeconds { get; init; } = 2;
    /// <summary>How long a connection may stay over its rate, its messages dropped, before it is closed.</summary>
    public int OverRateGraceMs { get; init; } = 1000;
    /// <summary>Reliable packets waiting for a peer beyond which it counts as not reading and is closed.</summary>
    public int MaxPendingReliablePackets { get; init; } = 8192;
    /// <summary>Bytes held for a joiner until its replay ends, beyond which it is closed.</summary>
    public int MaxHeldBytes { get; init; } = 8 * 1024 * 1024;
    /// <summary>Packets the late-join replay keeps in flight to one peer.</summary>
    public int ReplayWindowPackets { get; init; } = 256;
    /// <summary>Rooms a connection may create or join: a few at once, then one a second, so joining and leaving in a loop cannot churn a room.</summary>
    public double JoinsPerSecond { get; init; } = 1;
    public int JoinBurst { get; init; } = 5;
    public int MaxConnectionsPerAddress { get; init; } = 16;
    /// <summary>New connections a second over every address (a burst of <see cref="BurstSeconds"/> of them); beyond it a connection is closed at once.</summary>
    public double HandshakesPerSecond { get; init; } = 200;
    /// <summary>Connections that have not sent their Hello yet, over every address; beyond it the oldest of them is closed.</summary>
    public int MaxPendingHandshakes { get; init; } = 256;
    public int SilentTimeoutMs { get; init; } = 10_000;
    /// <summary>
    /// How long the place of a player whose connection dropped is kept (its actor number, its objects) for it to come
    /// back with its reconnect token; 0 keeps no place, and a drop is a leave.
    /// </summary>
    public int ReconnectGraceMs { get; init; } = 30_000;
    /// <summary>
    /// Bytes of messages kept for one player to send again after a drop: what it had not acknowledged, and what it
    /// missed while away. Beyond it the oldest go, and a place that would need them can no longer be resumed.
    /// </summary>
    public long MaxResendBytes { get; init; } = 16L * 1024 * 1024;
    public int HandshakeTimeoutMs { get; init; } = 5_000;
    /// <summary>Wrong passwords one address may give one room within <see cref="PasswordWindowMs"/>, over all its connections.</summary>
    public int PasswordAttempts { get; init; } = 5;
    public int PasswordWindowMs { get; init; } = 60_000;
    /// <summary>Password checks running at once over every address; a join beyond them is refused as too many attempts.</summary>
    public int MaxPasswordChecksInFlight { get; init; } = 4;
    public int LobbyPushIntervalMs { get; init; } = 250;
    /// <summary>
    /// Bounds of a room's edit history (blocks, doors and signs placed and broken, with who and when): the last
    /// 24 hours or 100,000 edits, whichever is less, and at most 16 MiB of broken objects kept to bring back.
    /// </summary>
    public int MaxEditsPerRoom { get; init; } = 100_000;
    public long EditHistoryMs { get; init; } = 24L * 60 * 60 * 1000;
    public long MaxEditHistoryBytesPerRoom { get; init; } = 16L * 1024 * 1024;
    /// <summary>Room list queries a connection gets answered a second (a search typed letter by letter); one asked faster waits, and only the last waiting is answered.</summary>
    public double LobbyQueriesPerSecond { get; init; } = 10;

    /// <summary>Reads a whole number of seconds from 0 to an hour, as a command line gives it, in milliseconds.</summary>
    public static bool TryParseSeconds(string text, out int milliseconds)
    {
        bool ok = int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int seconds) && seconds <= 3600;
        milliseconds = ok ? seconds * 1000 : 0;
        return ok;
    }
}
