using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The main page of the menu: the nickname, the region, connecting to the room service, and the
/// switch to the multiplayer panel once the client is in the lobby after the player asked to connect.
/// </summary>
public sealed class MainMenu : NetworkBehaviour
{

    /// <summary>The fixed first nine characters of the connection version text; the application version follows.</summary>
    public const string VersionPrefix = "Cubeyard_";

    public GameObject multiplayer_panel = null!;
    public GameObject main_menu = null!;
    public InputField input_field = null!;
    public GameObject region_panel = null!;
    /// <summary>Set when the player asks to connect; only then does reaching the lobby open the multiplayer panel.</summary>
    public bool connect;
    public int region;

    /// <summary>Shows the chosen region's code.</summary>
    public Text? region_label;
    /// <summary>The connect control, which says so while a connection is being made.</summary>
    public Button? connect_button;
    /// <summary>The control that opens <see cref="group_page"/>; shown only when there is an address.</summary>
    public GameObject? open_vk_button;
    public string group_page = "";
    public MenuNotice? notice;

    private string connectLabel = "";

    /// <summary>The version text given when connecting: builds of other versions never meet.</summary>
    public static string GameVersion => VersionPrefix + Application.version;

    protected override void Start()
    {
        if (GameSettings.Nickname.isSet) input_field.text = GameSettings.Nickname.value;
        else
        {
            string nickName = "Player" + GameRandom.Range(0, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            GameSettings.Nickname.Set(nickName);
            input_field.text = nickName;
        }
        // The name is the player's in single play too (chat and kill lines), not only once online.
        Network.NickName = GameSettings.Nickname.value;
        // A first start plays on region 0 (this machine unless configured); the region button changes it.
        region = GameSettings.Region.value;
        if (GameEngine.Current.Settings.TakeSetAsideNotice() is string setAside)
            notice?.Show($"The settings file could not be read; it is kept as {Path.GetFileName(setAside)} and the defaults are used.");
        ShowRegion();
        if (open_vk_button is not null) open_vk_button.SetActive(group_page.Length > 0);
        if (connect_button?.GetComponentInChildren<Text>() is { } label) connectLabel = label.text;
        // Back from a cancelled join: the server list again, on the connection that is still open.
        if (MenuNoticeCarry.TakeServerList() && Network.IsConnected)
        {
            connect = true;
            if (Network.InLobby) OpenMultiplayer();
        }
    }

    /// <summary>Connects to the chosen region; opens the multiplayer panel at once when the client already is in the lobby.</summary>
    public void Connect()
    {
        connect = true;
        Network.OfflineMode = false;
        if (region == RegionTable.NoRegion)
        {
            notice?.Show("Choose a region first.");
            region_panel.SetActive(true);
            return;
        }
        bool wasConnected = Network.IsConnected;
        // A client that is already connected ignores the request (with a warning in the log) and keeps its connection.
        if (Network.ConnectToRegion(region, GameVersion) && !wasConnected) SetConnecting(true);
        if (Network.InLobby) OpenMultiplayer();
    }

    public override void OnJoinedLobby()
    {
        SetConnecting(false);
        if (!connect) return;
        OpenMultiplayer();
        Network.NickName = GameSettings.Nickname.value;
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        SetConnecting(false);
        if (multiplayer_panel.activeSelf) CloseMultiplayer();
        if (connect && ConnectionProblem.Describe(cause) is { } problem) notice?.Show(problem);
    }

    /// <summary>Keeps the typed nickname, the player's name in single play and online; one longer than the service takes is cut back in the field, with a notice saying why.</summary>
    public void SetNickName(string text)
    {
        if (!Network.NickNameFits(text))
        {
            notice?.Show(NickNames.TooLong);
            // Setting the field raises this again with the name that fits, which is then kept.
            input_field.text = NickNames.Fit(text);
            return;
        }
        GameSettings.Nickname.Set(text);
        Network.NickName = text;
    }

    public void SetRegion(int index)
    {
        region = index;
        GameSettings.Region.Set(index);
        ShowRegion();
    }

    public void OpenVk()
    {
        if (group_page.Length > 0) Application.OpenURL(group_page);
    }

    /// <summary>Back from the multiplayer panel to the main page; the connection stays.</summary>
    public void CloseMultiplayer()
    {
        multiplayer_panel.SetActive(false);
        main_menu.SetActive(true);
    }

    private void OpenMultiplayer()
    {
        multiplayer_panel.SetActive(true);
        main_menu.SetActive(false);
    }

    private void ShowRegion()
    {
        if (region_label is not null) region_label.text = "Region: " + RegionCodes.Code(region).ToUpperInvariant();
    }

    private void SetConnecting(bool connecting)
    {
        if (connect_button is null) return;
        connect_button.interactable = !connecting;
        if (connect_button.GetComponentInChildren<Text>() is { } label) label.text = connecting ? "Connecting..." : connectLabel;
    }
}
