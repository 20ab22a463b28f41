using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Desktop.Audio;

/// <summary>How loud a sound is in each ear, from its volume and, for 3D sounds, its distance and direction.</summary>
public static class SpatialGain
{
    /// <summary>
    /// Left and right gains. A fully 3D sound (<paramref name="spatialBlend"/> 1) keeps its volume up to
    /// <paramref name="minDistance"/>, falls off as min / distance beyond it, fades out over the last
    /// tenth before <paramref name="maxDistance"/> and is silent past it; it pans towards the ear on its
    /// side. A 2D sound (blend 0) plays at its volume in both ears; blends in between mix the two.
    /// </summary>
    public static (float left, float right) Of(float volume, float spatialBlend, float minDistance, float maxDistance,
        Vector3 listenerPosition, Quaternion listenerRotation, Vector3 sourcePosition)
    {
        float blend = Mathf.Clamp01(spatialBlend);
        volume = MathF.Max(0f, volume);
        if (blend == 0f) return (volume, volume);
        Vector3 offset = sourcePosition - listenerPosition;
        float distance = offset.magnitude;
        float min = MathF.Max(0.01f, minDistance), max = MathF.Max(min, maxDistance);
        float attenuation = distance <= min ? 1f : min / distance;
        if (distance >= max) attenuation = 0f;
        else if (distance > max * 0.9f) attenuation *= (max - distance) / (max * 0.1f);
        float pan = 0f;
        if (distance > 1e-4f) pan = (Quaternion.Inverse(listenerRotation) * offset).x / distance;
        pan *= blend;
        float gain = volume * (1f - blend + blend * attenuation);
        return (gain * MathF.Min(1f, 1f - pan), gain * MathF.Min(1f, 1f + pan));
    }
}
