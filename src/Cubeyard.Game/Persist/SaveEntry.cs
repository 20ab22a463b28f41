namespace Cubeyard.Game.Persist;

/// <summary>
/// One listed save: the name shown (the file name up to its first "."), the file name with its
/// extension, and the map text (the root element's name, with the older "Desert" read as "Texture10").
/// </summary>
public sealed record SaveEntry(string save_name, string file_name, string map);
