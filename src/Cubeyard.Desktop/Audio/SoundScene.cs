using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Audio;

/// <summary>
/// Keeps a mixer's voices in step with the engine's audio sources after each frame: a voice per
/// playing source (started again when the source restarts its clip), one voice per one-shot, gains
/// from the listener, which is the enabled audio listener or else the main camera.
/// </summary>
public sealed class SoundScene
{
    private readonly AudioMixer mixer;
    private readonly Dictionary<AudioSource, (AudioMixer.Voice voice, int playCount)> playing = new();
    private readonly List<AudioSource> gone = new();

    public SoundScene(AudioMixer mixer) { this.mixer = mixer; }

    /// <summary>
    /// The gain of the effects (the effects volume), 0 to 1: every one-shot and every source that plays its
    /// clip once. Looping sources (a car's engine) are the scene's ambience and follow the master volume only.
    /// </summary>
    public float effectsGain { get; set; } = 1f;

    /// <summary>Call with the engine current, after its frame.</summary>
    public void Update()
    {
        (Vector3 ear, Quaternion turn) = Listener();
        foreach (AudioSource s in AudioSource.allSources)
        {
            if (s.clip is not { } clip || !s.isPlaying || s.mute)
            {
                if (playing.Remove(s, out var stopped)) mixer.Stop(stopped.voice);
                continue;
            }
            if (!playing.TryGetValue(s, out var entry) || entry.playCount != s.playCount || entry.voice.clip != clip || entry.voice.finished)
            {
                if (entry.voice is not null) mixer.Stop(entry.voice);
                entry = (mixer.Play(clip, s.loop), s.playCount);
                playing[s] = entry;
            }
            Apply(entry.voice, s, ear, turn, s.loop ? 1f : Effects);
        }
        gone.Clear();
        foreach (var (s, entry) in playing)
            if (!s.isActiveAndEnabled || entry.voice.finished) gone.Add(s);
        foreach (AudioSource s in gone)
        {
            mixer.Stop(playing[s].voice);
            playing.Remove(s);
        }

        foreach (AudioSource.OneShot shot in AudioSource.pendingOneShots)
        {
            if (shot.source.mute) continue;
            AudioMixer.Voice v = mixer.Play(shot.clip);
            Apply(v, shot.source, ear, turn, shot.volumeScale * Effects);
        }
    }

    private float Effects => Math.Clamp(effectsGain, 0f, 1f);

    private static void Apply(AudioMixer.Voice v, AudioSource s, Vector3 ear, Quaternion turn, float scale)
    {
        v.loop = s.loop;
        v.pitch = s.pitch;
        (v.left, v.right) = SpatialGain.Of(s.volume * scale, s.spatialBlend, s.minDistance, s.maxDistance, ear, turn, s.transform.position);
    }

    private static (Vector3, Quaternion) Listener()
    {
        AudioListener? listener = EngineObject.FindObjectOfType<AudioListener>();
        Transform? t = listener?.transform ?? Camera.main?.transform;
        return t is null ? (Vector3.zero, Quaternion.identity) : (t.position, t.rotation);
    }
}
