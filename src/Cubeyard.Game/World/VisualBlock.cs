using Cubeyard.Engine.Core;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.World;

/// <summary>
/// A placement preview. Its trigger turns the preview red while anything but break pieces overlaps it:
/// entering or staying marks the placement refused, leaving clears the mark (a collider still inside
/// marks it again at the next physics step).
/// </summary>
public sealed class VisualBlock : Behaviour
{
    public const string PieceTag = Tags.BlockPiece;

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (BuildManager.Current is { } b) b.not_build = false;
    }

    private static void Touch(Collider other)
    {
        if (other.CompareTag(PieceTag)) return;
        if (BuildManager.Current is { } b) b.not_build = true;
    }
}
