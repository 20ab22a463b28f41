using Cubeyard.Engine.Hosting;

namespace Cubeyard.Game.Shared;

/// <summary>
/// A line the game scene leaves for the next menu to show (why play ended, such as a lost connection);
/// the menu's notice takes it when it starts.
/// </summary>
public static class MenuNoticeCarry
{
    private static readonly EngineLocal<string?> carried = new();

    public static void Carry(string message) => carried.Value = message;

    /// <summary>The carried line, once: it is gone after it is taken.</summary>
    public static string? Take()
    {
        string? message = carried.Value;
        carried.Value = null;
        return message;
    }
}
