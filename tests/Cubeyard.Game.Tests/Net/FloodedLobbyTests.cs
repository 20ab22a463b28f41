/*
 * Connects a real client to a small fake of the room service over an in-memory network and has it
 * list 65536 rooms. The fake answers only while it is stepped, so the two are stepped in turn:
 * first until the client is in the lobby, then with the menu loaded and its connect button
 * clicked. The test then compares the list kept by the network layer, the labels and buttons of
 * the menu, and the log.
 */
using System.Globalization;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;
using Cubeyard.Net;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using static Cubeyard.Game.Tests.Net.MenuTesting;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

/// <summary>A service that sends a far larger page than any real one: the client keeps a bounded list, in the service's order.</summary>
public sealed class FloodedLobbyTests
{
    /// <summary>
    /// A stand-in for the room service that only greets, lets the client into the lobby and lists the
    /// rooms it is told to; everything else the client sends is left unanswered.
    /// </summary>
    private sealed class FakeLobby
    {
        private readonly InMemoryNetwork network = new();
        private readonly List<TransportEvent> events = new();
        private readonly List<INetMessage> messages = new();
        /// <summary>
        /// Is -1 until a client has connected, so Send may be called only after Step has seen the
        /// connection.
        /// </summary>
        private int client = -1;

        public IReadOnlyList<RoomListEntry> firstList = Array.Empty<RoomListEntry>();

        public IClientTransport Connect() => network.Connect();

        /// <summary>
        /// Goes to the client that connected last; the fake serves one at a time.
        /// </summary>
        public void Send(INetMessage message) => network.Send(client, PacketBuilder.Single(message), Delivery.Reliable);

        public void Step()
        {
            events.Clear();
            network.Poll(events);
            foreach (TransportEvent e in events)
            {
                // Noted before any data is handled, because the answers below are sent to this
                // connection.
                if (e.Kind == TransportEventKind.Connected) client = e.Connection;
                if (e.Kind != TransportEventKind.Data) continue;
                messages.Clear();
                PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, messages);
                foreach (INetMessage m in messages)
                {
                    if (m is Hello) Send(new Welcome(e.Connection, 0, BuildVersion.Text));
                    if (m is LobbyRequest { Join: true })
                    {
                        // The client is told that it is in the lobby before it gets the list and
                        // the counts.
                        Send(new LobbyState(true));
                        Send(new RoomList(firstList, 1, firstList.Count, firstList.Count));
                        Send(new LobbyStats(1, firstList.Count));
                    }
                }
            }
        }
    }

    /// <summary>
    /// Padded to five digits, so the order of the names is also the order of the numbers, up to
    /// "Room 65536".
    /// </summary>
    private static string Name(int i) => "Room " + i.ToString("D5", CultureInfo.InvariantCulture);

    private static RoomListEntry Entry(int i) => new(Name(i), 1, 20, true, true, false, new Dictionary<string, object?>());

    /// <summary>
    /// The service goes first in each turn, so what the host sends is read only in the next turn.
    /// An exchange of question and answer therefore takes more than one frame.
    /// </summary>
    private static void Step(FakeLobby lobby, TestHost host, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            lobby.Step();
            host.Step();
        }
    }

    private static List<string> Listed(TestHost host) => On(host, () => Network.RoomList.Select(r => r.Name).ToList());

    [Fact]
    public void A_page_of_65536_rooms_is_kept_to_its_first_thousand_and_shown_thirty_at_a_time()
    {
        var lobby = new FakeLobby { firstList = Enumerable.Range(1, 1 << 16).Select(Entry).ToList() };
        using var host = new TestHost(Setup);
        On(host, () =>
        {
            Network.NickName = "Watcher";
            Settings.SetString(GameSettings.Nickname.key, "Watcher");
            Settings.SetInt(GameSettings.Region.key, 0);
            Network.Connect(lobby.Connect(), TestGameVersion);
        });
        // Enough turns for the greeting, the request to enter the lobby and the answers to both.
        Step(lobby, host, 5);
        Assert.True(On(host, () => Network.InLobby));
        host.LoadScene("Menu");
        Step(lobby, host);
        Click(host, "ConnectButton");
        Step(lobby, host, 3);

        int max = NetworkSystem.MaxListedRooms;
        // Compares names and order, so keeping a thousand other rooms, or the right ones in
        // another order, would fail.
        Assert.Equal(Enumerable.Range(1, max).Select(Name), Listed(host));
        // The label shows the count the service reports, not the number of rooms kept.
        Assert.Equal("Servers: " + (1 << 16), Find<Text>(host, "ServersOnline").text);
        ScrollRectOptimizer list = On(host, () => Cubeyard.Engine.Core.EngineObject.FindObjectOfType<ScrollRectOptimizer>()!);
        // The pages also follow the full count: 65536 / 30 is 2184 with 16 rooms left over, which
        // need one more page, so 2185.
        Assert.Equal((1 << 16) / 30 + 1, list.pages);
        Assert.Equal(30, list.room_buttons.Count);
        // The cut must not be silent: a warning has to name the limit.
        Assert.Contains(host.log.Lines, l => l.level == LogLevel.Warning && l.message.Contains($"only the first {max} are shown", StringComparison.Ordinal));
    }
}
