/*
 * Turns the visible line renderers into triangles on the CPU and draws them together. Draw walks
 * the registry and hands each line to Append, which writes six vertices per usable segment into
 * the shared batch and returns the new vertex count; that count threads through the lines and ends
 * as the size of the draw. The points array is scratch space, overwritten by each line.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Line renderers as strips of camera-facing quads, all lines in one draw: each segment is widened
/// across the direction to the camera, width and colour blended from start to end by the distance
/// travelled along the line. Unlit: the colours are drawn as given, times the line's material colour.
/// </summary>
internal sealed class LinePass : IDisposable
{
    private readonly ColorTriangleBatch batch = new(6 * 64);
    private Vector3[] points = new Vector3[64];

    public void Draw(Camera camera, in Matrix4x4 viewProj, Vector3 cameraPosition)
    {
        int count = 0;
        foreach (var line in RenderRegistry.lineRenderers)
        {
            if (!camera.IsLayerVisible(line.gameObject.layer))
                continue;
            count = Append(line, cameraPosition, count);
        }
        batch.Draw(viewProj, count, writeDepth: false);
    }

    private int Append(LineRenderer line, Vector3 eye, int count)
    {
        var src = line.positions;
        int n = src.Length;
        if (n < 2)
            return count;
        // Four points make four segments in a loop, three otherwise.
        int segments = line.loop ? n : n - 1;
        if (points.Length < n + 1)
            points = new Vector3[Math.Max(n + 1, points.Length * 2)];
        var toWorld = line.transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
            points[i] = line.useWorldSpace ? src[i] : Vector3.Transform(src[i], toWorld);
        // Lets a loop's last segment read i + 1 without wrapping; an open line stops before this
        // slot.
        points[n] = points[0];
        float total = 0f;
        for (int i = 0; i < segments; i++)
            total += Vector3.Distance(points[i], points[i + 1]);
        if (total <= 0f)
            return count;
        // An upper bound, since segments skipped below write nothing.
        batch.Reserve(count + segments * 6);
        var tint = line.material is { } m ? m.color : Color.White;
        float run = 0f;
        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float len = Vector3.Distance(a, b);
            // With segments of length 1 and 3, t runs from 0 to 0.25, then from 0.25 to 1.
            float t0 = run / total;
            run += len;
            float t1 = run / total;
            if (len <= 0f)
                continue;
            var dir = (b - a) / len;
            // Perpendicular to both the segment and the sight line to its midpoint. A segment
            // pointing at the eye gives almost zero, which has no direction to normalise, so it is
            // skipped.
            var side = Vector3.Cross(dir, (a + b) * 0.5f - eye);
            if (side.LengthSquared() < 1e-12f)
                continue;
            side = Vector3.Normalize(side);
            var sa = side * (0.5f * Lerp(line.startWidth, line.endWidth, t0));
            var sb = side * (0.5f * Lerp(line.startWidth, line.endWidth, t1));
            var ca = Color.Lerp(line.startColor, line.endColor, t0) * tint;
            var cb = Color.Lerp(line.startColor, line.endColor, t1) * tint;
            // Two triangles sharing the diagonal from a - sa to b + sb.
            count = batch.Put(count, a - sa, ca);
            count = batch.Put(count, a + sa, ca);
            count = batch.Put(count, b + sb, cb);
            count = batch.Put(count, a - sa, ca);
            count = batch.Put(count, b + sb, cb);
            count = batch.Put(count, b - sb, cb);
        }
        return count;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Dispose() => batch.Dispose();
}
