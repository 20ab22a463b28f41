using Cubeyard.Engine.Networking;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.World;

/// <summary>
/// Who may change a placed object, the same for a blow of a weapon and for the builder's tools:
/// offline anyone; online through the object's owner, and in a private room only the player's own
/// objects (anyone else's gets the ownership line in the chat).
/// </summary>
public static class EditRules
{
    /// <summary>The mode of the current game: the mini-game manager's, or the room's (offline play counts as shared building).</summary>
    public static GameMode Mode => MiniGameManager.Current?.game_mode ?? (Network.OfflineMode ? GameMode.Creative_Free : RoomProperties.GetGameMode());

    /// <summary>Damages a block, door or sign as the rules allow; false when the rules refused it (and said so).</summary>
    public static bool Damage(NetworkView? view, float damage, Action<float> takeDamage)
    {
        if (Network.OfflineMode || view is null)
        {
            takeDamage(damage);
            return true;
        }
        if (Mode == GameMode.Creative_Private && !view.IsMine)
        {
            Hud.Chat?.PostMassagePrivatProp(view.Owner?.NickName ?? "");
            return false;
        }
        view.RPC("TakeDamage", RpcTarget.All, damage);
        return true;
    }

    /// <summary>Whether the builder's box tools (fill and clear) work here: in single play and the building rooms, not in a team round.</summary>
    public static bool BoxToolsAllowed => Network.OfflineMode || Mode is GameMode.Creative_Free or GameMode.Creative_Private;
}
