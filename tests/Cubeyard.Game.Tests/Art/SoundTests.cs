/*
 * Checks the generated game sounds as raw sample data, without playing them. The clips are built
 * once into a static dictionary, and the theories pull names from GameSounds to look up a clip and
 * measure its peak, its RMS level or the steps between neighbouring samples. One-shots are tested
 * for quiet ends, while the two engine loops are tested for a join that does not stand out. The
 * remaining tests compare clips with each other or with a freshly created copy.
 */
using Cubeyard.Engine.Audio;
using Cubeyard.Game.Content.Art;

namespace Cubeyard.Game.Tests.Art;

public class SoundTests
{
    /// <summary>
    /// Static because xUnit makes a new test class instance for each case; the clips are shared
    /// between cases, so a test must not write to their samples.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Sounds = GameSounds.CreateAll();

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (string n in GameSounds.names) data.Add(n);
        return data;
    }

    public static TheoryData<string> OneShots()
    {
        // Loops are excluded because they may start and end away from zero, which the test for
        // silent ends would reject.
        var data = new TheoryData<string>();
        foreach (string n in GameSounds.names.Except(GameSounds.loops)) data.Add(n);
        return data;
    }

    private static double Rms(float[] s, int from = 0, int count = -1)
    {
        // A negative count means everything from the start index to the end of the array.
        if (count < 0) count = s.Length - from;
        double sum = 0;
        // Widening to double before multiplying keeps the sum over tens of thousands of small
        // squares accurate.
        for (int i = from; i < from + count; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / count);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_mono_44_1_kHz_audible_and_within_range(string name)
    {
        AudioClip clip = Sounds[name];
        Assert.Equal(name, clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.InRange(clip.length, 0.04f, 1.5f);
        Assert.All(clip.samples, s => Assert.True(s >= -1f && s <= 1f && float.IsFinite(s)));
        Assert.True(clip.samples.Max(MathF.Abs) > 0.3f, $"{name} is too quiet.");
        Assert.True(Rms(clip.samples) > 0.01, $"{name} is nearly silent.");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_rise_from_silence_and_die_back_to_it(string name)
    {
        float[] s = Sounds[name].samples;
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts or ends on a step.");
        // No click at either end: the first and last millisecond stay quieter than the sound as a whole.
        float peak = s.Max(MathF.Abs);
        // At 44100 Hz, 20 samples are about 0.45 ms and the last 100 about 2.3 ms; both limits
        // scale with the clip's own peak.
        Assert.True(s.Take(20).Max(MathF.Abs) < peak * 0.6f, $"{name} jumps in.");
        Assert.True(s.TakeLast(100).Max(MathF.Abs) < peak * 0.2f, $"{name} is cut off.");
    }

    [Theory]
    [InlineData(GameSounds.EngineLoop)]
    [InlineData(GameSounds.EngineIdle)]
    public void Engine_loops_join_end_to_start_as_smoothly_as_any_two_samples_inside(string name)
    {
        float[] s = Sounds[name].samples;
        Assert.Equal(44100, s.Length);
        float seam = MathF.Abs(s[^1] - s[0]);
        float largestStep = 0f, meanStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            float step = MathF.Abs(s[i] - s[i - 1]);
            largestStep = MathF.Max(largestStep, step);
            // Each step is divided by the number of steps as it is added, so the total is already
            // the mean when the loop ends.
            meanStep += step / (s.Length - 1);
        }
        Assert.True(seam <= largestStep, $"{name}: the seam ({seam:F3}) is a bigger jump than any inside ({largestStep:F3}).");
        Assert.True(seam <= meanStep * 4f, $"{name}: the seam ({seam:F3}) stands out from the usual step ({meanStep:F3}).");
        // The loop also sounds the same at both ends: no swell or fade across the seam.
        Assert.InRange(Rms(s, 0, 4410) / Rms(s, s.Length - 4410, 4410), 0.7, 1.4);
    }

    [Fact]
    public void Making_a_sound_again_gives_the_same_samples()
    {
        // The left side is the shared clip and the right a new one, so any randomness in the
        // synthesis must repeat from call to call.
        foreach (string name in GameSounds.names)
            Assert.Equal(Sounds[name].samples, GameSounds.Create(name).samples);
    }

    [Fact]
    public void The_rifle_shot_is_heavier_than_the_submachine_gun_and_pistol_shots()
    {
        // A sum rather than a mean, so a longer shot gains energy from its length as well as its
        // loudness.
        static double Energy(AudioClip c) => c.samples.Sum(x => x * (double)x);
        AudioClip scar = Sounds[GameSounds.ScarShot], smg = Sounds[GameSounds.SmgShot], pistol = Sounds[GameSounds.PistolShot];
        Assert.True(Energy(scar) > Energy(smg) * 1.3 && Energy(scar) > Energy(pistol) * 1.3);
        Assert.True(scar.length > smg.length);
    }

    [Fact]
    public void Every_sound_is_different_and_unknown_names_are_refused()
    {
        var clips = GameSounds.names.Select(n => Sounds[n].samples).ToArray();
        // Starting j at i + 1 compares each pair once and never a clip with itself.
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.False(clips[i].Length == clips[j].Length && clips[i].SequenceEqual(clips[j]), $"{GameSounds.names[i]} and {GameSounds.names[j]} are the same sound.");
        Assert.Throws<ArgumentException>(() => GameSounds.Create("Trumpet"));
    }
}
