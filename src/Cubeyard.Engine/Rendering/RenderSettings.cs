using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

/// <summary>The look of one scene: ambient light, distance fog and the sky material.</summary>
public sealed class RenderSettingsData
{
    public Color ambientLight = new(0.45f, 0.47f, 0.52f);
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.8f, 0.9f);
    public float fogStartDistance = 40f;
    public float fogEndDistance = 140f;
    /// <summary>The gradient sky: "_TopColor", "_MiddleColor", "_BottomColor" colours and "_StarsExtinction" (0 no stars, 2 full night).</summary>
    public Material? skybox;
    /// <summary>Whether the window draws drifting clouds.</summary>
    public bool clouds = true;
}

/// <summary>The active scene's render settings.</summary>
public static class RenderSettings
{
    private static RenderSettingsData Data => RenderWorld.Of(GameEngine.Current.Scenes.activeScene).settings;

    public static Color ambientLight { get => Data.ambientLight; set => Data.ambientLight = value; }
    public static bool fog { get => Data.fog; set => Data.fog = value; }
    public static Color fogColor { get => Data.fogColor; set => Data.fogColor = value; }
    public static float fogStartDistance { get => Data.fogStartDistance; set => Data.fogStartDistance = value; }
    public static float fogEndDistance { get => Data.fogEndDistance; set => Data.fogEndDistance = value; }
    public static Material? skybox { get => Data.skybox; set => Data.skybox = value; }
    public static bool clouds { get => Data.clouds; set => Data.clouds = value; }
}
