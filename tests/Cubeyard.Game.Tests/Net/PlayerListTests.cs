/*
 * Checks what the player list shows each client (crown, kick button, away mark) and how a kick
 * reaches its target through the master client. InGame brings the clients into one room and scene;
 * a test then changes roles or connections and reads the list back. Rows refreshes the list before
 * reading it, while RowsShown reads it untouched, so only RowsShown can prove that an open list
 * updated itself. The creator mark is a property of a player and the master role can move between
 * players, which is why several tests separate the two.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Game.Content;
using Cubeyard.Game.Core;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Net.MenuTesting;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

public sealed class PlayerListTests
{
    /// <summary>Clients in one room of the mode, the first its creator, every one in the real game scene.</summary>
    private static TestHost[] InGame(NetworkTestRoom net, GameMode mode, params string[] names)
    {
        // ToArray matters: the query is lazy, and each later pass over it would add a fresh set of
        // clients to the network.
        TestHost[] clients = names.Select(n => net.AddClient(n)).ToArray();
        net.CreateAndJoin("Room", ServerManager.RoomOptionsFor(20, mode, false, 11), clients);
        foreach (TestHost c in clients) On(c, () => Network.LoadLevel(ServerManager.GameScene));
        net.StepUntil(() => clients.All(c => On(c, () => GameManager.Current?.player != null)), what: "every player in the game scene");
        // A few steps more, so that messages still under way when the last player appeared can
        // land before a test reads the rows.
        net.Step(5);
        return clients;
    }

    /// <summary>Opens the list with the HUD's button and reads its rows: the nickname, then "crown" and "kick" where shown.</summary>
    private static string[] Rows(TestHost host)
    {
        // The button is pressed just while the panel is hidden; with the panel open the rows are
        // refreshed by a direct call, so a repeated read still shows the present state.
        if (!Shown(host, "PlayerListPanel")) Click(host, "PlayersButton");
        else On(host, () => PlayerList.Current!.UpdatePlayerList());
        return On(host, () => PlayerList.Current!.rows.Select(r =>
        {
            PlayerListButton row = r.GetComponent<PlayerListButton>()!;
            // Empty parts are dropped before joining, so Ann with a crown and no kick button gives
            // "Ann crown", and a row with neither gives the bare name without trailing spaces.
            return string.Join(" ", new[] { row.cur_name, row.crown_icon.activeSelf ? "crown" : "", row.kick_button.activeSelf ? "kick" : "" }.Where(s => s.Length > 0));
        }).ToArray());
    }

    private static int Actor(TestHost host) => On(host, () => Network.LocalPlayer.ActorNumber);

    private static string SceneOf(TestHost host) => On(host, () => SceneManager.GetActiveScene().name);

    [Fact]
    public void In_a_creative_room_the_creator_may_kick_every_other_player_and_wears_the_crown()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost[] c = InGame(net, GameMode.Creative_Free, "Ann", "Bob");
        (TestHost ann, TestHost bob) = (c[0], c[1]);
        // The order of rows is checked too, and Ann's own row offers no kick: the creator cannot
        // pick herself.
        Assert.Equal(new[] { "Ann crown", "Bob kick" }, Rows(ann));
        Assert.Equal(new[] { "Ann crown", "Bob" }, Rows(bob));
        // The flag is read on Bob's client, since a crown alone does not prove a creator: a master
        // can wear one as well.
        Assert.True(On(bob, () => PlayerList.Current!.rows[0].GetComponent<PlayerListButton>()!.is_creator));
    }

    [Fact]
    public void When_the_creator_has_left_the_master_wears_the_crown_and_may_kick_the_others()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost[] c = InGame(net, GameMode.Creative_Private, "Ann", "Bob", "Cid");
        On(c[0], () => Network.LeaveRoom());
        net.StepUntil(() => On(c[1], () => Network.PlayerList.Length == 2), what: "the creator to be gone");
        // Either remaining client may have become master, so the test asks instead of assuming,
        // and names the roles from the answer.
        TestHost master = On(c[1], () => Network.IsMasterClient) ? c[1] : c[2], other = master == c[1] ? c[2] : c[1];
        string m = On(master, () => Network.NickName), o = On(other, () => Network.NickName);
        // Both sides are sorted because the names depend on who became master. With Bob as master
        // this expects "Bob crown" and "Cid kick", and no row for Ann, who has left.
        Assert.Equal(new[] { m + " crown", o + " kick" }.OrderBy(x => x), Rows(master).OrderBy(x => x));
        Assert.Equal(new[] { m + " crown", o }.OrderBy(x => x), Rows(other).OrderBy(x => x));
    }

    [Fact]
    public void In_a_team_round_nobody_is_offered_a_kick()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost[] c = InGame(net, GameMode.PvP10x10, "Ann", "Bob");
        // Ann keeps her crown while her list offers no kick, so the crown and the right to kick
        // are decided separately.
        Assert.Equal(new[] { "Ann crown", "Bob" }, Rows(c[0]));
        Assert.Equal(new[] { "Ann crown", "Bob" }, Rows(c[1]));
    }

    [Fact]
    public void A_creator_who_is_not_master_kicks_through_the_master_and_the_kicked_player_lands_in_kick()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost[] c = InGame(net, GameMode.Creative_Free, "Ann", "Bob", "Cid");
        (TestHost ann, TestHost bob, TestHost cid) = (c[0], c[1], c[2]);
        // PlayerListOthers leaves out the local player. Moving the role to Bob splits creator from
        // master, which start out together in Ann.
        On(ann, () => Network.SetMasterClient(Network.PlayerListOthers.First(p => p.NickName == "Bob")));
        net.StepUntil(() => On(bob, () => Network.IsMasterClient), what: "Bob to be master");
        // Crown and kick buttons stay with Ann although Bob is master now: while the creator is
        // present, her mark decides.
        Assert.Equal(new[] { "Ann crown", "Bob kick", "Cid kick" }, Rows(ann));

        On(ann, () => UiTestingClickKick("Cid"));
        // No step lies between the click and this read, so Cid's row has to be hidden on Ann's
        // side at once, before the kick has gone through the network. Hidden rows remain in the
        // collection, hence the filter on activeSelf.
        Assert.Equal(new[] { "Ann", "Bob" }, On(ann, () => PlayerList.Current!.rows.Where(r => r.activeSelf).Select(r => r.GetComponent<PlayerListButton>()!.cur_name).ToArray()));
        net.StepUntil(() => SceneOf(cid) == "Kick", what: "Cid in the scene shown after leaving");
        Assert.False(On(cid, () => Network.IsConnected));
        net.StepUntil(() => On(bob, () => Network.PlayerList.Length == 2), what: "Cid gone from the room");
        // Bob is master but gets neither crown nor kick button, because the creator is still in
        // the room.
        Assert.Equal(new[] { "Ann crown", "Bob" }, Rows(bob));
    }

    [Fact]
    public void A_creator_who_is_not_master_kicks_the_master_which_leaves_and_hands_the_role_on()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost[] c = InGame(net, GameMode.Creative_Free, "Ann", "Bob", "Cid");
        (TestHost ann, TestHost bob, TestHost cid) = (c[0], c[1], c[2]);
        On(ann, () => Network.SetMasterClient(Network.PlayerListOthers.First(p => p.NickName == "Bob")));
        net.StepUntil(() => On(bob, () => Network.IsMasterClient), what: "Bob to be master");
        Assert.Equal(new[] { "Ann crown", "Bob kick", "Cid kick" }, Rows(ann));

        // The target is the very client that handles kick requests, so Bob has to act on a request
        // against himself and leave.
        On(ann, () => UiTestingClickKick("Bob"));
        net.StepUntil(() => SceneOf(bob) == "Kick", what: "Bob in the scene shown after leaving");
        net.StepUntil(() => On(cid, () => Network.PlayerList.Length == 2), what: "Bob gone from the room");
        Assert.True(On(ann, () => Network.IsMasterClient), "The master role moved on to the lowest actor left.");
        // Cid is neither creator nor master, so his list offers him nothing.
        Assert.Equal(new[] { "Ann crown", "Cid" }, Rows(cid));
    }

    /// <summary>The rows of the open list as they show now, without making them again: each name as written, "grey" when greyed.</summary>
    private static string[] RowsShown(TestHost host) => On(host, () => PlayerList.Current!.rows.Where(r => r != null && r.activeSelf).Select(r =>
    {
        PlayerListButton row = r.GetComponent<PlayerListButton>()!;
        // The visible label is read instead of cur_name because it carries the away mark; an away
        // Bob gives his name, the mark and then " grey".
        return row.player_name.text + (row.player_name.color == row.away_color ? " grey" : "");
    }).ToArray());

    /// <summary>
    /// Bob's connection drops: Ann's open list greys him as away, as does the list of Cid, who joins meanwhile; it clears
    /// when he is back; when he leaves his row goes from Cid's list and, for Ann the creator, who may undo his edits,
    /// becomes the row of a player who has left.
    /// </summary>
    [Fact]
    public void A_player_whose_connection_dropped_is_marked_away_for_those_present_and_a_late_joiner_until_back_or_gone()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost[] c = InGame(net, GameMode.Creative_Free, "Ann", "Bob");
        (TestHost ann, TestHost bob) = (c[0], c[1]);
        // Connected before the network fails Bob, and in the lobby: Cid joins the room while Bob is away.
        TestHost cid = net.AddClient("Cid");
        // Ann's list is opened once, before the drop, and never refreshed by the test, so each
        // later change in it must come from the game itself.
        Click(ann, "PlayersButton");
        Assert.Equal(new[] { "Ann", "Bob" }, RowsShown(ann));

        net.Step("the network goes down under Bob", () =>
        {
            // Set before the cut; otherwise Bob's client could reconnect straight away and never
            // count as away.
            net.Unreachable = true;
            On(bob, () => Network.CutConnection());
        });
        // Allows 720 frames, since Bob sends no farewell and the others learn of the drop only
        // after a delay.
        net.Until("Ann's open list marks Bob away", () => RowsShown(ann).Contains("Bob" + PlayerListButton.AwayMark + " grey"), frames: 60 * 12);

        On(cid, () => Network.JoinRoom("Room"));
        // The level is loaded only after the join has completed, as the player has to appear in
        // the room.
        net.StepUntil(() => On(cid, () => Network.InRoom), what: "Cid to join");
        On(cid, () => Network.LoadLevel(ServerManager.GameScene));
        net.StepUntil(() => On(cid, () => GameManager.Current?.player != null), what: "Cid in the game scene");
        Click(cid, "PlayersButton");
        // Cid was not in the room when Bob dropped, so his list shows that the away state is also
        // known to those who join later.
        Assert.Equal(new[] { "Ann", "Bob" + PlayerListButton.AwayMark + " grey", "Cid" }, RowsShown(cid));

        net.Step("the network comes back", () => net.Unreachable = false);
        net.Until("Bob back", () => On(bob, () => !Network.IsReconnecting && Network.IsConnected), frames: 120);
        // Contains compares whole entries here, so "Bob" is not matched by an entry that still has
        // the away mark or " grey".
        net.Until("both lists show Bob plain again", () => RowsShown(ann).Contains("Bob") && RowsShown(cid).Contains("Bob"));
        // Only the first word of each row is kept, which drops crown and kick and leaves names and
        // order to compare.
        Assert.Equal(new[] { "Ann", "Bob", "Cid" }, Rows(cid).Select(r => r.Split(' ')[0]));

        // A deliberate leave, unlike the cut before, so Bob's row goes without passing through the
        // away state.
        On(bob, () => Network.LeaveRoom());
        net.Until("Bob's row goes from Cid's open list", () => RowsShown(cid).SequenceEqual(new[] { "Ann", "Cid" }));
        net.Check("Ann, who may undo his edits, keeps him as a player who has left", () => Assert.Contains("Bob (left)", RowsShown(ann)));
    }

    // Presses the kick control of a player's row as the player would.
    private static void UiTestingClickKick(string nickName)
    {
        // Run this inside On for the client that kicks, since PlayerList.Current belongs to the
        // host being run. Single throws when the name is missing or appears twice.
        PlayerListButton row = PlayerList.Current!.rows.Select(r => r.GetComponent<PlayerListButton>()!).Single(r => r.cur_name == nickName);
        Engine.UI.UiTesting.Click(row.kick_button);
    }

    [Fact]
    public void A_kick_request_is_refused_from_a_player_who_is_not_the_creator_and_against_a_creator()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost[] c = InGame(net, GameMode.Creative_Free, "Ann", "Bob", "Cid");
        (TestHost ann, TestHost bob, TestHost cid) = (c[0], c[1], c[2]);
        // Taken beforehand as a plain number, because the request below runs on Bob's client and
        // needs just the actor.
        int cidActor = Actor(cid);

        // Sent directly to the master, as Bob's list has no kick button to press; the refusal must
        // come from the receiving side.
        On(bob, () => PlayerList.Current!.networkView.RPC("KickPlayer", RpcTarget.MasterClient, cidActor));
        // There is no event to wait for when nothing should happen, so a kick gets 30 steps in
        // which it would have shown itself.
        net.Step(30);
        Assert.True(On(cid, () => Network.InRoom), "Bob holds no \"IsCreator\".");

        // Ann, the creator, hands the master role to Bob; Cid gets the mark too (as the console can give it).
        On(ann, () => Network.SetMasterClient(Network.PlayerListOthers.First(p => p.NickName == "Bob")));
        On(cid, () => PlayerProps.SetIsCreator(Network.LocalPlayer, true));
        // Waits on Bob's view because he will judge the request: he must know both that he is
        // master and that Cid has the mark, or the refusal would not be put to the test.
        net.StepUntil(() => On(bob, () => Network.IsMasterClient && PlayerProps.GetIsCreator(Network.PlayerList.First(p => p.NickName == "Cid"))), what: "the new master and mark");
        On(ann, () => PlayerList.Current!.Kick(Network.PlayerList.First(p => p.NickName == "Cid")));
        net.Step(30);
        Assert.True(On(cid, () => Network.InRoom), "Cid holds \"IsCreator\" too.");
        Assert.Equal(3, On(bob, () => Network.PlayerList.Length));
    }
}
