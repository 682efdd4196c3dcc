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
    private readonly ColorTriangleBatch batch = new(6 * 256);

    public void Draw(Camera camera, in Matrix4x4 viewProj, Vector3 keyTowards)
    {
        int count = 0;
        foreach (var system in ParticleSystem.active)
        {
            if (!system.isActiveAndEnabled || !camera.IsLayerVisible(system.gameObject.layer))
                continue;
            count = Append(system, keyTowards, count);
        }
        batch.Draw(viewProj, count, writeDepth: true);
    }

    private int Append(ParticleSystem system, Vector3 keyTowards, int count)
    {
        var particles = system.particles;
        batch.Reserve(count + particles.Length * 6);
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
            count = batch.Put(count, a, c);
            count = batch.Put(count, b, c);
            count = batch.Put(count, e, c);
            count = batch.Put(count, a, c);
            count = batch.Put(count, e, c);
            count = batch.Put(count, d, c);
        }
        return count;
    }

    public void Dispose() => batch.Dispose();
}
