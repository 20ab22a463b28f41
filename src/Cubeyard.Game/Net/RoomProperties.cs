using Cubeyard.Engine.Networking;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Net;

/// <summary>
/// Reads and writes the current room's custom properties. Setters hand the service a table holding
/// just their keys, with no compare-and-set; the writer's own copy changes at once and every client,
/// the writer included, is notified. Getters read the local copy. Only meaningful inside a room:
/// single play checks offline mode first and uses local values.
/// </summary>
public static class RoomProperties
{
    public static GameMode GetGameMode() => (GameMode)GetInt(PropertyKeys.GameMode);

    public static int GameModeToInt(GameMode mode) => (int)mode;

    public static void SetMapTexture(int texture) => Set(PropertyKeys.MapTexture, texture);
    public static int GetMapTexture() => GetInt(PropertyKeys.MapTexture);

    public static void SetPvP(bool pvp) => Set(PropertyKeys.PvP, pvp);
    public static bool GetPvP() => GetBool(PropertyKeys.PvP);

    public static void SetMaxVehicles(int max) => Set(PropertyKeys.MaxVehicles, max);
    public static int GetMaxVehicles() => GetInt(PropertyKeys.MaxVehicles);

    public static void SetVehiclesCount(int count) => Set(PropertyKeys.VehiclesCount, count);
    public static int GetVehiclesCount() => GetInt(PropertyKeys.VehiclesCount);

    /// <summary>Writes the local copy's count plus <paramref name="delta"/>; two clients adding at once may lose one increment.</summary>
    public static void AddVehiclesCount(int delta) => SetVehiclesCount(GetVehiclesCount() + delta);

    public static void SetMaxProps(int max) => Set(PropertyKeys.MaxProps, max);
    public static int GetMaxProps() => GetInt(PropertyKeys.MaxProps);
    public static void SetPropsCount(int count) => Set(PropertyKeys.PropsCount, count);
    public static int GetPropsCount() => GetInt(PropertyKeys.PropsCount);
    public static void AddPropsCount(int delta) => SetPropsCount(GetPropsCount() + delta);

    /// <summary>Writes "StartTime" as a float (the sky cycle's use of the key).</summary>
    public static void SetStartTime(float seconds) => Set(PropertyKeys.StartTime, seconds);

    /// <summary>Starts the round countdown: "StartTime" = the room clock truncated to whole seconds, "Duration" = <paramref name="seconds"/>, in one change.</summary>
    public static void SetupTimerToStart(int seconds) => SetupTimerToStart(seconds, Network.Time);

    internal static void SetupTimerToStart(int seconds, double serverTime)
    {
        Network.CurrentRoom?.SetCustomProperties(new PropertyTable
        {
            [PropertyKeys.StartTime] = RoundTimer.WholeSeconds(serverTime),
            [PropertyKeys.Duration] = seconds,
        });
    }

    /// <summary>"StartTime" as whole seconds; 0 when absent. A float written by the sky cycle is truncated rather than refused.</summary>
    public static int GetStartTime() => Get(PropertyKeys.StartTime) switch
    {
        int i => i,
        float f => (int)f,
        double d => (int)d,
        _ => 0,
    };

    public static int GetDurationTime() => GetInt(PropertyKeys.Duration);

    public static void SetGameStarted(bool started) => Set(PropertyKeys.GameStarted, started);
    public static bool GetGameStarted() => GetBool(PropertyKeys.GameStarted);

    public static void SetRoomCreatorKey(string key) => Set(PropertyKeys.RoomCreatorKey, key);
    public static string GetRoomCreatorKey() => Get(PropertyKeys.RoomCreatorKey) as string ?? "";

    private static object? Get(string key) => Network.CurrentRoom?.CustomProperties.GetValueOrDefault(key);

    private static int GetInt(string key) => Get(key) switch
    {
        int i => i,
        byte b => b,
        short s => s,
        long l => (int)l,
        _ => 0,
    };

    private static bool GetBool(string key) => Get(key) is true;

    private static void Set(string key, object value) => Network.CurrentRoom?.SetCustomProperties(new PropertyTable { [key] = value });
}
