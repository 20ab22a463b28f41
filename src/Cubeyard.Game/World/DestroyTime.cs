using Cubeyard.Engine.Core;

namespace Cubeyard.Game.World;

/// <summary>Removes its object <see cref="time"/> seconds after it starts.</summary>
public sealed class DestroyTime : Behaviour
{
    public float time;

    protected override void Start() => Destroy(gameObject, time);
}
