namespace Cubeyard.Engine.Networking;

/// <summary>A player the room's edit history names, present or gone: its actor number, its nickname when it edited, and its edits kept.</summary>
public sealed record RoomEditor(int ActorNumber, string NickName, int Edits);
