using System.Globalization;
using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The chat: short-lived lines in the HUD's chat area (each its own object, removed
/// <see cref="message_lifetime"/> seconds after it appears), the local player's chat lines sent to
/// everyone else, kill lines, and the red warnings other code posts when it refuses an action. A line
/// that begins with "/" is a console command for this client only, available once the console has
/// been unlocked by a line holding the unlock word followed by the game's version.
/// </summary>
public sealed class ChatManager : NetworkBehaviour, IHudChat
{
    public const string LineTemplate = ResourcePaths.ChatLine;

    public const string IncorrectSymbolWarning = "IncorrectSymbol (<)";

    private static readonly EngineLocal<ChatManager?> instance = new();

    /// <summary>The chat manager when a game scene is loaded, else null.</summary>
    public static ChatManager? Current => instance.Value is { } c && c ? c : null;

    public float message_lifetime = 9f;
    /// <summary>True once the console is unlocked, for the rest of the scene.</summary>
    public bool console_enabled;
    /// <summary>The colour word or code around the local player's name in its chat lines.</summary>
    public string name_color = "red";

    /// <summary>The phrase that unlocks the console: the unlock word followed directly by the game's version.</summary>
    public static string UnlockPhrase => GameSettings.ConsoleWord.value + Application.version;

    protected override void Awake()
    {
        instance.Value = this;
        Hud.Fill(this);
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
        Hud.Empty(this);
    }

    /// <summary>
    /// The local player's chat entry (never empty): a console command when it begins with "/", refused
    /// with <see cref="IncorrectSymbolWarning"/> when it holds "&lt;", else shown here and sent to the others.
    /// </summary>
    public void SendMessagePlayer(string text)
    {
        if (text.StartsWith('/'))
        {
            RunConsoleCommand(text);
            return;
        }
        if (GameFunctions.CheckForIncorrectSymbol(text))
        {
            PostWarning(IncorrectSymbolWarning);
            return;
        }
        string line = "<color=" + name_color + ">" + Network.NickName + ":</color> " + text;
        PostMassage(line);
        networkView.RPC(nameof(PostMassage), RpcTarget.Others, line);
    }

    /// <summary>Shows a line as it is (rich-text colour tags allowed).</summary>
    [RemoteCallable]
    public void PostMassage(string text) => Show(text, null);

    /// <summary>Shows a line in pure red.</summary>
    public void PostWarning(string text) => Show(text, new Color(1f, 0f, 0f, 1f));

    /// <summary>The warning that an object belongs to another player.</summary>
    /// <summary>Every client says what an undo of a player's edits did.</summary>
    public override void OnEditsUndone(Engine.Networking.Player? by, int actor, string nickName, int count) => PostMassage(UndoLine(count, nickName.Length > 0 ? nickName : "Player " + actor));

    /// <summary>"Undid 57 edits by Bob".</summary>
    public static string UndoLine(int count, string name) => "Undid " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + (count == 1 ? " edit by " : " edits by ") + name;

    public void PostMassagePrivatProp(string owner) => PostWarning("You don't own this object (Owner: " + owner + ")");

    /// <summary>Sent by a dying player's client to everyone: shows the kill line.</summary>
    [RemoteCallable]
    public void KillMessage(string source, string victim) => PostKillMessage(source, victim);

    public void SendKillMessage(string source, string victim) => networkView.RPC(nameof(KillMessage), RpcTarget.All, source, victim);

    /// <summary>The victim in green, then who or what killed it (a nickname, "DeathCollider" or "fall") in red.</summary>
    public void PostKillMessage(string source, string victim)
        => Show("<color=green>" + victim + "</color> was killed by <color=red>" + source + "</color> ", null);

    private void Show(string text, Color? color)
    {
        Transform? parent = GuiManager.Current?.chat;
        GameObject line = Instantiate(ResourcePaths.Template(LineTemplate), parent!);
        line.transform.localScale = Vector3.one;
        Text? label = line.GetComponentInChildren<Text>();
        if (label is not null)
        {
            label.text = text;
            if (color is { } c) label.color = c;
        }
        Destroy(line, message_lifetime);
    }

    // The commands in the order they are tried: the first phrase found anywhere in the text wins, so
    // "/set skin 12" sets skin 1 and "/set name godzilla" turns on god mode.
    private static readonly (string phrase, Action<ChatManager, string[]> run)[] commands =
    {
        ("set skin 0", (c, _) => c.SetSkin(0)),
        ("set skin 1", (c, _) => c.SetSkin(1)),
        ("set skin 2", (c, _) => c.SetSkin(2)),
        ("set state stand", (c, _) => c.SetState(PlayerState.Stand, "Set state stand")),
        ("set state sit", (c, _) => c.SetState(PlayerState.Sit, "Set state sit")),
        ("god", (c, _) => c.God()),
        ("set color", (c, words) => c.SetColor(words)),
        ("set name", (c, words) => c.SetName(words)),
        ("respawn", (c, _) => c.RespawnNow()),
        ("set size", (c, words) => c.SetSize(words)),
    };

    private void RunConsoleCommand(string text)
    {
        if (!console_enabled)
        {
            if (!text.Contains(UnlockPhrase, StringComparison.Ordinal)) return;
            console_enabled = true;
            PlayerProps.SetIsCreator(Network.LocalPlayer, true);
            PostWarning("Console enable");
            return;
        }
        string[] words = text.Split(' ');
        foreach (var (phrase, run) in commands)
        {
            if (!text.Contains(phrase, StringComparison.Ordinal)) continue;
            run(this, words);
            return;
        }
    }

    private static PlayerManager? LocalPlayer => GameManager.Current?.player_data.player_manager;

    private void SetSkin(int skin)
    {
        if (GameManager.Current is not { } game) return;
        game.skin_number = skin;
        PostWarning("Skin " + skin.ToString(CultureInfo.InvariantCulture));
    }

    private void SetState(PlayerState state, string warning)
    {
        GameEvents.RaisePlayerStateChanged(state);
        PostWarning(warning);
    }

    private void God()
    {
        if (LocalPlayer is not { } me) return;
        me.god = true;
        PostWarning("God active");
    }

    private void SetColor(string[] words)
    {
        if (words.Length < 3) return;
        name_color = words[2];
        PostWarning("Set player color " + words[2]);
    }

    private void SetName(string[] words)
    {
        if (words.Length < 3) return;
        if (!Network.NickNameFits(words[2]))
        {
            PostWarning(NickNames.TooLong);
            return;
        }
        Network.NickName = words[2];
        PostWarning("Set nickname " + words[2]);
    }

    private void RespawnNow()
    {
        if (GameManager.Current is not { } game) return;
        game.Respawn(0f, game.spawn_point, Team.none);
        PostWarning("Respawn");
    }

    private void SetSize(string[] words)
    {
        if (words.Length < 3 || LocalPlayer is not { } me) return;
        if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !PlayerManager.IsSaneSize(size)) return;
        me.networkView.RPC(nameof(PlayerManager.ChangeSize), RpcTarget.AllBuffered, size);
        PostWarning("Set player size " + size.ToString("G7", CultureInfo.InvariantCulture));
    }
}
