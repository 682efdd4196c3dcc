using System.Numerics;

namespace Trelka.Engine.Tests.Math;

/// <summary>Tolerant comparisons that print both values when they fail; the one tolerance helper of the test projects.</summary>
internal static class MathAssert
{
    /// <param name="what">Names the value in the failure message, where a test checks many.</param>
    public static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-5f, string? what = null)
    {
        string prefix = what is null ? "" : what + ": ";
        Assert.False(float.IsNaN(actual.X) || float.IsNaN(actual.Y) || float.IsNaN(actual.Z), $"{prefix}NaN in {actual}");
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{prefix}expected {expected}, got {actual}");
    }

    /// <summary>The same number of points, each close to its counterpart.</summary>
    public static void Close(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3> actual, float tolerance = 1e-5f)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Close(expected[i], actual[i], tolerance, $"point {i}");
    }

    public static void Close(float expected, float actual, float tolerance = 1e-5f)
    {
        Assert.False(float.IsNaN(actual), "NaN");
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 1e-3f)
    {
        Assert.False(float.IsNaN(actual.X + actual.Y + actual.Z + actual.W), $"NaN in {actual}");
        Assert.True(Quat.Approximately(expected, actual, degrees),
            $"expected {expected}, got {actual}: {Quat.Angle(expected, actual)} degrees apart");
    }

    /// <summary>Angles in degrees equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");
    }
}
