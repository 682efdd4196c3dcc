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
    private const int FloatsPerVertex = 7;

    private readonly uint program;
    private readonly int viewProjLocation;
    private readonly int tintLocation;
    private readonly uint vao;
    private readonly uint vbo;
    private float[] data = new float[FloatsPerVertex * 6 * 64];
    private Vector3[] points = new Vector3[64];

    public LinePass()
    {
        program = Gl.BuildProgram(ShaderSource.Load("line.vert"), ShaderSource.Load("line.frag"), ShaderAttributes.Line);
        viewProjLocation = Gl.UniformLocation(program, "uViewProj");
        tintLocation = Gl.UniformLocation(program, "uTint");
        vao = Gl.GenVertexArray();
        vbo = Gl.GenBuffer();
        Gl.BindVertexArray(vao);
        Gl.BindBuffer(Gl.ArrayBuffer, vbo);
        Gl.VertexAttrib(ShaderAttributes.Position, 3, Gl.Float, false, FloatsPerVertex * sizeof(float), 0);
        Gl.VertexAttrib(ShaderAttributes.Color, 4, Gl.Float, false, FloatsPerVertex * sizeof(float), 3 * sizeof(float));
        Gl.BindVertexArray(0);
    }

    public void Draw(Camera camera, in Matrix4x4 viewProj, Vector3 cameraPosition)
    {
        int count = 0;
        foreach (var line in RenderRegistry.lineRenderers)
        {
            if (!camera.IsLayerVisible(line.gameObject.layer))
                continue;
            count = Append(line, cameraPosition, count);
        }
        if (count == 0)
            return;
        Gl.UseProgram(program);
        Gl.Uniform(viewProjLocation, viewProj);
        Gl.Uniform(tintLocation, 1f, 1f, 1f, 1f);
        Gl.BindVertexArray(0);
        Gl.BindBuffer(Gl.ArrayBuffer, vbo);
        Gl.BufferData(Gl.ArrayBuffer, new ReadOnlySpan<float>(data, 0, count * FloatsPerVertex), Gl.StreamDraw);
        Gl.BindVertexArray(vao);
        Gl.Disable(Gl.CullFaceCap);
        Gl.DepthMask(false);
        Gl.DrawArrays(0, count);
        Gl.DepthMask(true);
        Gl.Enable(Gl.CullFaceCap);
        Gl.BindVertexArray(0);
    }

    private int Append(LineRenderer line, Vector3 eye, int count)
    {
        var src = line.positions;
        int n = src.Length;
        if (n < 2)
            return count;
        int segments = line.loop ? n : n - 1;
        if (points.Length < n + 1)
            points = new Vector3[Math.Max(n + 1, points.Length * 2)];
        var toWorld = line.transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
            points[i] = line.useWorldSpace ? src[i] : Vector3.Transform(src[i], toWorld);
        points[n] = points[0];
        float total = 0f;
        for (int i = 0; i < segments; i++)
            total += Vector3.Distance(points[i], points[i + 1]);
        if (total <= 0f)
            return count;
        int needed = (count + segments * 6) * FloatsPerVertex;
        if (data.Length < needed)
            Array.Resize(ref data, Math.Max(needed, data.Length * 2));
        var tint = line.material is { } m ? m.color : Color.White;
        float run = 0f;
        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float len = Vector3.Distance(a, b);
            float t0 = run / total;
            run += len;
            float t1 = run / total;
            if (len <= 0f)
                continue;
            var dir = (b - a) / len;
            var side = Vector3.Cross(dir, (a + b) * 0.5f - eye);
            if (side.LengthSquared() < 1e-12f)
                continue;
            side = Vector3.Normalize(side);
            var sa = side * (0.5f * Lerp(line.startWidth, line.endWidth, t0));
            var sb = side * (0.5f * Lerp(line.startWidth, line.endWidth, t1));
            var ca = Color.Lerp(line.startColor, line.endColor, t0) * tint;
            var cb = Color.Lerp(line.startColor, line.endColor, t1) * tint;
            count = Put(count, a - sa, ca);
            count = Put(count, a + sa, ca);
            count = Put(count, b + sb, cb);
            count = Put(count, a - sa, ca);
            count = Put(count, b + sb, cb);
            count = Put(count, b - sb, cb);
        }
        return count;
    }

    private int Put(int index, Vector3 p, Color c)
    {
        int o = index * FloatsPerVertex;
        data[o] = p.X;
        data[o + 1] = p.Y;
        data[o + 2] = p.Z;
        data[o + 3] = c.r;
        data[o + 4] = c.g;
        data[o + 5] = c.b;
        data[o + 6] = c.a;
        return index + 1;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Dispose()
    {
        Gl.DeleteProgram(program);
        Gl.DeleteVertexArray(vao);
        Gl.DeleteBuffer(vbo);
    }
}
