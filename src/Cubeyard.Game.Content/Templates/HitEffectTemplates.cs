using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The effects shown where an attack lands, each a burst thrown out along the surface's normal that
/// removes itself: hot sparks and a puff of dust for a bullet, chips for a swing.
/// </summary>
public static class HitEffectTemplates
{
    public const string GunPath = ResourcePaths.GunHitEffect;
    public const string PickaxePath = ResourcePaths.PickaxeHitEffect;

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(GunPath, root =>
        {
            Burst(root, 14, 4.5f, 0.45f, 0.35f, 0.05f, new Color(1f, 0.82f, 0.35f));
            var dust = new GameObject("Dust");
            dust.transform.SetParent(root.transform, false);
            Burst(dust, 8, 1.3f, 0.8f, 0.55f, 0.1f, new Color(0.42f, 0.4f, 0.37f)).gravity = 1f;
        });
        engine.Templates.Register(PickaxePath, root => Burst(root, 12, 2.6f, 0.75f, 0.55f, 0.08f, new Color(0.5f, 0.45f, 0.38f)));
    }

    private static ParticleBurst Burst(GameObject go, int count, float speed, float spread, float lifetime, float size, Color color)
    {
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = count;
        burst.speed = speed;
        burst.spread = spread;
        burst.lifetime = lifetime;
        burst.size = size;
        burst.color = color;
        return burst;
    }
}
