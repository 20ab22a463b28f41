/*
 * Synthesises every game sound from code, so no audio files are read here. Create turns a name
 * into a seed and picks a recipe for it; CreateAll does this for each entry of names. A recipe
 * opens a SoundSynth of fixed length, adds layers into its sample buffer with tones, bursts,
 * clicks or its own loop, and ends with Finish and a peak level. Engine ends with FinishLoop
 * instead, because its buffer must join up with itself. Random numbers come from the seeded synth,
 * so the order of the draws is part of each sound.
 */
using Cubeyard.Engine.Audio;
using static Cubeyard.Game.Content.Art.SoundSynth;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The game's sounds, synthesised: mono, 44.1 kHz, samples within -1..1. One-shots start and end
/// at silence; "EngineLoop" and "EngineIdle" are one second of whole cycles, so they loop without a
/// seam at any pitch. The same name always gives the same samples.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The text of each constant is the dictionary key, the clip's name and the source of its noise
    /// seed, so changing the text also changes how a noisy sound comes out.
    /// </summary>
    public const string Hit = "Hit";
    public const string BlockHit = "BlockHit";
    public const string BlockBreak = "BlockBreak";
    public const string BlockPlace = "BlockPlace";
    public const string Eat = "Eat";
    public const string SwordSwing = "SwordSwing";
    public const string PickaxeSwing = "PickaxeSwing";
    public const string SmgShot = "SmgShot";
    public const string ScarShot = "ScarShot";
    public const string PistolShot = "PistolShot";
    public const string Reload = "Reload";
    public const string EmptyClick = "EmptyClick";
    public const string DoorOpen = "DoorOpen";
    public const string DoorClose = "DoorClose";
    public const string UiClick = "UiClick";
    public const string Footstep = "Footstep";
    public const string EngineLoop = "EngineLoop";
    public const string EngineStart = "EngineStart";
    public const string EngineIdle = "EngineIdle";
    public const string Horse = "Horse";
    public const string Pig = "Pig";
    public const string Chicken = "Chicken";

    /// <summary>
    /// CreateAll builds just what is listed here. An entry without an arm in Create's switch makes
    /// it throw, and so does a duplicate, through Dictionary.Add. A sound with an arm but no entry
    /// can still be made by Create alone.
    /// </summary>
    public static readonly IReadOnlyList<string> names = new[]
    {
        Hit, BlockHit, BlockBreak, BlockPlace, Eat, SwordSwing, PickaxeSwing, SmgShot, ScarShot, PistolShot, Reload,
        EmptyClick, DoorOpen, DoorClose, UiClick, Footstep, EngineLoop, EngineStart, EngineIdle, Horse, Pig, Chicken,
    };

    /// <summary>The sounds that are meant to loop.</summary>
    public static readonly IReadOnlyList<string> loops = new[] { EngineLoop, EngineIdle };

    /// <summary>
    /// Synthesises the whole set anew on each call and keeps nothing, so callers should hold on to
    /// the result.
    /// </summary>
    public static Dictionary<string, AudioClip> CreateAll()
    {
        var all = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (string name in names) all.Add(name, Create(name));
        return all;
    }

    /// <summary>
    /// An unknown name throws ArgumentException from the switch; a null name fails earlier, in the
    /// hash loop.
    /// </summary>
    public static AudioClip Create(string name)
    {
        // This is the FNV-1a hash taken over the name's characters, and it relies on uint
        // multiplication wrapping round. string.GetHashCode would not do, since .NET varies it
        // from run to run and the noise would change with it.
        uint seed = 2166136261u;
        foreach (char c in name) seed = (seed ^ c) * 16777619u;
        float[] samples = name switch
        {
            Hit => MakeHit(seed),
            BlockHit => MakeBlockHit(seed),
            BlockBreak => MakeBlockBreak(seed),
            BlockPlace => MakeBlockPlace(seed),
            Eat => MakeEat(seed),
            SwordSwing => Whoosh(seed, 0.32f, 500f, 2600f, 900f, 0.7f, ring: true),
            PickaxeSwing => Whoosh(seed, 0.3f, 280f, 1300f, 450f, 0.8f, ring: false),
            SmgShot => Shot(seed, 0.16f, crack: 0.012f, body: 1800f, bodyTau: 0.035f, thump: 110f, thumpTau: 0.03f, tail: 0.06f, peak: 0.9f),
            ScarShot => Shot(seed, 0.34f, crack: 0.016f, body: 1200f, bodyTau: 0.06f, thump: 80f, thumpTau: 0.07f, tail: 0.14f, peak: 0.98f),
            PistolShot => Shot(seed, 0.24f, crack: 0.01f, body: 2200f, bodyTau: 0.04f, thump: 130f, thumpTau: 0.04f, tail: 0.09f, peak: 0.85f),
            Reload => MakeReload(seed),
            EmptyClick => MakeEmptyClick(seed),
            DoorOpen => MakeDoor(seed, opening: true),
            DoorClose => MakeDoor(seed, opening: false),
            UiClick => MakeUiClick(seed),
            Footstep => MakeFootstep(seed),
            EngineLoop => Engine(seed, firing: 60, rumble: 30, throb: 10, roughness: 0.15f, peak: 0.7f),
            EngineIdle => Engine(seed, firing: 26, rumble: 13, throb: 6, roughness: 0.3f, peak: 0.55f),
            EngineStart => MakeEngineStart(seed),
            Horse => MakeHorse(seed),
            Pig => MakePig(seed),
            Chicken => MakeChicken(seed),
            _ => throw new ArgumentException($"There is no sound \"{name}\".", nameof(name)),
        };
        return new AudioClip(name, samples);
    }

    private static float[] MakeHit(uint seed)
    {
        var s = new SoundSynth(0.2f, seed);
        s.Tone(0f, 0.2f, 150f, 55f, 0.06f, 1f);
        s.Burst(0f, 0.15f, Filter.Low, 900f, 0.03f, 0.9f);
        s.Burst(0f, 0.02f, Filter.High, 2000f, 0.005f, 0.4f);
        return s.Finish(0.8f);
    }

    private static float[] MakeBlockHit(uint seed)
    {
        // The two tones stand at 420 and 790 Hz, not a whole-number ratio, so they read as a knock
        // rather than a musical note.
        var s = new SoundSynth(0.12f, seed);
        s.Tone(0f, 0.12f, 420f, 400f, 0.025f, 0.8f, 0.0005f);
        s.Tone(0f, 0.12f, 790f, 760f, 0.015f, 0.5f, 0.0005f);
        s.Burst(0f, 0.06f, Filter.Band, 1500f, 0.015f, 1.2f, 1.5f);
        return s.Finish(0.75f);
    }

    private static float[] MakeBlockBreak(uint seed)
    {
        var s = new SoundSynth(0.5f, seed);
        s.Tone(0f, 0.2f, 100f, 60f, 0.06f, 0.8f);
        s.Burst(0f, 0.2f, Filter.Low, 600f, 0.05f, 0.8f);
        // Crumbs: short grains that thin out and grow quieter as the pieces settle.
        for (int i = 0; i < 28; i++)
        {
            // Multiplying two draws crowds the grains towards the start: with draws in 0..1 the
            // mean start is 0.075 s, against 0.15 s for a single draw. The amplitude below falls
            // from 1.4 at t = 0 to 0.35 at t = 0.3, and the last possible grain ends at 0.33 s,
            // well inside the buffer.
            float t = 0.3f * s.Random() * s.Random();
            s.Burst(t, 0.03f, Filter.Band, 400f + 1600f * s.Random(), 0.006f + 0.008f * s.Random(), 1.4f * (1f - t / 0.4f), 2f);
        }
        return s.Finish(0.85f);
    }

    private static float[] MakeBlockPlace(uint seed)
    {
        var s = new SoundSynth(0.13f, seed);
        s.Tone(0f, 0.13f, 170f, 90f, 0.04f, 1f);
        s.Burst(0f, 0.08f, Filter.Low, 1200f, 0.02f, 0.8f);
        s.Burst(0f, 0.01f, Filter.Band, 2500f, 0.003f, 0.5f, 2f);
        return s.Finish(0.7f);
    }

    private static float[] MakeEat(uint seed)
    {
        var s = new SoundSynth(0.42f, seed);
        // Three bites, each a dull thud with seven bright grains scattered over its first 0.04 s.
        // The gaps of 0.13 and 0.14 s differ slightly, which keeps the chewing from sounding
        // mechanical.
        foreach (float bite in new[] { 0f, 0.13f, 0.27f })
        {
            s.Burst(bite, 0.06f, Filter.Low, 500f, 0.02f, 0.5f);
            for (int g = 0; g < 7; g++)
                s.Burst(bite + 0.04f * s.Random(), 0.02f, Filter.High, 2200f + 1500f * s.Random(), 0.004f, 0.9f);
        }
        return s.Finish(0.6f);
    }

    // Air rushing past: noise through a band-pass that sweeps up and back down under a bell envelope.
    private static float[] Whoosh(uint seed, float seconds, float low, float high, float end, float peak, bool ring)
    {
        var s = new SoundSynth(seconds, seed);
        var band = Biquad.Bandpass(low, 1.4f);
        int n = s.samples.Length;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // The sweep is geometric, so equal times cover equal musical intervals; all three
            // frequencies must be above zero. For SwordSwing it starts at 500 Hz, passes about
            // 1140 at u = 0.2, peaks at 2600 at u = 0.4 and ends near 900.
            float f = u < 0.4f ? low * MathF.Pow(high / low, u / 0.4f) : high * MathF.Pow(end / high, (u - 0.4f) / 0.6f);
            band.Set(f, 1.4f);
            // The squared sine is zero at both ends and largest at u = 0.5, so the loudest moment
            // comes just after the sweep has turned downwards.
            float bell = MathF.Pow(MathF.Sin(MathF.PI * u), 2f);
            s.samples[i] += bell * band.Process(s.Noise());
        }
        if (ring)
        {
            // The blade's ring starts 30% of the way in and its length fills the remaining 70%, so
            // both tones end with the buffer whatever its length. Their small amplitudes keep them
            // under the rush of air.
            s.Tone(seconds * 0.3f, seconds * 0.7f, 2800f, 2780f, 0.08f, 0.04f, 0.02f);
            s.Tone(seconds * 0.3f, seconds * 0.7f, 4150f, 4120f, 0.06f, 0.025f, 0.02f);
        }
        return s.Finish(peak);
    }

    // A crack of bright noise, a body of duller noise, a low thump and a rumbling tail.
    private static float[] Shot(uint seed, float seconds, float crack, float body, float bodyTau, float thump, float thumpTau, float tail, float peak)
    {
        // The crack, bodyTau, thumpTau and tail arguments set how fast each layer dies away, while
        // body and thump are frequencies in hertz. The thump drops an octave as it sounds, from 80
        // to 40 Hz for ScarShot. The tail starts 5 ms late and is shortened by as much, so seconds
        // must exceed 0.005.
        var s = new SoundSynth(seconds, seed);
        s.Burst(0f, seconds, Filter.High, 1500f, crack, 1f, attack: 0.0003f);
        s.Burst(0f, seconds, Filter.Low, body, bodyTau, 1.1f, attack: 0.0005f);
        s.Tone(0f, seconds, thump, thump * 0.5f, thumpTau, 0.9f, 0.001f);
        s.Burst(0.005f, seconds - 0.005f, Filter.Low, 500f, tail, 0.9f, attack: 0.004f);
        return s.Finish(peak);
    }

    private static float[] MakeReload(uint seed)
    {
        var s = new SoundSynth(0.85f, seed);
        s.Click(0.04f, 0.7f, 3200f);                                   // magazine catch
        s.Burst(0.1f, 0.12f, Filter.Band, 900f, 0.05f, 0.25f, 1.2f, 0.02f); // magazine slides out
        s.Click(0.45f, 1f, 1900f);                                     // new magazine seats
        // Starts together with the seating click, to give that one impact a low knock that the
        // other clicks lack.
        s.Tone(0.45f, 0.08f, 320f, 260f, 0.02f, 0.5f);
        s.Click(0.62f, 0.6f, 2700f);                                   // bolt pulled back
        s.Burst(0.63f, 0.07f, Filter.Band, 1400f, 0.03f, 0.3f, 1.5f, 0.01f);
        s.Click(0.73f, 0.9f, 2300f);                                   // bolt snaps forward
        return s.Finish(0.7f);
    }

    private static float[] MakeEmptyClick(uint seed)
    {
        var s = new SoundSynth(0.08f, seed);
        s.Click(0.004f, 1f, 2500f);
        s.Tone(0.004f, 0.05f, 4200f, 4100f, 0.005f, 0.3f, 0.0005f);
        return s.Finish(0.5f);
    }

    // A creak is stick-slip: a jittery train of impulses ringing two wooden resonances.
    private static void Creak(SoundSynth s, float at, float seconds, float rate, float amp)
    {
        // These narrow filters keep ringing after a one-sample impulse, which is what turns the
        // bare pulse train into wood. They are created per call, so one creak leaves no ringing
        // for the next.
        var r1 = Biquad.Bandpass(850f, 8f);
        var r2 = Biquad.Bandpass(1650f, 10f);
        int start = Index(at), n = Index(seconds);
        float phase = 0f;
        // The second condition cuts the creak off at the end of the buffer instead of writing past
        // it.
        for (int i = 0; i < n && start + i < s.samples.Length; i++)
        {
            float u = i / (float)n;
            // Because u runs from 0 to 1, the wobbles make 2.3 and 7.1 swings per creak whatever
            // its length. Together they keep the pulse rate between half and one and a half times
            // rate: 85 to 255 per second for the opening door.
            float f = rate * (1f + 0.35f * MathF.Sin(MathF.Tau * 2.3f * u) + 0.15f * MathF.Sin(MathF.Tau * 7.1f * u));
            phase += f / Rate;
            float impulse = 0f;
            // Subtracting a random 0.9 to 1.1 instead of exactly 1 makes each gap up to 10%
            // shorter or longer. Without it the pulses would be regular enough to hum.
            if (phase >= 1f) { phase -= 1f + 0.2f * (s.Random() - 0.5f); impulse = 1f; }
            float x = impulse + 0.02f * s.Noise();
            float env = MathF.Sin(MathF.PI * u);
            s.samples[start + i] += amp * env * (r1.Process(x) + 0.6f * r2.Process(x)) * 6f;
        }
    }

    /// <summary>
    /// Opening runs latch, creak, then a soft knock at 0.62 s as the creak has just ended at 0.61.
    /// Closing runs a shorter, quicker creak, a heavy thud at 0.24 s, and the latch 0.02 s after
    /// it.
    /// </summary>
    private static float[] MakeDoor(uint seed, bool opening)
    {
        var s = new SoundSynth(opening ? 0.75f : 0.55f, seed);
        if (opening)
        {
            s.Click(0.01f, 0.6f, 2100f);
            Creak(s, 0.06f, 0.55f, 170f, 1f);
            s.Tone(0.62f, 0.12f, 110f, 80f, 0.03f, 0.35f);
        }
        else
        {
            Creak(s, 0f, 0.22f, 230f, 0.8f);
            s.Tone(0.24f, 0.3f, 95f, 48f, 0.08f, 1.2f, 0.002f);
            s.Burst(0.24f, 0.25f, Filter.Low, 500f, 0.05f, 0.9f);
            s.Click(0.26f, 0.5f, 1900f);
        }
        return s.Finish(0.75f);
    }

    private static float[] MakeUiClick(uint seed)
    {
        var s = new SoundSynth(0.05f, seed);
        s.Tone(0f, 0.05f, 1800f, 1750f, 0.008f, 1f, 0.0005f);
        s.Tone(0f, 0.05f, 3500f, 3400f, 0.004f, 0.4f, 0.0005f);
        s.Burst(0f, 0.005f, Filter.High, 3000f, 0.001f, 0.3f);
        return s.Finish(0.45f);
    }

    private static float[] MakeFootstep(uint seed)
    {
        var s = new SoundSynth(0.15f, seed);
        // The 4 ms attack is slower than the half-millisecond one of the clicks, so the step lands
        // softly.
        s.Burst(0f, 0.15f, Filter.Low, 700f, 0.035f, 1f, attack: 0.004f);
        s.Burst(0.005f, 0.08f, Filter.Band, 3000f, 0.02f, 0.5f, 1.2f);
        s.Tone(0f, 0.1f, 85f, 60f, 0.03f, 0.5f, 0.004f);
        return s.Finish(0.5f);
    }

    /// <summary>
    /// One second of engine: harmonics of the firing frequency, a half-speed rumble, a slow throb and
    /// a hiss of exhaust noise. Every frequency is a whole number of hertz and the noise is filtered
    /// round the buffer, so the last sample leads back into the first.
    /// </summary>
    private static float[] Engine(uint seed, int firing, int rumble, int throb, float roughness, float peak)
    {
        var s = new SoundSynth(1f, seed);
        int n = s.samples.Length;
        // Each partial is a phasor turned by a fixed step per sample: the step is a whole number of
        // turns per buffer, so every partial ends where it began.
        int[] freqs = new int[14];
        float[] amps = new float[14];
        // Slots 0 to 11 hold harmonics 1 to 12, each at 1/k; the second is raised to 0.6.
        for (int k = 1; k <= 12; k++) { freqs[k - 1] = firing * k; amps[k - 1] = (k == 2 ? 1.2f : 1f) / k; }
        freqs[12] = rumble; amps[12] = 0.5f;
        // The throb is never heard as a tone, hence amplitude 0: it only scales the others below.
        freqs[13] = throb; amps[13] = 0f;
        var re = new double[14];
        var im = new double[14];
        var stepRe = new double[14];
        var stepIm = new double[14];
        for (int k = 0; k < 14; k++)
        {
            // Scattered starting phases keep the partials from all peaking together. The throb
            // starts at phase 0, yet a number is still drawn for it, so skipping that draw would
            // shift the noise that follows.
            double p0 = 2 * Math.PI * s.Random(), w = 2 * Math.PI * freqs[k] / n;
            (im[k], re[k]) = Math.SinCos(k == 13 ? 0 : p0);
            (stepIm[k], stepRe[k]) = Math.SinCos(w);
        }
        for (int i = 0; i < n; i++)
        {
            float v = 0f;
            // Stops before slot 13, which is applied on the next line as a volume swing between
            // 0.82 and 1.18.
            for (int k = 0; k < 13; k++) v += amps[k] * (float)im[k];
            v *= 1f + 0.18f * (float)im[13];
            s.samples[i] = v;
            for (int k = 0; k < 14; k++)
            {
                // A complex multiplication that turns the phasor by one step. The new real part
                // waits in r because the line for im still needs the old one. Doubles keep
                // rounding drift negligible over the buffer.
                double r = re[k] * stepRe[k] - im[k] * stepIm[k];
                im[k] = re[k] * stepIm[k] + im[k] * stepRe[k];
                re[k] = r;
            }
        }
        // The noise is stored first because both filter passes must read the same values.
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = s.Noise();
        float lp = 0f, a1 = OnePole(1500f);
        // The first pass only warms up the filter. The second then starts from the state left by
        // the buffer's end, so the filtered noise joins up at the loop point; with a single pass
        // it would start from zero and click.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                lp += a1 * (noise[i] - lp);
                if (pass == 1) s.samples[i] += roughness * 6f * lp;
            }
        return s.FinishLoop(peak);
    }

    private static float[] MakeEngineStart(uint seed)
    {
        var s = new SoundSynth(1.4f, seed);
        int crankEnd = Index(0.7f), n = s.samples.Length;
        // Phases are accumulated sample by sample because both pitches change over time; computing
        // sin(2πft) directly from a moving f would distort the pitch.
        double phase = 0, firePhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            if (i < crankEnd)
            {
                // The starter motor whines and labours against each compression stroke.
                float labour = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 9f * t);
                // Labour swings between 0.2 and 1 nine times a second, moving the whine between
                // 208 and 240 Hz and its loudness along with it.
                phase += 2 * Math.PI * (200 + 40 * labour) / Rate;
                s.samples[i] += 0.35f * labour * ((float)Math.Sin(phase) + 0.4f * (float)Math.Sin(2 * phase)) + 0.05f * s.Noise();
            }
            else
            {
                // It catches: firing revs up past idle and settles back, fading out.
                float u = (t - 0.7f) / 0.7f;
                // Firing climbs from 20 to 40 Hz at u = 0.25, then drops to 26 Hz by u = 0.75 and
                // stays there. That is EngineIdle's firing rate, so keep the two equal if the idle
                // is to follow on smoothly.
                float f = u < 0.25f ? 20f + 80f * u : 40f - 14f * MathF.Min(1f, (u - 0.25f) / 0.5f);
                firePhase += 2 * Math.PI * f / Rate;
                float v = 0f;
                for (int k = 1; k <= 8; k++) v += (k == 2 ? 1.2f : 1f) / k * (float)Math.Sin(k * firePhase);
                s.samples[i] += v * (u < 0.05f ? u / 0.05f : 1f - 0.5f * u);
            }
        }
        return s.Finish(0.7f);
    }

    // A voice: a buzzy source (harmonics of a pitch that follows a contour) shaped by formant filters.
    private static void Voice(SoundSynth s, float at, float seconds, Func<float, float> pitch, Func<float, float> loudness, float[] formants, float breath)
    {
        // Both pitch and loudness are called with u from 0 to 1 over the voice, not with seconds.
        // The filters are new for each call, since they carry state from sample to sample.
        var filters = formants.Select(f => Biquad.Bandpass(f, 5f)).ToArray();
        int start = Index(at), n = Index(seconds);
        double phase = 0;
        for (int i = 0; i < n && start + i < s.samples.Length; i++)
        {
            float u = i / (float)n;
            phase += 2 * Math.PI * pitch(u) / Rate;
            // The harmonics as powers of one unit phasor: one sine and cosine per sample instead of ten.
            var (sin1, cos1) = Math.SinCos(phase);
            // Starts at the first power; each turn of the loop adds sin(k × phase) / k and then
            // multiplies by the unit phasor to reach the next harmonic. Ten harmonics stay below
            // half the sample rate while pitch is under 2205 Hz; the highest used here is about
            // 1008.
            double zr = cos1, zi = sin1;
            float src = 0f;
            for (int k = 1; k <= 10; k++)
            {
                src += (float)zi / k;
                double r = zr * cos1 - zi * sin1;
                zi = zr * sin1 + zi * cos1;
                zr = r;
            }
            src += breath * s.Noise();
            float y = 0f;
            // Later formants count for less (1, 1/2, 1/3), so the order of the array matters.
            for (int f = 0; f < filters.Length; f++) y += filters[f].Process(src) / (f + 1);
            s.samples[start + i] += loudness(u) * y * 3f;
        }
    }

    /// <summary>
    /// The pitch jumps up from 450 to 900 Hz in the first 15% and then slides down to 400. The 0.9
    /// inside the tremble is the voice's length in seconds, which makes 11 a true rate in hertz;
    /// change both together. Loudness reaches zero at about u = 0.95, slightly before the voice
    /// ends.
    /// </summary>
    private static float[] MakeHorse(uint seed)
    {
        var s = new SoundSynth(0.95f, seed);
        Voice(s, 0.02f, 0.9f,
            u => (u < 0.15f ? 450f + 3000f * u : 900f - 500f * (u - 0.15f) / 0.85f) * (1f + 0.08f * MathF.Sin(MathF.Tau * 11f * u * 0.9f)),
            u => MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.05f)) * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 11f * u * 0.9f)),
            new[] { 800f, 1500f, 2600f }, 0.3f);
        return s.Finish(0.7f);
    }

    /// <summary>
    /// Two identical contours, each sliding from 125 to 100 Hz, with 0.04 s of quiet between the
    /// grunts.
    /// </summary>
    private static float[] MakePig(uint seed)
    {
        var s = new SoundSynth(0.45f, seed);
        foreach (float at in new[] { 0.01f, 0.22f })
            Voice(s, at, 0.17f, u => 125f - 25f * u, u => MathF.Sin(MathF.PI * u), new[] { 500f, 1150f, 2200f }, 0.6f);
        return s.Finish(0.7f);
    }

    private static float[] MakeChicken(uint seed)
    {
        var s = new SoundSynth(0.55f, seed);
        // Three short clucks 0.09 s apart, each 0.06 s long, leave gaps of 0.03 s. The longer call
        // after them starts at 0.3 s, once the last cluck has ended at 0.25.
        foreach (float at in new[] { 0.01f, 0.1f, 0.19f })
            Voice(s, at, 0.06f, u => 650f + 300f * MathF.Sin(MathF.PI * u), u => MathF.Sin(MathF.PI * u), new[] { 1200f, 2400f }, 0.2f);
        Voice(s, 0.3f, 0.22f, u => 800f + 500f * u - 300f * u * u, u => MathF.Sin(MathF.PI * u), new[] { 1300f, 2600f }, 0.2f);
        return s.Finish(0.6f);
    }
}
