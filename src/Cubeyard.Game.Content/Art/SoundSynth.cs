namespace Cubeyard.Game.Content.Art;

/// <summary>
/// A small additive synthesiser for the generated sounds: seeded noise, decaying tones, filtered
/// noise bursts, clicks and resonant filters, mixed into one mono buffer at 44.1 kHz.
/// </summary>
internal sealed class SoundSynth
{
    public const int Rate = 44100;

    private uint state;

    public float[] samples { get; }

    public SoundSynth(float seconds, uint seed)
    {
        samples = new float[(int)(seconds * Rate)];
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>White noise, -1..1, from the synth's own seeded generator.</summary>
    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 8388608f - 1f;
    }

    /// <summary>A uniform value in 0..1 from the same generator.</summary>
    public float Random() => (Noise() + 1f) * 0.5f;

    public static int Index(float seconds) => (int)(seconds * Rate);

    /// <summary>
    /// A sine gliding exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz, rising over
    /// <paramref name="attack"/> seconds and then dying away with time constant <paramref name="tau"/>.
    /// </summary>
    public void Tone(float at, float duration, float f0, float f1, float tau, float amp, float attack = 0.002f)
    {
        int start = Index(at), n = Index(duration);
        double phase = 0, f = f0, glide = Math.Pow(f1 / f0, 1.0 / Math.Max(1, n));
        for (int i = 0; i < n && start + i < samples.Length; i++)
        {
            phase += 2 * Math.PI * f / Rate;
            f *= glide;
            samples[start + i] += amp * Envelope(i / (float)Rate, attack, tau) * (float)Math.Sin(phase);
        }
    }

    public enum Filter { Low, High, Band }

    /// <summary>A burst of filtered noise with the same rise-and-decay envelope as <see cref="Tone"/>.</summary>
    public void Burst(float at, float duration, Filter filter, float freq, float tau, float amp, float q = 1f, float attack = 0.001f)
    {
        int start = Index(at), n = Index(duration);
        var band = Biquad.Bandpass(freq, q);
        float a = OnePole(freq), low = 0f;
        for (int i = 0; i < n && start + i < samples.Length; i++)
        {
            float x = Noise(), y;
            low += a * (x - low);
            y = filter switch { Filter.Low => low, Filter.High => x - low, _ => band.Process(x) };
            samples[start + i] += amp * Envelope(i / (float)Rate, attack, tau) * y;
        }
    }

    /// <summary>A mechanical click: a tick of bright noise and a short metallic ring.</summary>
    public void Click(float at, float amp, float ring)
    {
        Burst(at, 0.006f, Filter.High, 2500f, 0.0015f, amp);
        Tone(at, 0.03f, ring, ring * 0.98f, 0.006f, amp * 0.6f, 0.0005f);
        Tone(at, 0.03f, ring * 1.53f, ring * 1.5f, 0.004f, amp * 0.35f, 0.0005f);
    }

    public static float Envelope(float t, float attack, float tau)
        => t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>The coefficient of a one-pole low-pass at the given corner frequency.</summary>
    public static float OnePole(float freq) => 1f - MathF.Exp(-2f * MathF.PI * freq / Rate);

    /// <summary>Scales to the given peak and fades both ends (a millisecond in, eight out), so the clip never clicks.</summary>
    public float[] Finish(float peak)
    {
        Normalise(peak);
        int fadeIn = Math.Min(samples.Length, Rate / 1000), fadeOut = Math.Min(samples.Length, Rate * 8 / 1000);
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        return samples;
    }

    /// <summary>Scales to the given peak without fades: for loops built from whole cycles of the buffer's length.</summary>
    public float[] FinishLoop(float peak)
    {
        Normalise(peak);
        return samples;
    }

    private void Normalise(float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>A resonant filter (band-pass, unity gain at its centre).</summary>
    public struct Biquad
    {
        private float b0, b2, a1, a2, x1, x2, y1, y2;

        public static Biquad Bandpass(float freq, float q)
        {
            var f = new Biquad();
            f.Set(freq, q);
            return f;
        }

        /// <summary>Moves the centre frequency, keeping the filter's state (for sweeps).</summary>
        public void Set(float freq, float q)
        {
            float w = 2f * MathF.PI * Math.Clamp(freq, 20f, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w) / (2f * q), a0 = 1f + alpha;
            b0 = alpha / a0;
            b2 = -alpha / a0;
            a1 = -2f * MathF.Cos(w) / a0;
            a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
