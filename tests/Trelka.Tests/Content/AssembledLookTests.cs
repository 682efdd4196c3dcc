/*
 * Builds mannequins from the built-in archetypes and checks what is drawn and how the figure
 * stands. The theories run once per archetype, each with its own Assembly scene. The first two
 * compare material properties after stepping the host, which lets the system's material passes
 * run; the second also switches to metal and back. The last compares two builds of one record,
 * with and without its stored pose.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>An assembled figure as it is drawn after its first frame, through the system's own material passes.</summary>
[Collection("System")]
public sealed class AssembledLookTests
{
    public static TheoryData<string> Archetypes => new(ArchetypeProportions.All.Select(a => a.name));

    private static List<SkinnedMeshRenderer> Renderers(DuvirerBaseArmature armature) => armature.GetComponentsInChildren<SkinnedMeshRenderer>();

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void After_the_first_frame_every_piece_shows_its_archetypes_wood(string archetype)
    {
        var scene = new Assembly();
        var armature = scene.BuildRest(Assembly.Archetype(archetype));
        scene.host.Step(2);
        var renderers = Renderers(armature);
        // Fixing the count first keeps the loop from passing on an empty or incomplete list of
        // pieces.
        Assert.Equal(16, renderers.Count);
        foreach (var r in renderers)
        {
            var m = r.material;
            // Compares by reference: the material must hold the very texture the library returns
            // for this archetype, not an equal copy. The white base colour leaves the grain
            // untinted.
            Assert.Same(ContentLibrary.GrainTexture(archetype), m.GetTexture(Material.BaseMap));
            Assert.Same(ContentLibrary.NormalTexture(archetype), m.GetTexture(Material.BumpMap));
            Assert.Equal(Color.White, m.GetColor(Material.BaseColor));
            Assert.Equal(0f, m.GetFloat(Material.Metallic));
        }
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void The_metal_look_keeps_the_grain_relief_and_the_wood_comes_back(string archetype)
    {
        var scene = new Assembly();
        var armature = scene.BuildRest(Assembly.Archetype(archetype));
        scene.host.Step();
        var textures = Resources.LoadAll<Texture>(ContentLibrary.TexturesFolder);
        MaterialSwitch.SwitchToMaterial(armature, MaterilaType.Metal, textures);
        foreach (var r in Renderers(armature))
        {
            // Metal drops the grain picture but keeps the archetype's normal map, so the relief of
            // the wood stays visible under a metallic value of 1.
            Assert.Null(r.material.GetTexture(Material.BaseMap));
            Assert.Same(ContentLibrary.NormalTexture(archetype), r.material.GetTexture(Material.BumpMap));
            Assert.Equal(1f, r.material.GetFloat(Material.Metallic));
        }
        // Switching back must find this archetype's own grain again in the loaded textures, since
        // the metal look left the base map empty.
        MaterialSwitch.SwitchToMaterial(armature, MaterilaType.DefaultWood, textures);
        Assert.All(Renderers(armature), r => Assert.Same(ContentLibrary.GrainTexture(archetype), r.material.GetTexture(Material.BaseMap)));
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Loading_a_built_in_record_with_its_pose_stands_the_figure_at_rest(string archetype)
    {
        var scene = new Assembly();
        var record = StoredManneuqin.FromJson(NativeMannequins.Committed(archetype)!);
        // Both figures come from the same record and stand in the same scene; only the second has
        // the pose applied and is grounded, so any difference comes from those steps.
        var unposed = scene.Build(record).transform;
        var posed = scene.archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true)!.transform;
        // The roots differ only in name: each new root counts the figures of its name.
        var a = unposed.GetComponentsInChildren<Transform>().Skip(1).ToList();
        var b = posed.GetComponentsInChildren<Transform>().Skip(1).ToList();
        // Equal name sequences also prove equal counts, so the loop can pair the transforms by
        // index.
        Assert.Equal(a.Select(t => t.name), b.Select(t => t.name));
        for (int i = 0; i < a.Count; i++)
        {
            // World positions and rotations are compared, so an error in one joint would also show
            // in the parts below it. The tolerances only allow for rounding.
            Assert.True(Vector3.Distance(a[i].position, b[i].position) < 1e-4f, $"{a[i].name}: {a[i].position} against {b[i].position}");
            Assert.True(Quat.Angle(a[i].rotation, b[i].rotation) < 0.01f, $"{a[i].name} turned");
        }
    }
}
