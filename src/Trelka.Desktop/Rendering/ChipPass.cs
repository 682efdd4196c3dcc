using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Particles as small flat chips, all systems in one draw: each particle is a two-sided quad turned
/// by its own rotation, its length the particle's size and its width that times the system's
/// aspect. The colour is shaded on the CPU by how squarely the chip faces the key light (so a
/// tumbling chip flickers light and dark) and fades with the particle's age.
/// </summary>
internal sealed class ChipPass : IDisposable
{
    private const int FloatsPerVertex = 7;

    private readonly uint program;
    private readonly int viewProjLocation;
    private readonly int tintLocation;
    private readonly uint vao;
    private readonly uint vbo;
    private float[] data = new float[FloatsPerVertex * 6 * 256];

    public ChipPass()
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

    public void Draw(Camera camera, in Matrix4x4 viewProj, Vector3 keyTowards)
    {
        int count = 0;
        foreach (var system in ParticleSystem.active)
        {
            if (!system.isActiveAndEnabled || !camera.IsLayerVisible(system.gameObject.layer))
                continue;
            count = Append(system, keyTowards, count);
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
        Gl.DrawArrays(0, count);
        Gl.Enable(Gl.CullFaceCap);
        Gl.BindVertexArray(0);
    }

    private int Append(ParticleSystem system, Vector3 keyTowards, int count)
    {
        var particles = system.particles;
        int needed = (count + particles.Length * 6) * FloatsPerVertex;
        if (data.Length < needed)
            Array.Resize(ref data, Math.Max(needed, data.Length * 2));
        float aspect = system.aspect;
        foreach (ref readonly var p in particles)
        {
            float fade = system.Fade(p);
            if (fade <= 0f || p.size <= 0f)
                continue;
            var along = Vector3.Transform(Vector3.UnitX, p.rotation) * (0.5f * p.size);
            var across = Vector3.Transform(Vector3.UnitY, p.rotation) * (0.5f * p.size * aspect);
            var facing = Vector3.Transform(Vector3.UnitZ, p.rotation);
            float light = MathF.Min(1f, 0.6f + 0.5f * MathF.Abs(Vector3.Dot(facing, keyTowards)));
            var c = new Color(p.color.r * light, p.color.g * light, p.color.b * light, p.color.a * fade);
            var a = p.position - along - across;
            var b = p.position + along - across;
            var d = p.position - along + across;
            // The far corner stands in a little, so the chip reads as a shaving rather than a tile.
            var e = p.position + along * 0.6f + across;
            count = Put(count, a, c);
            count = Put(count, b, c);
            count = Put(count, e, c);
            count = Put(count, a, c);
            count = Put(count, e, c);
            count = Put(count, d, c);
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

    public void Dispose()
    {
        Gl.DeleteProgram(program);
        Gl.DeleteVertexArray(vao);
        Gl.DeleteBuffer(vbo);
    }
}
