using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Player;

/// <summary>Keeps its object (a floating label) facing the main camera; without one it waits.</summary>
public sealed class LookAtCamera : Behaviour
{
    private Transform? own;

    protected override void Awake() => own = transform;

    protected override void LateUpdate()
    {
        if (Camera.main is not { } main || own is null) return;
        own.LookAt(main.transform.position);
    }
}
