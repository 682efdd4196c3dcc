using System.Numerics;
using System.Text.Json.Nodes;
using Trelka.Engine;
using Trelka.Fuzz;
using Trelka.Mannequin;
using Trelka.Stages;

namespace Trelka.Tests.Mannequin;

/// <summary>
/// Mannequin records made to break the assembly, loaded on the real posing stage: a record with values
/// that do not fit is refused whole, with a line in the log and nothing built; a record that loads leaves
/// nothing non-finite on a transform, a material or a blend-shape weight.
/// </summary>
[Collection("System")]
public sealed class HostileRecordTests
{
    private readonly HeadlessHost host;
    private readonly Duvirer_MannequinsArchive archive;

    public HostileRecordTests()
    {
        host = new HeadlessHost();
        TrelkaStages.Register();
        host.Load(StageIndex.Posing);
        host.Step(2);
        archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
    }

    private static string Fixture(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-inputs", name));

    private int Mannequins => EngineObject.FindObjectsByType<DuvirerBaseArmature>(true).Count(a => !a.IsDestroyed && !a.gameObject.IsDestroyed);

    /// <summary>Every non-finite value on the stage, as a line that says where it sits.</summary>
    private static List<string> NonFinite()
    {
        var found = new List<string>();
        foreach (var t in EngineObject.FindObjectsByType<Transform>(true))
        {
            if (!Finite(t.localPosition) || !Finite(t.localScale) || !Finite(t.localRotation) || !Finite(t.localToWorldMatrix))
                found.Add($"transform {t.name}: {t.localPosition} {t.localRotation} {t.localScale}");
        }
        foreach (var r in EngineObject.FindObjectsByType<Renderer>(true))
        {
            foreach (var m in r.sharedMaterials)
            {
                if (m is null)
                    continue;
                var c = m.GetColor(Material.BaseColor);
                if (!float.IsFinite(c.r) || !float.IsFinite(c.g) || !float.IsFinite(c.b) || !float.IsFinite(c.a) || !float.IsFinite(m.GetFloat(Material.Metallic)))
                    found.Add($"material of {r.name}: {c}");
            }
            if (r is SkinnedMeshRenderer s && s.sharedMesh is { } mesh)
            {
                for (int k = 0; k < mesh.blendShapeCount; k++)
                    if (!float.IsFinite(s.GetBlendShapeWeight(k)))
                        found.Add($"blend shape {k} of {r.name}: {s.GetBlendShapeWeight(k)}");
            }
        }
        return found;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool Finite(Matrix4x4 m)
    {
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (!float.IsFinite(m[i, j]))
                    return false;
        return true;
    }

    /// <summary>Loads a record text as the readers do, lets the rig run a few frames, and says whether a mannequin was built.</summary>
    private bool Load(string text, bool applyPose)
    {
        int before = Mannequins;
        SceneObject? root = null;
        Bounded.Expect("loading a record", () =>
        {
            StoredManneuqin record;
            try
            {
                record = StoredManneuqin.FromJson(text);
            }
            catch (FormatException)
            {
                return;
            }
            root = archive.LoadMannequinFromFile(record, applyPose, groundTheMannequin: true);
        });
        host.Step(3);
        Assert.Equal(before + (root is null ? 0 : 1), Mannequins);
        Assert.Empty(NonFinite());
        return root is not null;
    }

    public static TheoryData<string, bool> Refused() => new()
    {
        { "mannequin-file-nan-colour.json", false },
        { "mannequin-file-nan-piece-scale.json", false },
        { "mannequin-file-overflow-scale.json", false },
        { "mannequin-pose-huge-container-scale.json", true },
        { "mannequin-pose-nan-hip-position.json", true },
        { "mannequin-pose-nan-rotation.json", true },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_record_with_values_that_do_not_fit_builds_nothing_and_says_so(string fixture, bool applyPose)
    {
        Assert.False(Load(Fixture(fixture), applyPose));
    }

    [Theory]
    [InlineData("mannequin-file-zero-piece-scale.json", false)]
    [InlineData("mannequin-pose-huge-hip.json", true)]
    [InlineData("mannequin-pose-huge-quaternion.json", true)]
    [InlineData("mannequin-pose-zero-piece-scale.json", true)]
    [InlineData("mannequin-pose-zero-quaternion.json", true)]
    [InlineData("mannequin-pose-zero-scale.json", true)]
    public void Records_with_large_or_zero_values_that_fit_still_load(string fixture, bool applyPose)
    {
        Assert.True(Load(Fixture("no-fault-controls/" + fixture), applyPose));
    }

    [Fact]
    public void A_null_blend_shape_entry_loads_as_no_weights_and_builds_the_whole_mannequin()
    {
        Assert.True(Load(Fixture("mannequin-pose-null-blendshape-entry.json"), applyPose: true));
    }
}
