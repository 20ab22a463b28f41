namespace Cubeyard.Game.Shared;

/// <summary>Every key the game puts into room and player properties. Keys are case-sensitive and used letter for letter.</summary>
public static class PropertyKeys
{
    public const string GameMode = "GameMode";
    public const string MapTexture = "MapTexture";
    public const string PvP = "PvP";
    public const string MaxVehicles = "MaxVehicles";
    public const string VehiclesCount = "VehiclesCount";
    public const string Password = "Password";
    public const string StartTime = "StartTime";
    public const string Duration = "Duration";
    public const string GameStarted = "GameStarted";
    public const string RoomCreatorKey = "RoomCreatorKey";
    public const string MaxProps = "MaxProps";
    public const string PropsCount = "PropsCount";

    public const string Team = "Team";
    public const string Death = "Death";
    public const string IsCreator = "IsCreator";

    /// <summary>The room keys that clients outside the room see in the lobby's list.</summary>
    public static readonly string[] ListedInLobby = { MapTexture, PvP, GameMode, Password };
}
