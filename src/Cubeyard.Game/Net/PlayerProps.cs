using Cubeyard.Engine.Networking;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Net;

/// <summary>
/// A player's custom properties "Team", "Death" and "IsCreator". The game only ever sets the local
/// player's own; getters work on any player and give <see cref="Team.none"/> or false when a key is missing.
/// </summary>
public static class PlayerProps
{
    public static void SetTeam(Engine.Networking.Player player, Team team) => Set(player, PropertyKeys.Team, (byte)team);

    public static Team GetTeam(Engine.Networking.Player player) => player.CustomProperties.GetValueOrDefault(PropertyKeys.Team) switch
    {
        byte b when b <= (byte)Team.blue => (Team)b,
        int i when i is >= 0 and <= (int)Team.blue => (Team)i,
        _ => Team.none,
    };

    public static void SetDeath(Engine.Networking.Player player, bool death) => Set(player, PropertyKeys.Death, death);
    public static bool GetDeath(Engine.Networking.Player player) => player.CustomProperties.GetValueOrDefault(PropertyKeys.Death) is true;

    public static void SetIsCreator(Engine.Networking.Player player, bool creator) => Set(player, PropertyKeys.IsCreator, creator);
    public static bool GetIsCreator(Engine.Networking.Player player) => player.CustomProperties.GetValueOrDefault(PropertyKeys.IsCreator) is true;

    private static void Set(Engine.Networking.Player player, string key, object value) => player.SetCustomProperties(new PropertyTable { [key] = value });
}
