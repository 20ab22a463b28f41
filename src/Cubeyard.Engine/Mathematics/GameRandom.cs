using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Mathematics;

/// <summary>Random numbers from the running engine's own generator, so a seeded engine repeats its run.</summary>
public static class GameRandom
{
    private static System.Random Source => GameEngine.Current.Random;

    /// <summary>A whole number from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A float from min to max, both inclusive.</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    public static float value => (float)Source.NextDouble();

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }
}
