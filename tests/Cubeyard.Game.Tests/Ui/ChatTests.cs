/*
 * Sends lines through ChatManager.SendMessagePlayer and checks the texts that end up in the chat
 * panel, along with the game state that the slash commands change. Single-play tests start from
 * Session and read the panel with Texts, oldest line first. Tests with several players build a
 * GameRoom and wrap each player's part in On, because Chat, Network and GameManager are reached
 * through statics that follow the current engine. Commands work only once the console is unlocked,
 * and unlocking leaves a "Console enable" line of its own, which the expected arrays have to
 * include.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Ui;

public class ChatTests
{
    /// <summary>
    /// Looked up on each use and not stored, so that inside On it gives the chat of the player
    /// whose engine is current.
    /// </summary>
    private static ChatManager Chat => ChatManager.Current!;

    /// <summary>
    /// The order of the children is the order of posting, so index 0 is the oldest line and Last()
    /// the newest.
    /// </summary>
    private static Text[] Lines() => GuiManager.Current!.chat!.GetComponentsInChildren<Text>();

    private static string[] Texts() => Lines().Select(t => t.text).ToArray();

    /// <summary>
    /// The name is set once the session's engine exists. Expected lines such as
    /// "&lt;color=red&gt;Ann:&lt;/color&gt; hello" depend on it.
    /// </summary>
    private static GameSession Session()
    {
        var game = new GameSession();
        Network.NickName = "Ann";
        return game;
    }

    [Fact]
    public void A_chat_line_carries_the_name_in_its_colour_and_a_less_than_sign_is_refused()
    {
        using GameSession game = Session();
        Chat.SendMessagePlayer("hello");
        // The refused text is not posted, but a warning takes its place, so two lines are expected
        // and the warning is at index 1.
        Chat.SendMessagePlayer("a<b");
        Assert.Equal(new[] { "<color=red>Ann:</color> hello", ChatManager.IncorrectSymbolWarning }, Texts());
        // The warning is red through the Text's own colour. A chat line is red only in the markup
        // around the name, so its Text colour must differ.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Lines()[1].color);
        Assert.NotEqual(new Color(1f, 0f, 0f, 1f), Lines()[0].color);
    }

    [Fact]
    public void Every_line_goes_nine_seconds_after_it_appears()
    {
        using GameSession game = Session();
        Chat.PostWarning("NoPvP");
        // The two steps bracket the lifetime: at 8.9 seconds the line is still there, at 9.1 it is
        // gone.
        game.host.StepSeconds(8.9f);
        Assert.Single(Lines());
        game.host.StepSeconds(0.2f);
        Assert.Empty(Lines());
    }

    [Fact]
    public void A_kill_line_shows_the_victim_in_green_and_the_killer_in_red()
    {
        using GameSession game = Session();
        // The killer is passed first and the victim second, while the sentence names them the
        // other way round. Its trailing space is part of the expected text.
        Chat.PostKillMessage("Bob", "Ann");
        Assert.Equal(new[] { "<color=green>Ann</color> was killed by <color=red>Bob</color> " }, Texts());
    }

    [Fact]
    public void Before_the_unlock_console_lines_do_nothing_and_the_unlocking_line_runs_no_command()
    {
        using GameSession game = Session();
        PlayerManager me = GameManager.Current!.player_data.player_manager!;
        // While the console is locked a command neither acts nor leaves a line, not even a
        // refusal.
        Chat.SendMessagePlayer("/god");
        Assert.False(me.god);
        Assert.Empty(Texts());

        // The word and version are accepted after other text, and the line is used up by the
        // unlocking: the "/god" in front of them does not run. The same command works when sent
        // again below.
        Chat.SendMessagePlayer("/god " + GameSettings.ConsoleWord.defaultValue + "1.0.0");
        Assert.True(Chat.console_enabled);
        Assert.False(me.god);
        Assert.True(PlayerProps.GetIsCreator(Network.LocalPlayer));
        Assert.Equal(new[] { "Console enable" }, Texts());

        Chat.SendMessagePlayer("/god");
        Assert.True(me.god);
        Assert.Equal("God active", Texts().Last());
    }

    [Fact]
    public void The_unlock_word_comes_from_the_settings_when_they_hold_one()
    {
        using GameSession game = Session();
        // A stored word replaces the default one, so the default no longer unlocks. The version
        // after the word must be complete too: "1.0" fails where "1.0.0" succeeds.
        Settings.SetString(GameSettings.ConsoleWord.key, "trowels");
        Chat.SendMessagePlayer("/" + GameSettings.ConsoleWord.defaultValue + "1.0.0");
        Assert.False(Chat.console_enabled);
        Chat.SendMessagePlayer("/trowels1.0");
        Assert.False(Chat.console_enabled);
        Chat.SendMessagePlayer("/trowels1.0.0");
        Assert.True(Chat.console_enabled);
    }

    [Fact]
    public void An_over_long_set_name_is_refused_with_a_warning_and_the_player_stays_in_the_room()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        // This character takes three bytes in UTF-8, so the rounded-down division gives the
        // longest name of such characters within the limit. One more character always goes over
        // it.
        string fits = new('\u540d', Network.MaxNickNameBytes / 3);
        On(ann, () =>
        {
            ChatUnlock.Unlock();
            Chat.SendMessagePlayer("/set name " + new string('x', 100));
            Chat.SendMessagePlayer("/set name " + fits + "\u540d");
            // Both refusals are checked before the fitting name is sent, since that one replaces
            // "Ann".
            Assert.Equal(new[] { "Console enable", NickNames.TooLong, NickNames.TooLong }, Texts());
            Assert.Equal("Ann", Network.NickName);
            Chat.SendMessagePlayer("/set name " + fits);
        });
        // The new name has to travel to Bob, so the room is stepped until his player list holds
        // it.
        room.StepUntil(() => On(bob, () => Network.PlayerList.Any(p => p.NickName == fits)), "Bob to see Ann's new name");
        Assert.True(On(ann, () => Network.InRoom));
    }

    /// <summary>
    /// A null warning means that the command leaves no line. Commands match on contained text, so
    /// "/set name godzilla" turns god mode on and skin 12 is taken as skin 1. Sizes 0.1 and 10 are
    /// accepted, while 10.5, 0 and -2 are not; NaN, the infinities and 1e39, which is beyond a
    /// float's range, are ignored as well. An accepted size is echoed with at most seven digits, so
    /// 0.333333333 becomes 0.3333333.
    /// </summary>
    [Theory]
    [InlineData("/set skin 0", "Skin 0")]
    [InlineData("/set skin 1", "Skin 1")]
    [InlineData("/set skin 12", "Skin 1")]
    [InlineData("/set skin 2", "Skin 2")]
    [InlineData("/set state stand", "Set state stand")]
    [InlineData("/set state sitting", "Set state sit")]
    [InlineData("/god", "God active")]
    [InlineData("/set name godzilla", "God active")]
    [InlineData("/set color blue", "Set player color blue")]
    [InlineData("/set color <b>", "Set player color <b>")]
    [InlineData("/set color", null)]
    [InlineData("/set name Zed", "Set nickname Zed")]
    [InlineData("/set name", null)]
    [InlineData("/respawn", "Respawn")]
    [InlineData("/set size 2", "Set player size 2")]
    [InlineData("/set size 1.5", "Set player size 1.5")]
    [InlineData("/set size 0.333333333", "Set player size 0.3333333")]
    [InlineData("/set size 10", "Set player size 10")]
    [InlineData("/set size 0.1", "Set player size 0.1")]
    [InlineData("/set size big", null)]
    [InlineData("/set size NaN", null)]
    [InlineData("/set size Infinity", null)]
    [InlineData("/set size -Infinity", null)]
    [InlineData("/set size 1e39", null)]
    [InlineData("/set size 10.5", null)]
    [InlineData("/set size 0", null)]
    [InlineData("/set size -2", null)]
    [InlineData("/set size", null)]
    [InlineData("/fly", null)]
    public void A_console_command_answers_with_its_warning_and_unknown_or_incomplete_ones_say_nothing(string text, string? warning)
    {
        using GameSession game = Session();
        ChatUnlock.Unlock();
        Chat.SendMessagePlayer(text);
        Assert.Equal(warning is null ? new[] { "Console enable" } : new[] { "Console enable", warning }, Texts());
    }

    [Fact]
    public void The_console_commands_do_what_they_say()
    {
        using GameSession game = Session();
        GameManager gm = GameManager.Current!;
        ChatUnlock.Unlock();

        Chat.SendMessagePlayer("/set skin 12");
        Assert.Equal(1, gm.skin_number);
        Chat.SendMessagePlayer("/set state sitting");
        Assert.Equal(PlayerState.Sit, gm.player_data.player_manager!.player_state);
        Chat.SendMessagePlayer("/set state stand");
        Assert.Equal(PlayerState.Stand, gm.player_data.player_manager.player_state);

        // Because "god" is found inside the name, god mode goes on and the nickname stays as it
        // was.
        Chat.SendMessagePlayer("/set name godzilla");
        Assert.True(gm.player_data.player_manager.god);
        Assert.Equal("Ann", Network.NickName);
        Chat.SendMessagePlayer("/set name Zed");
        Assert.Equal("Zed", Network.NickName);

        // Without a colour the command changes nothing. The next one sets blue, which shows in the
        // name part of the following chat line.
        Chat.SendMessagePlayer("/set color");
        Chat.SendMessagePlayer("/set color blue");
        Chat.SendMessagePlayer("hi");
        Assert.Equal("<color=blue>Zed:</color> hi", Texts().Last());

        Chat.SendMessagePlayer("/set size 2");
        game.Step();
        Assert.Equal(new Vector3(2f, 2f, 2f), gm.player!.transform.localScale);

        // The old object is kept to tell replacement from reuse. It is still the player right
        // after the command and is replaced during the next frame.
        GameObject first = gm.player;
        Chat.SendMessagePlayer("/respawn");
        Assert.Same(first, gm.player);
        game.Step();
        // The reference itself is not null; the engine's equality operator reports a destroyed
        // object as equal to null.
        Assert.True(first == null);
        Assert.NotNull(gm.player);
        Assert.False(gm.player_data.player_manager.god, "god mode lasts until the player object is replaced");
        // The new object is created with the skin number chosen at the start of the test, so the
        // skin outlasts a respawn although god mode does not.
        Assert.Equal(new object?[] { 1 }, gm.player!.GetComponent<NetworkView>()!.InstantiationData);
    }

    [Fact]
    public void Chat_lines_reach_everyone_else_but_not_a_player_who_joins_later()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        On(room[0], () =>
        {
            // Only the first of these lines may reach Bob. The second is refused and warns Ann
            // alone, and the third is a command sent while the console is locked, which shows
            // nowhere.
            Chat.SendMessagePlayer("hello");
            Chat.SendMessagePlayer("a<b");
            Chat.SendMessagePlayer("/god");
        });
        room.StepUntil(() => room.ChatOn(room[1]).Length == 1, "the line on Bob");
        // Ten more frames give a wrongly sent second line time to arrive before Bob's chat is
        // compared.
        room.Step(10);
        Assert.Equal(new[] { "<color=red>Ann:</color> hello" }, room.ChatOn(room[1]));
        Assert.Equal(new[] { "<color=red>Ann:</color> hello", ChatManager.IncorrectSymbolWarning }, room.ChatOn(room[0]));
        // Cid joins after the line was sent, and his chat must still be empty after ten frames:
        // earlier lines are not replayed to newcomers.
        var cid = room.Join("Cid");
        room.Step(10);
        Assert.Empty(room.ChatOn(cid));
    }
}
