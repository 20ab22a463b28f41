namespace Cubeyard.Game.Menu;

/// <summary>What the room creation form offers for one game mode: the player-limit options, each a decimal number from 1 to 255.</summary>
public sealed record MapList(IReadOnlyList<string> players);
