using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// The process-wide random source. <see cref="Seed"/> makes every following draw repeat exactly,
/// which tests and recorded sessions rely on. Not thread-safe: draw from the frame loop only.
/// </summary>
public static class Rand
{
    // 2^24 + 1 evenly spaced steps make [0, 1] closed and every step exactly representable as a float.
    private const int Steps = 1 << 24;

    private static Random random = new();

    /// <summary>Restarts the sequence; the same seed gives the same draws.</summary>
    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => random.Next(Steps + 1) / (float)Steps;

    /// <summary>A float between min and max, both included (either order).</summary>
    public static float Range(float min, float max)
    {
        var value = min + (max - min) * Value;
        return Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>An int in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A point uniformly distributed in the ball of radius 1.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }
}
