using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

/// <summary>
/// A burst of small cubes thrown out from the object when it starts (hit sparks, chips of a block),
/// falling under gravity and shrinking away over their life. The engine moves them each frame and
/// the window draws them; when the last one is gone the object removes itself, unless told not to.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    /// <summary>One cube of the burst, in world space.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public Quaternion rotation;
        public float age;
        public float life;
        public float size;
    }

    private static readonly EngineLocal<List<ParticleBurst>> enabledBursts = new(() => new List<ParticleBurst>());

    private Particle[] particles = Array.Empty<Particle>();

    public int count { get; set; } = 12;
    /// <summary>Starting speed in units a second; each particle gets between half and all of it.</summary>
    public float speed { get; set; } = 3f;
    /// <summary>How far from the object's forward the particles may fly: 0 straight along it, 1 in every direction.</summary>
    public float spread { get; set; } = 0.6f;
    public float lifetime { get; set; } = 0.6f;
    public float size { get; set; } = 0.08f;
    public float gravity { get; set; } = 9.81f;
    public Color color { get; set; } = Color.white;
    /// <summary>The particles' surface; when null the window uses <see cref="color"/> alone.</summary>
    public Material? material { get; set; }
    public bool destroyWhenDone { get; set; } = true;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> live => particles.AsSpan(0, liveCount);

    public int liveCount { get; private set; }

    /// <summary>Every enabled burst of the running engine.</summary>
    public static IReadOnlyList<ParticleBurst> all => enabledBursts.Value;

    protected internal override void OnEnable() => enabledBursts.Value.Add(this);

    protected internal override void OnDisable() => enabledBursts.Value.Remove(this);

    protected internal override void Start() => Emit();

    /// <summary>Throws out <see cref="count"/> new particles from the object's position.</summary>
    public void Emit()
    {
        Random rng = engine.Random;
        if (particles.Length < liveCount + count) Array.Resize(ref particles, liveCount + count);
        Vector3 origin = transform.position, forward = transform.forward;
        for (int i = 0; i < count; i++)
        {
            Vector3 random = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f).normalized;
            Vector3 dir = Vector3.Lerp(forward, random, Mathf.Clamp01(spread)).normalized;
            if (dir.sqrMagnitude < 0.5f) dir = forward;
            particles[liveCount++] = new Particle
            {
                position = origin,
                velocity = dir * speed * (0.5f + 0.5f * (float)rng.NextDouble()),
                rotation = Quaternion.Euler(rng.Next(360), rng.Next(360), rng.Next(360)),
                life = lifetime * (0.7f + 0.3f * (float)rng.NextDouble()),
                size = size * (0.7f + 0.6f * (float)rng.NextDouble()),
            };
        }
    }

    protected internal override void Update()
    {
        float dt = Timing.Time.deltaTime;
        int kept = 0;
        for (int i = 0; i < liveCount; i++)
        {
            Particle p = particles[i];
            p.age += dt;
            if (p.age >= p.life) continue;
            p.velocity += Vector3.down * (gravity * dt);
            p.position += p.velocity * dt;
            particles[kept++] = p;
        }
        liveCount = kept;
        if (liveCount == 0 && destroyWhenDone) Destroy(gameObject);
    }
}
