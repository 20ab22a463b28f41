using System.Globalization;
using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The paged room list with the player and room counters. The service filters and sorts its rooms by
/// the <see cref="filter"/>'s choices and sends one page of <see cref="room_count"/> at a time, so
/// turning a page asks for it; a page holds its entries between two switch bars (shown only when
/// there is more than one page), and the room counter counts the rooms that match.
/// </summary>
public sealed class ScrollRectOptimizer : NetworkBehaviour
{
    public int room_count = 30;
    public Text player_count_text = null!;
    public Text servers_count_text = null!;
    public ScrollRect scroll_rect = null!;
    public ObjectTemplate switch_button_prefab = null!;
    public ObjectTemplate server_button = null!;
    public Transform button_parent = null!;
    public List<RoomInfo> rooms = new();
    public List<GameObject> switch_buttons = new();
    public List<GameObject> room_buttons = new();
    public ServerManager server_manager = null!;
    public ServerListFilter filter = null!;
    public int pages;
    public int current_page;

    /// <summary>Shown instead of entries while the list is empty; says why when the service is of another version.</summary>
    public Text? empty_hint;

    public const string NoRoomsYet = "No rooms yet. Create one, and friends will find it here.";
    public const string NoMatchText = "No room matches the search and filters.";

    protected override void OnEnable() => UpdateRoomList();

    /// <summary>Asks for page 1 of the rooms the filter picks; the page is shown when it comes.</summary>
    public void UpdateRoomList() => RequestPage(1);

    /// <summary>
    /// What an empty list says: that there are no rooms yet, or, when the service is of another version than
    /// this game, that only rooms of this game's version are listed there, since other versions never meet.
    /// </summary>
    public static string EmptyListText(string gameVersion, string serviceVersion) =>
        serviceVersion.Length == 0 || serviceVersion == gameVersion ? NoRoomsYet
        : $"This room service runs Cubeyard {serviceVersion}, and this game is {gameVersion}. Games of different versions never meet: only rooms made with {gameVersion} are listed here, and there are none.";

    public void NextPage()
    {
        if (current_page + 1 <= pages) RequestPage(current_page + 1);
    }

    public void PreviousPage()
    {
        if (current_page - 1 > 0) RequestPage(current_page - 1);
    }

    private void RequestPage(int page) => Network.ListRooms(filter.Query(page, room_count));

    /// <summary>A page came: the counters, the number of pages and the page's entries follow it.</summary>
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> page)
    {
        rooms = Network.RoomList.ToList();
        player_count_text.text = "Players: " + Network.CountOfPlayers.ToString(CultureInfo.InvariantCulture);
        servers_count_text.text = "Servers: " + Network.RoomListMatching.ToString(CultureInfo.InvariantCulture);
        pages = (Network.RoomListMatching + room_count - 1) / room_count;
        ShowPage(Network.RoomListPage);
    }

    public override void OnLobbyStatisticsUpdate(int playersOnline, int roomCount)
        => player_count_text.text = "Players: " + playersOnline.ToString(CultureInfo.InvariantCulture);

    /// <summary>The label of a page: the first and last room positions it holds, counted from 1 ("31-60").</summary>
    public static string PageLabel(int first, int last) => (first + 1).ToString(CultureInfo.InvariantCulture) + "-" + last.ToString(CultureInfo.InvariantCulture);

    private void ShowPage(int page)
    {
        scroll_rect.verticalNormalizedPosition = 1f;
        current_page = page;
        foreach (GameObject b in room_buttons) Remove(b);
        room_buttons.Clear();
        foreach (GameObject b in switch_buttons) Remove(b);
        switch_buttons.Clear();

        int shown = Math.Min(rooms.Count, room_count);
        int first = (page - 1) * room_count;
        string label = PageLabel(first, first + shown);
        if (pages > 1) AddSwitchBar(label);
        for (int i = 0; i < shown; i++) room_buttons.Add(MakeEntry(server_button, button_parent, rooms[i], server_manager));
        if (pages > 1) AddSwitchBar(label);
        if (empty_hint is not null)
        {
            string why = EmptyListText(Application.version, Network.ServiceVersion);
            empty_hint.text = why == NoRoomsYet && filter.narrows ? NoMatchText : why;
            empty_hint.gameObject.SetActive(rooms.Count == 0);
        }
    }

    private void AddSwitchBar(string label)
    {
        GameObject bar = Place(switch_button_prefab, button_parent);
        bar.GetComponent<ScrollRectOptimizerButton>()!.Setup(label, this);
        switch_buttons.Add(bar);
    }

    /// <summary>Makes a room entry under a parent and fills it.</summary>
    internal static GameObject MakeEntry(ObjectTemplate template, Transform parent, RoomInfo room, ServerManager manager)
    {
        GameObject entry = Place(template, parent);
        entry.GetComponent<ServerButton>()!.SetupInfo(room, manager);
        return entry;
    }

    /// <summary>Takes a list object out of the layout at once; it is destroyed at the end of the frame.</summary>
    internal static void Remove(GameObject listed)
    {
        listed.SetActive(false);
        Destroy(listed);
    }

    private static GameObject Place(ObjectTemplate template, Transform parent)
    {
        GameObject go = Instantiate(template, parent);
        go.transform.localScale = Vector3.one;
        go.transform.localPosition = Vector3.zero;
        return go;
    }
}
