using Trelka.Content;
using Trelka.Engine;

namespace Trelka.Tests.Content;

/// <summary>
/// The program makes the archetypes' content on worker threads side by side: what the builders make
/// must not depend on what runs beside them (no shared scratch state between builds).
/// </summary>
[Collection("System")]
public sealed class ParallelMakingTests
{
    private static List<string> Fingerprint(ArchetypeKit kit)
    {
        var lines = new List<string> { $"wood {Hash(kit.albedo.GetPixels32())} {Hash(kit.normal.GetPixels32())}" };
        foreach (var (part, template) in kit.pieces)
            foreach (var r in template.GetComponentsInChildren<SkinnedMeshRenderer>(true))
            {
                var m = r.sharedMesh!;
                lines.Add($"{part} {r.name} {m.vertexCount} {Hash(m.vertices)} {Hash(m.normals)} {Hash(m.uv)} {Hash(m.boneWeights)} {Hash(m.bindposes)}");
            }
        return lines;
    }

    private static string Hash<T>(T[] data) where T : unmanaged =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(data.AsSpan())));

    [Fact]
    public async Task Kits_made_side_by_side_are_the_kits_made_one_at_a_time()
    {
        _ = new HeadlessHost();
        var alone = ContentLibrary.Archetypes.ToDictionary(a => a.name, a => Fingerprint(ArchetypeKit.Make(a)));
        var jobs = ContentLibrary.Archetypes.Concat(ContentLibrary.Archetypes)
            .Select(a => Task.Run(() => (a.name, Fingerprint(ArchetypeKit.Make(a)))))
            .ToArray();
        foreach (var (name, print) in await Task.WhenAll(jobs))
            Assert.Equal(alone[name], print);
    }
}
