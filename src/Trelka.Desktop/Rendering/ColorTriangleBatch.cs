using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Unlit, coloured triangles built on the CPU each frame and drawn in one call, both sides, with
/// the line shader: position and colour per vertex. The line and chip passes fill one each.
/// </summary>
internal sealed class ColorTriangleBatch : IDisposable
{
    private const int FloatsPerVertex = 7;

    private readonly uint program;
    private readonly int viewProjLocation;
    private readonly int tintLocation;
    private readonly uint vao;
    private readonly uint vbo;
    private float[] data;

    public ColorTriangleBatch(int initialVertices)
    {
        data = new float[FloatsPerVertex * Math.Max(initialVertices, 6)];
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

    /// <summary>Makes room for <paramref name="vertices"/> vertices in all, keeping those written.</summary>
    public void Reserve(int vertices)
    {
        int needed = vertices * FloatsPerVertex;
        if (data.Length < needed)
            Array.Resize(ref data, Math.Max(needed, data.Length * 2));
    }

    /// <summary>Writes vertex <paramref name="index"/> (room reserved first); returns the next index.</summary>
    public int Put(int index, Vector3 p, Color c)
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

    /// <summary>Draws the first <paramref name="count"/> vertices as triangles, writing depth or not.</summary>
    public void Draw(in Matrix4x4 viewProj, int count, bool writeDepth)
    {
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
        if (!writeDepth)
            Gl.DepthMask(false);
        Gl.DrawArrays(0, count);
        if (!writeDepth)
            Gl.DepthMask(true);
        Gl.Enable(Gl.CullFaceCap);
        Gl.BindVertexArray(0);
    }

    public void Dispose()
    {
        Gl.DeleteProgram(program);
        Gl.DeleteVertexArray(vao);
        Gl.DeleteBuffer(vbo);
    }
}
