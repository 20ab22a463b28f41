namespace Cubeyard.Engine.Networking;

/// <summary>How a room is created.</summary>
public sealed class RoomOptions
{
    /// <summary>1 to 255.</summary>
    public int MaxPlayers { get; set; } = 20;
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    public PropertyTable CustomRoomProperties { get; set; } = new();
    /// <summary>Keys of the custom properties shown in the lobby's room list.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = Array.Empty<string>();
}
