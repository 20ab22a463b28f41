using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Audio;

/// <summary>
/// Plays a clip at its object's position. The engine keeps the play state (what plays, since when,
/// whether it is still playing), so headless runs and tests see the same state the window hears.
/// A <see cref="spatialBlend"/> of 1 makes the sound fade with distance from the listener
/// (between <see cref="minDistance"/> and <see cref="maxDistance"/>) and pan with direction.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static readonly EngineLocal<List<AudioSource>> sources = new(() => new List<AudioSource>());
    private static readonly EngineLocal<List<OneShot>> oneShots = new(() => new List<OneShot>());

    private bool playing;
    private double startTime;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public float spatialBlend { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 40f;
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }

    /// <summary>Increases each time <see cref="Play"/> restarts the clip, so the window knows to start it again.</summary>
    public int playCount { get; private set; }

    /// <summary>A one-shot sound asked for this frame; the window plays these after the frame.</summary>
    public readonly record struct OneShot(AudioSource source, AudioClip clip, float volumeScale, int frame);

    public static IReadOnlyList<AudioSource> allSources => sources.Value;

    /// <summary>The one-shots asked for in the frame just run (empty when that frame asked for none).</summary>
    public static IReadOnlyList<OneShot> pendingOneShots
    {
        get
        {
            var list = oneShots.Value;
            return list.Count > 0 && list[0].frame == GameEngine.Current.Time.frameCount ? list : Array.Empty<OneShot>();
        }
    }

    public bool isPlaying
    {
        get
        {
            if (!playing || clip is null) return false;
            if (loop) return true;
            double elapsed = (engine.Time.time - startTime) * Math.Max(0.01f, Math.Abs(pitch));
            return elapsed < clip.length;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float time => playing && clip is not null ? (float)((engine.Time.time - startTime) * Math.Abs(pitch) % Math.Max(1e-3, clip.length)) : 0f;

    public void Play()
    {
        if (clip is null) return;
        playing = true;
        startTime = engine.Time.time;
        playCount++;
    }

    public void Stop() => playing = false;

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !isActiveAndEnabled) return;
        var list = oneShots.Value;
        int frame = engine.Time.frameCount;
        // Keep only this frame's requests; the window took the earlier ones after their frame.
        if (list.Count > 0 && list[0].frame != frame) list.Clear();
        list.Add(new OneShot(this, shot, volumeScale, frame));
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => sources.Value.Add(this);

    protected internal override void OnDisable()
    {
        sources.Value.Remove(this);
        playing = false;
    }
}
