using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light. The window lights the world with the first enabled directional light; it shines along its object's forward.</summary>
public sealed class Light : Behaviour
{
    private static readonly EngineLocal<List<Light>> enabledLights = new(() => new List<Light>());

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    public LightShadows shadows { get; set; } = LightShadows.Soft;
    public float shadowStrength { get; set; } = 0.7f;

    /// <summary>The light the window lights the world with, or null.</summary>
    public static Light? sun
    {
        get
        {
            foreach (Light l in enabledLights.Value) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    public static IReadOnlyList<Light> allLights => enabledLights.Value;

    protected internal override void OnEnable() => enabledLights.Value.Add(this);

    protected internal override void OnDisable() => enabledLights.Value.Remove(this);
}
