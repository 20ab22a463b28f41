/*
 * Checks the message codec and the packet layer by sending sample messages through memory, with no
 * network. Samples feeds one list to the coverage, round-trip and truncation tests, so a message
 * added there is tried in all three. The round trip writes with MessageCodec, reads back and
 * compares through Describe. The two packet tests work one level up: PacketBuilder gathers
 * messages into packets and ReadPacket takes them apart under limits given by the caller.
 */
using Cubeyard.Net.Codec;
using Cubeyard.Net.Lobby;
using Cubeyard.Net.Messages;

namespace Cubeyard.Net.Tests.Messages;

public class MessageTests
{
    /// <summary>
    /// Shared by many samples. It holds an int and a bool so that property maps are tried with more
    /// than one value type.
    /// </summary>
    private static readonly Dictionary<string, object?> Props = new() { ["MapTexture"] = 3, ["PvP"] = false };

    /// <summary>One sample of every message type, with fields that differ from their defaults.</summary>
    public static IEnumerable<object[]> Samples()
    {
        byte[] blob = ValueBlob.Encode(new object?[] { 5, "x" });
        // A new message type needs an entry here, or the coverage test fails. Types with optional
        // parts appear twice, once without them and once with: JoinRoom has a null password in one
        // sample, and a password and extra bytes in the other. Some numbers are chosen for their
        // range, such as the negative Ping time and 12,345,678,901, which does not fit in 32 bits.
        INetMessage[] all =
        {
            new Hello(1, "CubeyardV1.0", "Jack"), new Welcome(4, 123456, "1.2.3-4-gabcdef0"), new Goodbye(ServiceDisconnectReason.LimitExceeded, "flood"),
            new Ping(-5), new Pong(7, 9), new LobbyRequest(false), new LobbyState(true),
            new LobbyRequest(true, new LobbyQuery { Search = "Castle", FreePlaces = true, NoPassword = true, Properties = Props, Sort = LobbySort.Name, Page = 3, PageSize = 20 }),
            new RoomList(new[] { new RoomListEntry("A", 2, 20, true, true, true, Props) }, 2, 30, 45), new LobbyStats(10, 3),
            new CreateRoom("A", 20, true, false, Props, new[] { "MapTexture", "PvP" }, "secret"), new JoinRoom("A", null),
            new JoinFailed(true, RoomRefusal.RoomExists, "taken"),
            new RoomJoined("A", 20, true, false, true, 2, 1, false, Props, new[] { "PvP" }, new[] { new PlayerEntry(1, "Ann", Props), new PlayerEntry(2, "Bob", new Dictionary<string, object?>()) }),
            new PlayerJoined(new PlayerEntry(3, "Cy", Props)), new PlayerLeft(3), new MasterChanged(2), new LeaveRoom(), new LeftRoom(LeaveReason.Kicked),
            new SetNickName("Dee"), new NickChanged(2, "Dee"), new SetRoomProperties(Props), new RoomPropertiesChanged(2, Props),
            new SetPlayerProperties(2, Props), new PlayerPropertiesChanged(2, Props), new SetRoomFlags(false, true), new RoomFlagsChanged(true, false),
            new Instantiate(2_000_001, "Blocks/Blockx1x", new NetVector3(1, 2, 3), new NetQuaternion(0, 0, 0, 1), 1, true, true, blob, 3),
            new Instantiated(2_000_001, 2, 0, "Blocks/Blockx1x", new NetVector3(1, 2, 3), new NetQuaternion(0, 0, 0, 1), 1, true, blob, 77),
            new Destroy(9, 3), new Destroyed(9), new Rpc(9, "TakeDamage", RpcTargetCode.Player, 3, blob), new RpcEvent(2, 9, "TakeDamage", blob, 88),
            new StreamBatch(65535, new[] { new StreamEntry(9, blob) }), new StreamEvent(2, 3, 99, new[] { new StreamEntry(9, blob), new StreamEntry(10, ValueBlob.Empty) }),
            new ChangeOwner(9, 0, true, 4), new OwnerChanged(9, 2, 0), new Kick(3), new SetMaster(2), new Refused(MessageType.Kick, "master only"),
            new TakeoverRefused(9, 3), new UndoEdits(3, 600, true), new EditsUndone(1, 3, "Bob", 57), new EditorsRequest(), new ViewState(9, blob),
            new EditorList(new[] { new EditorEntry(1, "Ann", 4), new EditorEntry(3, "Bob", 57) }), new Redirect(true, "A", "10.1.2.3", 27961, new byte[] { 1, 2, 3 }),
            new InstantiateBatch(2_000_001, "Blocks/Blockx1x2x", new NetQuaternion(0, 0, 0, 1), 0, false, false, blob, new[] { new NetVector3(1, 2, 3), new NetVector3(4, 2, 3) }, 2),
            new InstantiatedBatch(2_000_001, 2, 0, "Blocks/Blockx1x2x", new NetQuaternion(0, 0, 0, 1), 0, false, blob, 66, new[] { new NetVector3(1, 2, 3) }),
            new ReplayStarted(100_000), new ReplayFinished(),
            new ReconnectToken(Enumerable.Range(1, ReconnectToken.Bytes).Select(i => (byte)i).ToArray(), 30_000),
            new Rejoin("A", 2, new byte[] { 9, 8, 7 }, 12_345_678_901), new Resumed(41), new Ack(77), new PlayerConnection(3, true),
            new LeavePlace("A", 2, new byte[] { 9, 8, 7 }),
            new JoinRoom("B", "pw", new byte[] { 7, 8 }), new CreateRoom("C", 2, false, true, Props, Array.Empty<string>(), null, new byte[] { 9 }),
        };
        // The theories take their arguments as object arrays, so each message is wrapped as the
        // single argument of one test case.
        return all.Select(m => new object[] { m });
    }

    [Fact]
    public void Every_message_type_has_a_sample()
    {
        // A set folds the types sampled twice into one entry, and the comparison with the enum
        // then fails both for a type without a sample and for a sample whose Type is not in the
        // enum.
        var covered = Samples().Select(s => ((INetMessage)s[0]).Type).ToHashSet();
        Assert.Equal(Enum.GetValues<MessageType>().ToHashSet(), covered);
    }

    /// <summary>
    /// Reading must use up exactly what writing produced: AtEnd catches a reader that leaves bytes
    /// over, and the comparison catches fields that come back changed or swapped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void Messages_read_back_field_for_field(INetMessage message)
    {
        var w = new NetWriter();
        MessageCodec.Write(w, message);
        var r = new NetReader(w.ToArray());
        INetMessage back = MessageCodec.Read(r);
        Assert.True(r.AtEnd);
        Assert.Equal(Describe(message), Describe(back));
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_truncation_of_a_message_is_a_protocol_error(INetMessage message)
    {
        var w = new NetWriter();
        MessageCodec.Write(w, message);
        byte[] bytes = w.ToArray();
        // Starts at 0, so empty input must be refused too, and stops one byte short of the whole
        // message, which would be valid.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            // The reader gets the full array with a shorter count, so the bytes after the cut are
            // still in memory and only the reader's own bound keeps it from using them.
            var r = new NetReader(bytes, 0, cut);
            // Every field is needed, so no shorter prefix may read as a whole message.
            try
            {
                // Only ProtocolException is caught. Assert.Fail throws another type, so it leaves
                // the loop and fails the test, and so would an index error from the reader.
                MessageCodec.Read(r);
                Assert.Fail($"A message cut to {cut} of {bytes.Length} bytes was read.");
            }
            catch (ProtocolException) { }
        }
    }

    [Fact]
    public void Packets_carry_many_messages_in_order_and_split_near_the_target_size()
    {
        var builder = new PacketBuilder();
        for (int i = 0; i < 500; i++) builder.Add(new Destroyed(i));
        // Added last, so this one large message ends up in the last packet, which the size check
        // below leaves out.
        builder.Add(new SetNickName(new string('n', 5000)));
        List<byte[]> packets = builder.TakeAll();
        Assert.True(packets.Count > 2);
        Assert.All(packets.SkipLast(1), p => Assert.True(p.Length <= Protocol.PacketTargetBytes + 8));
        var read = new List<INetMessage>();
        // ReadPacket adds to the list it is given, so reading the packets in order rebuilds the
        // whole sequence: 500 + 1 = 501 messages.
        foreach (byte[] p in packets) PacketBuilder.ReadPacket(p, 10_000, 10_000, read);
        Assert.Equal(501, read.Count);
        Assert.Equal(Enumerable.Range(0, 500), read.Take(500).Select(m => ((Destroyed)m).ViewId));
        // Nothing was added after TakeAll, so this shows that taking the packets also empties the
        // builder.
        Assert.True(builder.IsEmpty);
    }

    [Fact]
    public void A_message_over_the_readers_limit_is_refused()
    {
        // The name alone takes 300 bytes, above the limit of 100 passed first below, while the
        // other limit of 10,000 is far from reached.
        byte[] packet = PacketBuilder.Single(new SetNickName(new string('n', 300)));
        Assert.Throws<ProtocolException>(() => PacketBuilder.ReadPacket(packet, 100, 10_000, new List<INetMessage>()));
    }

    // Records compare lists by reference, so compare their encodings' decoded text instead.
    private static string Describe(INetMessage m)
    {
        // The type name goes in front of the hex text so that two message types with the same
        // field bytes still differ.
        var w = new NetWriter();
        MessageCodec.Write(w, m);
        return m.GetType().Name + ":" + Convert.ToHexString(w.Span);
    }
}
