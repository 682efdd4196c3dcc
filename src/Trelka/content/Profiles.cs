using System.Numerics;

namespace Trelka.Content;

/// <summary>
/// Ring lists for <see cref="MeshBuilder.AddTube"/>: smooth profiles through key stations with
/// rounded ends, spheres for the ball joints, and the egg of the head.
/// </summary>
internal static class Profiles
{
    /// <summary>
    /// Rings through the stations, smoothly interpolated (a cubic through neighbouring stations, so
    /// the silhouette has no kinks at them), at most <paramref name="step"/> apart, closed at both
    /// ends by quarter-ellipse domes reaching <paramref name="startCap"/> before the first station
    /// and <paramref name="endCap"/> past the last.
    /// </summary>
    public static List<Ring> Smooth(Vector3 start, Vector3 axis, Vector3 across, IReadOnlyList<Station> stations,
        float startCap, float endCap, float step, float exponent = 2f, float inflateShare = 0f, int capRings = 5)
    {
        var a = Vector3.Normalize(axis);
        var x = Vector3.Normalize(across - a * Vector3.Dot(across, a));
        var z = Vector3.Cross(x, a);
        var rings = new List<Ring>();

        Ring At(float t, float scale, float shift)
        {
            var s = Sample(stations, t);
            var center = start + a * (t + shift) + x * s.offX + z * s.offZ;
            return new Ring(center, s.rx * scale, s.rz * scale, exponent, inflateShare * MathF.Max(s.rx, s.rz) * scale);
        }

        var t0 = stations[0].t;
        var t1 = stations[^1].t;
        for (int i = capRings; i >= 1; i--)
        {
            var theta = MathF.PI / 2f * i / capRings;
            rings.Add(At(t0, i == capRings ? 0f : MathF.Cos(theta), -startCap * MathF.Sin(theta)));
        }
        int count = Math.Max(1, (int)MathF.Ceiling((t1 - t0) / step));
        for (int i = 0; i <= count; i++)
            rings.Add(At(t0 + (t1 - t0) * i / count, 1f, 0f));
        for (int i = 1; i <= capRings; i++)
        {
            var theta = MathF.PI / 2f * i / capRings;
            rings.Add(At(t1, i == capRings ? 0f : MathF.Cos(theta), endCap * MathF.Sin(theta)));
        }
        return rings;
    }

    /// <summary>A sphere as rings from pole to pole along the axis.</summary>
    public static List<Ring> Sphere(Vector3 center, Vector3 axis, float radius, int rows, float inflateShare = 0f)
    {
        var a = Vector3.Normalize(axis);
        var rings = new List<Ring>(rows + 1);
        for (int i = 0; i <= rows; i++)
        {
            var theta = -MathF.PI / 2f + MathF.PI * i / rows;
            var r = i == 0 || i == rows ? 0f : radius * MathF.Cos(theta);
            rings.Add(new Ring(center + a * (radius * MathF.Sin(theta)), r, r, 2f, inflateShare * radius));
        }
        return rings;
    }

    /// <summary>The profile's half-widths and centre shift at t, a cardinal cubic between stations.</summary>
    private static Station Sample(IReadOnlyList<Station> s, float t)
    {
        if (s.Count == 1 || t <= s[0].t)
            return s[0];
        if (t >= s[^1].t)
            return s[^1];
        int k = 0;
        while (k + 2 < s.Count && t > s[k + 1].t)
            k++;
        var p0 = s[k];
        var p1 = s[k + 1];
        var h = p1.t - p0.t;
        var u = (t - p0.t) / h;
        float Interp(Func<Station, float> f)
        {
            var m0 = Slope(s, k, f) * h;
            var m1 = Slope(s, k + 1, f) * h;
            var u2 = u * u;
            var u3 = u2 * u;
            return (2 * u3 - 3 * u2 + 1) * f(p0) + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * f(p1) + (u3 - u2) * m1;
        }
        return new Station(t, Interp(q => q.rx), Interp(q => q.rz), Interp(q => q.offX), Interp(q => q.offZ));
    }

    /// <summary>Flat at the ends, so the domes meet the profile square; the neighbours' chord inside.</summary>
    private static float Slope(IReadOnlyList<Station> s, int k, Func<Station, float> f)
    {
        if (k == 0 || k == s.Count - 1)
            return 0f;
        return (f(s[k + 1]) - f(s[k - 1])) / (s[k + 1].t - s[k - 1].t);
    }
}
