using Cubeyard.Engine.Hosting;

namespace Cubeyard.Game.Shared;

/// <summary>
/// A line the game scene leaves for the next menu to show (why play ended, such as a lost connection);
/// the menu's notice takes it when it starts.
/// </summary>
public static class MenuNoticeCarry
{
    private static readonly EngineLocal<string?> carried = new();
    private static readonly EngineLocal<bool> serverList = new();

    /// <summary>Asks the next menu to open on the server list (the player cancelled joining a room).</summary>
    public static void ReturnToServerList() => serverList.Value = true;

    /// <summary>Whether the next menu is to open on the server list; still there for the menu to take.</summary>
    public static bool returnsToServerList => serverList.Value;

    /// <summary>Whether the menu is to open on the server list, once.</summary>
    public static bool TakeServerList()
    {
        bool value = serverList.Value;
        serverList.Value = false;
        return value;
    }

    public static void Carry(string message) => carried.Value = message;

    /// <summary>The carried line, once: it is gone after it is taken.</summary>
    public static string? Take()
    {
        string? message = carried.Value;
        carried.Value = null;
        return message;
    }
}
