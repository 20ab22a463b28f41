using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Physics;

/// <summary>The physics settings of one engine, shared by the worlds of all its scenes.</summary>
internal sealed class PhysicsSettings
{
    private static readonly EngineLocal<PhysicsSettings> local = new(() => new PhysicsSettings());

    // Bit b of row a set: layers a and b do not collide. Kept symmetric.
    private readonly uint[] ignoredPairs = new uint[32];
    private readonly string[] layerNames = new string[32];

    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool queriesHitTriggers;

    private PhysicsSettings()
    {
        layerNames[0] = "Default";
        layerNames[1] = "TransparentFX";
        layerNames[2] = "Ignore Raycast";
        layerNames[4] = "Water";
        layerNames[5] = "UI";
    }

    /// <summary>The settings of the engine current on this thread.</summary>
    public static PhysicsSettings Current => local.Value;

    public bool Collides(int layerA, int layerB) => (ignoredPairs[layerA & 31] & (1u << (layerB & 31))) == 0;

    /// <summary>The layers that colliders on this layer collide with, as a mask.</summary>
    public int CollisionMask(int layer) => (int)~ignoredPairs[layer & 31];

    public void SetIgnored(int layerA, int layerB, bool ignore)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            ignoredPairs[layerA] |= 1u << layerB;
            ignoredPairs[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredPairs[layerA] &= ~(1u << layerB);
            ignoredPairs[layerB] &= ~(1u << layerA);
        }
    }

    public string LayerName(int layer) => layer is >= 0 and < 32 ? layerNames[layer] ?? "" : "";

    public int LayerOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (layerNames[i] == name) return i;
        return -1;
    }

    public void SetLayerName(int layer, string? name)
    {
        CheckLayer(layer);
        layerNames[layer] = string.IsNullOrEmpty(name) ? null! : name;
    }

    public static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
