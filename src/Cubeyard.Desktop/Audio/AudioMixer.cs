using Cubeyard.Engine.Audio;

namespace Cubeyard.Desktop.Audio;

/// <summary>
/// Mixes playing clips into one stereo stream of floats: each voice reads its clip at its own rate
/// (pitch and the clip's sample rate against the output's), with its own left and right gain, once
/// or looping. Pure arithmetic, so it is the same with or without a sound device.
/// </summary>
public sealed class AudioMixer
{
    public sealed class Voice
    {
        internal double position;
        public AudioClip clip { get; }
        public bool loop { get; set; }
        public float pitch { get; set; } = 1f;
        public float left { get; set; } = 1f;
        public float right { get; set; } = 1f;
        public bool finished { get; internal set; }

        internal Voice(AudioClip clip) { this.clip = clip; }
    }

    private readonly List<Voice> voices = new();

    public int sampleRate { get; }

    public AudioMixer(int sampleRate = 44100) { this.sampleRate = sampleRate; }

    public int voiceCount => voices.Count;

    /// <summary>The gain of the whole mix (the master volume), 0 to 1.</summary>
    public float masterGain { get; set; } = 1f;

    public Voice Play(AudioClip clip, bool loop = false)
    {
        var v = new Voice(clip) { loop = loop };
        voices.Add(v);
        return v;
    }

    public void Stop(Voice v)
    {
        v.finished = true;
        voices.Remove(v);
    }

    /// <summary>Fills interleaved stereo frames (left, right) with the sum of the voices; finished one-shot voices drop out.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        for (int vi = voices.Count - 1; vi >= 0; vi--)
        {
            Voice v = voices[vi];
            AudioClip clip = v.clip;
            int channels = clip.channels;
            int length = clip.samples.Length / channels;
            if (length == 0) { v.finished = true; voices.RemoveAt(vi); continue; }
            double step = MathF.Max(0.01f, MathF.Abs(v.pitch)) * clip.frequency / sampleRate;
            double pos = v.position;
            for (int f = 0; f < frames; f++)
            {
                if (pos >= length)
                {
                    if (!v.loop) { v.finished = true; break; }
                    pos %= length;
                }
                int i0 = (int)pos;
                int i1 = i0 + 1 >= length ? (v.loop ? 0 : i0) : i0 + 1;
                float t = (float)(pos - i0);
                float l = Sample(clip.samples, i0, i1, t, channels, 0);
                float r = channels > 1 ? Sample(clip.samples, i0, i1, t, channels, 1) : l;
                stereo[f * 2] += l * v.left;
                stereo[f * 2 + 1] += r * v.right;
                pos += step;
            }
            v.position = pos;
            if (v.finished) voices.RemoveAt(vi);
        }
        float gain = Math.Clamp(masterGain, 0f, 1f);
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i] * gain, -1f, 1f);
    }

    private static float Sample(float[] samples, int i0, int i1, float t, int channels, int channel)
        => samples[i0 * channels + channel] * (1f - t) + samples[i1 * channels + channel] * t;
}
