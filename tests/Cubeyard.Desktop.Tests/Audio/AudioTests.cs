/*
 * Checks sound at three levels: the gains SpatialGain works out for a source, the samples
 * AudioMixer writes for its voices, and the voices SoundScene keeps for the audio sources in a
 * scene. The mixer tests use short clips with known samples and compare the interleaved left and
 * right output with numbers worked out by hand. The scene test builds a camera and a speaker in a
 * test host, then calls Update before it counts voices or mixes.
 */
using Cubeyard.Desktop.Audio;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Desktop.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Full volume is kept up to distance 1, then falls as one over the distance, with silence past
    /// 40. At 4 units a blend of 1 gives 0.25, and a blend of 0.5 lies halfway between 1 and 0.25,
    /// at 0.625. A blend of 0 ignores position.
    /// </summary>
    [Theory]
    // Volume, blend, source x, source z, expected left, expected right.
    [InlineData(0.8f, 0f, 30f, 0f, 0.8f, 0.8f)]
    [InlineData(1f, 1f, 0f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 4f, 0.25f, 0.25f)]
    [InlineData(1f, 1f, 2f, 0f, 0f, 0.5f)]
    [InlineData(1f, 1f, -2f, 0f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f, 41f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0f, 4f, 0.625f, 0.625f)]
    public void Gains_follow_volume_distance_and_side(float volume, float blend, float x, float z, float left, float right)
    {
        var (l, r) = SpatialGain.Of(volume, blend, 1f, 40f, Vector3.zero, Quaternion.identity, new Vector3(x, 0, z));
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
    }

    [Fact]
    public void Panning_follows_the_way_the_listener_faces()
    {
        // Turned to face +X, a sound at +Z is on the listener's left.
        var (l, r) = SpatialGain.Of(1f, 1f, 1f, 40f, Vector3.zero, Quaternion.Euler(0, 90, 0), new Vector3(0, 0, 1));
        Assert.Equal(1f, l, 3);
        Assert.Equal(0f, r, 3);
    }

    [Fact]
    public void A_fade_starts_before_the_farthest_distance_so_a_sound_does_not_cut_off()
    {
        // The source is straight ahead, where both ears get the same gain, so reading the left one
        // is enough.
        float Gain(float d) => SpatialGain.Of(1f, 1f, 1f, 40f, Vector3.zero, Quaternion.identity, new Vector3(0, 0, d)).left;
        // At 35 the plain one-over-distance gain still holds; by 38 the fade has pulled it lower,
        // and just short of 40 almost nothing is left.
        Assert.Equal(1f / 35f, Gain(35f), 4);
        Assert.True(Gain(38f) < 1f / 38f);
        Assert.True(Gain(39.9f) < 0.001f);
    }

    /// <summary>
    /// Sample i is i / n, so four samples are 0, 0.25, 0.5 and 0.75 and each output value shows
    /// which sample it came from.
    /// </summary>
    private static AudioClip Ramp(int n, int frequency = 44100) => new("ramp", Enumerable.Range(0, n).Select(i => i / (float)n).ToArray(), frequency);

    [Fact]
    public void A_one_shot_plays_its_samples_once_with_its_gains_and_then_drops_out()
    {
        var mixer = new AudioMixer();
        AudioMixer.Voice v = mixer.Play(Ramp(4));
        v.left = 1f;
        v.right = 0.5f;
        // Room for six stereo frames: four for the clip and two that must stay silent after it
        // ends.
        var buffer = new float[12];
        mixer.Mix(buffer);
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.125f, 0.5f, 0.25f, 0.75f, 0.375f, 0f, 0f, 0f, 0f }, buffer);
        Assert.True(v.finished);
        Assert.Equal(0, mixer.voiceCount);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_pitch_and_sample_rate_set_the_step()
    {
        var mixer = new AudioMixer(44100);
        AudioMixer.Voice v = mixer.Play(Ramp(4, 22050), loop: true);
        v.pitch = 2f;
        var buffer = new float[2 * 6];
        mixer.Mix(buffer);
        // Half the output rate at double pitch: one source sample per output frame, round and round.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f }, Enumerable.Range(0, 6).Select(i => buffer[i * 2]));
        Assert.False(v.finished);
    }

    [Fact]
    public void Voices_add_up_and_the_sum_stays_within_full_scale()
    {
        var mixer = new AudioMixer();
        var loud = new AudioClip("loud", new[] { 0.7f, 0.7f }, 44100);
        mixer.Play(loud);
        mixer.Play(loud);
        var buffer = new float[2];
        mixer.Mix(buffer);
        // Two voices at 0.7 would add up to 1.4, which must come out as 1.
        Assert.Equal(1f, buffer[0]);
    }
}

public sealed class SoundSceneTests
{
    private static AudioClip Tone() => new("tone", Enumerable.Repeat(0.5f, 44100).ToArray());

    [Fact]
    public void Playing_sources_get_a_voice_one_shots_get_their_own_and_stopped_sources_fall_silent()
    {
        using var host = new Cubeyard.Engine.Hosting.TestHost();
        var mixer = new AudioMixer();
        var sounds = new SoundScene(mixer);
        var cam = new Cubeyard.Engine.Core.GameObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Cubeyard.Engine.Rendering.Camera>();
        var speaker = new Cubeyard.Engine.Core.GameObject("Engine sound");
        speaker.transform.position = new Vector3(4f, 0f, 0f);
        var source = speaker.AddComponent<AudioSource>();
        source.clip = Tone();
        source.loop = true;
        source.spatialBlend = 1f;
        source.Play();
        host.Step();

        sounds.Update();
        Assert.Equal(1, mixer.voiceCount);
        var buffer = new float[64];
        mixer.Mix(buffer);
        // Four units to the right of the listener: quieter, and only in the right ear.
        Assert.Equal(0f, buffer[0], 4);
        // The sample is 0.5 and the gain at distance 4 is a quarter.
        Assert.Equal(0.5f * 0.25f, buffer[1], 3);

        source.PlayOneShot(Tone(), 0.5f);
        sounds.Update();
        Assert.Equal(2, mixer.voiceCount);

        source.Stop();
        host.Step();
        sounds.Update();
        // Nothing was mixed since the one-shot began, so it cannot have run out: Stop takes away
        // just one of the two voices.
        Assert.Equal(1, mixer.voiceCount);
    }
}
