/*
 * Pairs samples with their format so that length can be derived, which AudioSource uses to tell
 * when a non-looping clip has ended.
 */
namespace Cubeyard.Engine.Audio;

/// <summary>A sound as PCM samples, -1 to 1, interleaved by channel.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[] samples { get; }
    public int channels { get; }
    public int frequency { get; }

    public AudioClip(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        // Zero is refused too, because length divides by the product of both.
        if (frequency <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        // Keeps the caller's array without copying, so later edits to it change the clip.
        this.samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>Length in seconds.</summary>
    public float length => samples.Length / (float)(channels * frequency);

    public override string ToString() => name;
}
