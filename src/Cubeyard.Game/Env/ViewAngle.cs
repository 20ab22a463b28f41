using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>Keeps a world camera's field of view at the player's choice ("FieldOfView"), so a change in the settings shows at once.</summary>
public sealed class ViewAngle : Behaviour
{
    private Camera? view;

    protected override void Awake() => view = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (view is null) return;
        float wanted = GameSettings.FieldOfView.value;
        if (view.fieldOfView != wanted) view.fieldOfView = wanted;
    }
}
