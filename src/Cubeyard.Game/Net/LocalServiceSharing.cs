using Cubeyard.Engine.Hosting;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Net;

/// <summary>
/// Whether the room service this game runs on its own machine takes players from the local network
/// or only from this machine. The window that runs the service installs the switch; the choice is
/// kept in the setting "ShareOnLan" (1 on, 0 or absent off) and applies at once.
/// </summary>
public static class LocalServiceSharing
{
    private static readonly EngineLocal<Func<bool, string?>?> switches = new();

    /// <summary>
    /// Called by the host that runs the service: <paramref name="share"/> rebinds it for the network
    /// (true) or for this machine only (false) and returns where others can reach it, or null when it could not.
    /// </summary>
    public static void Install(Func<bool, string?> share) => switches.Value = share;

    /// <summary>True when this game runs the local service, so the switch has something to act on.</summary>
    public static bool available => switches.Value is not null;

    public static bool enabled => GameSettings.ShareOnLan.value;

    /// <summary>Stores the choice and applies it; returns the service's address for others, or null when it did not take effect.</summary>
    public static string? Set(bool share)
    {
        GameSettings.ShareOnLan.Set(share);
        return switches.Value?.Invoke(share);
    }
}
