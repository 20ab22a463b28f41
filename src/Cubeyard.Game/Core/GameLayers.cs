using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Game.Core;

/// <summary>
/// The physics and drawing layers the game uses. The aiming ray of block placement skips the player
/// and the previews (layers 8 and 9); the player walks through break pieces and door frames, which
/// rays still hit, and through other players (everyone appears at the same spawn point); the
/// first-person models are drawn only by the player's hand camera.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Preview = 9;
    public const int FirstPerson = 10;
    public const int Debris = 11;
    public const int DoorFrame = 12;

    public static void Setup(GameEngine engine)
    {
        using (engine.Enter())
        {
            LayerMask.SetLayerName(Player, "Player");
            LayerMask.SetLayerName(Preview, "Preview");
            LayerMask.SetLayerName(FirstPerson, "FirstPerson");
            LayerMask.SetLayerName(Debris, "Debris");
            LayerMask.SetLayerName(DoorFrame, "DoorFrame");
            Physics.IgnoreLayerCollision(Player, Player);
            Physics.IgnoreLayerCollision(Debris, Player);
            Physics.IgnoreLayerCollision(DoorFrame, Player);
            Physics.IgnoreLayerCollision(Debris, Preview);
        }
    }
}
