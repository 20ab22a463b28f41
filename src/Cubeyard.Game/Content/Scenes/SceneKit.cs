/*
 * Supplies two independent pieces of scene set-up. Daylight writes the sky and fog into the render
 * settings of the scene that is active at the moment of the call, then adds a sun object, so the
 * target scene must already be active. Camera makes a tagged main camera with the scene's listener
 * and returns its object.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Scenes;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>What every scene of the game starts with: a daylight sky, fog, the sun.</summary>
internal static class SceneKit
{
    public static readonly Color SkyTop = new(0.25f, 0.48f, 0.88f);
    public static readonly Color SkyMiddle = new(0.7f, 0.82f, 0.95f);
    public static readonly Color SkyBottom = new(0.45f, 0.5f, 0.55f);

    public static void Daylight()
    {
        var sky = new Material("Sky");
        sky.SetColor("_TopColor", SkyTop);
        sky.SetColor("_MiddleColor", SkyMiddle);
        sky.SetColor("_BottomColor", SkyBottom);
        sky.SetFloat("_StarsExtinction", 0f);
        RenderSettingsData settings = RenderWorld.Of(SceneManager.GetActiveScene()).settings;
        settings.skybox = sky;
        settings.fog = true;
        // Close to SkyMiddle, so distant ground fades towards the colour of the sky behind it.
        settings.fogColor = new Color(0.72f, 0.8f, 0.9f);
        settings.fogStartDistance = 60f;
        settings.fogEndDistance = 180f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();
    }

    public static GameObject Camera(string name, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject(name) { tag = "MainCamera" };
        go.transform.position = position;
        // LookAt turns the object from where it stands, so the position has to be set first.
        go.transform.LookAt(lookAt);
        go.AddComponent<Engine.Rendering.Camera>();
        go.AddComponent<Engine.Audio.AudioListener>();
        return go;
    }
}
