using Cubeyard.Engine.Logging;
using Raylib_cs;

namespace Cubeyard.Desktop.Audio;

/// <summary>
/// The engine's sounds on the sound device: one raylib stream fed from the mixer whenever it has
/// room for another buffer. Without a device there is nothing to open and the game runs silently.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    private const int SampleRate = 44100;
    private const int BufferFrames = 1024;

    private readonly AudioMixer mixer = new(SampleRate);
    private readonly SoundScene sounds;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;

    private DesktopAudio()
    {
        sounds = new SoundScene(mixer);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Opens the sound device, or logs one line and returns null when there is none.</summary>
    public static DesktopAudio? TryOpen(Log log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Info, "No sound device was found; the game runs without sound.");
            return null;
        }
        return new DesktopAudio();
    }

    /// <summary>After each engine frame, with the engine current, at the player's master and effects volumes (0 to 1).</summary>
    public void Update(float master, float effects)
    {
        mixer.masterGain = master;
        sounds.effectsGain = effects;
        sounds.Update();
        // Two buffers are queued at a time; refill each one the device has finished.
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            mixer.Mix(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
