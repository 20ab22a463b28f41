/*
 * Sets up a scene's viewpoint as one object that both sees and hears, tagged as the main camera
 * and turned towards its target only after it has been moved into place.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>Pieces every scene of the game uses.</summary>
internal static class SceneKit
{
    public static GameObject Camera(string name, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject(name) { tag = Tags.MainCamera };
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        go.AddComponent<Engine.Rendering.Camera>();
        go.AddComponent<Engine.Audio.AudioListener>();
        return go;
    }
}
