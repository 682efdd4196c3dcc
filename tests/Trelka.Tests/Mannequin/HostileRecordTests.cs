/*
 * Feeds damaged mannequin records to the archive on running stages and checks that each load
 * either builds one mannequin or leaves the stage as it was. Most tests go through Load, which
 * parses a text, builds from it, steps a few frames and then scans transforms, materials and
 * blend-shape weights for non-finite values. Fixture files cover known cases, while Mutate and
 * Collect produce random ones from the built-in records. Other tests break the build midway by
 * swapping the archive's armature template, or put a symbolic link in the custom mannequin folder.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Trelka.Engine;
using Trelka.Fuzz;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Stages;
using Trelka.Tests.Posing;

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
        // The stage runs two frames before the archive is looked up, so each test starts from a
        // scene that is already up.
        host = StageRun.Open(frames: 2);
        archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
    }

    private static string Fixture(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-inputs", name));

    /// <summary>
    /// Inactive armatures are counted as well, so a half-built mannequin left switched off would
    /// still show. Those already destroyed, or whose object is, are left out.
    /// </summary>
    private int Mannequins => EngineObject.FindObjectsByType<DuvirerBaseArmature>(true).Count(a => !a.IsDestroyed && !a.gameObject.IsDestroyed);

    /// <summary>Every non-finite value on the stage, as a line that says where it sits.</summary>
    private static List<string> NonFinite()
    {
        var found = new List<string>();
        foreach (var t in EngineObject.FindObjectsByType<Transform>(true))
        {
            // The world matrix is checked besides the local values because finite numbers can
            // overflow once parents are multiplied in: a scale of 1e20 under another of 1e20 gives
            // 1e40, beyond the float limit of about 3.4e38.
            if (!Finite(t.localPosition) || !Finite(t.localScale) || !Finite(t.localRotation) || !Finite(t.localToWorldMatrix))
                found.Add($"transform {t.name}: {t.localPosition} {t.localRotation} {t.localScale}");
        }
        foreach (var r in EngineObject.FindObjectsByType<Renderer>(true))
        {
            foreach (var m in r.sharedMaterials)
            {
                // A renderer may have an empty material slot, which has no colour to check.
                if (m is null)
                    continue;
                var c = m.GetColor(Material.BaseColor);
                if (!float.IsFinite(c.r) || !float.IsFinite(c.g) || !float.IsFinite(c.b) || !float.IsFinite(c.a) || !float.IsFinite(m.GetFloat(Material.Metallic)))
                    found.Add($"material of {r.name}: {c}");
            }
            // Weights are read only when a mesh is set, since the mesh gives the number of blend
            // shapes.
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
        // Taken before the load, so the check further down holds however many mannequins the stage
        // already had.
        int before = Mannequins;
        SceneObject? root = null;
        Bounded.Expect("loading a record", () =>
        {
            StoredManneuqin record;
            try
            {
                // A FormatException is the one failure the reader may answer with; root then stays
                // null and the load counts as refused. Other exceptions are not caught here.
                record = StoredManneuqin.FromJson(text);
            }
            catch (FormatException)
            {
                return;
            }
            root = archive.LoadMannequinFromFile(record, applyPose, groundTheMannequin: true);
        });
        // The rig gets three frames before the scan, so values that turn non-finite only when the
        // mannequin is updated are found too.
        host.Step(3);
        // This ties the return value to the stage: a null root must leave the count unchanged, and
        // a built one must raise it by exactly one.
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
        // Cleared first, so the error line found afterwards must come from this load. Load returns
        // false for unreadable text as well as for a failed build, and the log line is asked for
        // on top of that.
        Log.Clear();

        Assert.False(Load(Fixture(fixture), applyPose));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("could not load the mannequin", StringComparison.Ordinal));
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
        // These are the counterpart of the refused records: extreme but finite values, and zeros,
        // must not be turned away by too strict a check.
        Assert.True(Load(Fixture("no-fault-controls/" + fixture), applyPose));
    }

    [Fact]
    public void A_null_blend_shape_entry_loads_as_no_weights_and_builds_the_whole_mannequin()
    {
        Assert.True(Load(Fixture("mannequin-pose-null-blendshape-entry.json"), applyPose: true));
    }

    [Fact]
    public void A_build_that_fails_midway_leaves_nothing_on_the_stage()
    {
        var container = SceneObject.Find("ModelContainer")!.transform;
        // The container's child count would give away a leftover object even if it had no armature
        // component, which the Mannequins count would miss.
        int children = container.childCount;
        var record = StoredManneuqin.FromJson(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Adam")!);
        var template = archive.baseArmatureGO;
        // A base armature template that lacks its armature component fails after it is instantiated.
        archive.baseArmatureGO = new SceneObject("armature without its component");
        Log.Clear();

        // The record is a good built-in one, so the failure can come only from the swapped
        // template. Loading it again after the template is put back shows that the failed attempt
        // did not spoil the archive.
        Assert.Null(archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true));

        Assert.Equal(children, container.childCount);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("could not load the mannequin Adam", StringComparison.Ordinal));
        archive.baseArmatureGO = template;
        Assert.NotNull(archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true));
    }

    [Fact]
    public void In_the_workshop_a_record_that_cannot_be_built_keeps_the_mannequin_there()
    {
        host.Load(StageIndex.Workshop);
        host.Step(2);
        var workshopArchive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var there = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;
        var good = StoredManneuqin.FromJson(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Eira")!);
        var bad = StoredManneuqin.FromJson(Fixture("mannequin-file-nan-piece-scale.json"));

        Assert.Null(workshopArchive.LoadMannequinFromFile(bad, applyPose: false, groundTheMannequin: false));
        // Destruction can wait until the end of a frame, so the old mannequin is looked for only
        // after two steps; checked at once, one already marked for removal might still be found.
        host.Step(2);
        Assert.Same(there, EngineObject.FindFirstObjectByType<DuvirerBaseArmature>());

        // A build that fails midway keeps it too.
        var template = workshopArchive.baseArmatureGO;
        workshopArchive.baseArmatureGO = new SceneObject("armature without its component");
        Assert.Null(workshopArchive.LoadMannequinFromFile(good, applyPose: false, groundTheMannequin: false));
        workshopArchive.baseArmatureGO = template;
        host.Step(2);
        Assert.Same(there, EngineObject.FindFirstObjectByType<DuvirerBaseArmature>());

        Assert.NotNull(workshopArchive.LoadMannequinFromFile(good, applyPose: false, groundTheMannequin: false));
        host.Step(2);
        // A successful load replaces the mannequin here: exactly one is left, and it is not the
        // earlier one.
        Assert.NotSame(there, Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>()));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_custom_mannequin_file_that_links_out_of_its_folder_is_not_read()
    {
        Skip.If(OperatingSystem.IsWindows());
        string folder = Duvirer_MannequinsArchive.path + "/MyDummies";
        Directory.CreateDirectory(folder);
        string outside = Path.Combine(Path.GetTempPath(), "trelka-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            string text = Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Adam")!;
            // The linked file holds the same valid record as Kept.json, so a null result for it
            // comes from the link and not from the content.
            File.WriteAllText(Path.Combine(outside, "Adam.json"), text);
            File.WriteAllText(Path.Combine(folder, "Kept.json"), text);
            File.CreateSymbolicLink(Path.Combine(folder, "Linked.json"), Path.Combine(outside, "Adam.json"));
            int before = Mannequins;

            Assert.Null(archive.LaodManneqin("Linked", isArchetype: false, groundTheMannequin: true));
            Assert.Equal(before, Mannequins);
            // An ordinary file in the same folder still loads, which rules out that the folder as
            // a whole is refused.
            Assert.NotNull(archive.LaodManneqin("Kept", isArchetype: false, groundTheMannequin: true));
        }
        finally
        {
            // Deleting the link removes only the link, and its target goes with the outside
            // folder. This sits in the finally block because the custom folder belongs to the
            // archive's path and would keep the files for later tests.
            File.Delete(Path.Combine(folder, "Linked.json"));
            File.Delete(Path.Combine(folder, "Kept.json"));
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// A mix of wrong types and awkward numbers. JSON has no literal for NaN or infinity, so those
    /// are given as strings; 1e39 is a valid double but too large for a float, and 2147483648 is
    /// one more than an int can hold.
    /// </summary>
    private static readonly JsonNode?[] HostileValues =
    [
        "NaN", "Infinity", "-Infinity", 1e39, -1e39, 1e20, -1e20, 3.4e38, 1e38, 0, -0.0, -1, 1e-45, null, "", "\ud800", 2147483648, true,
        new JsonArray(), new JsonObject(), new JsonArray((JsonNode?)null),
    ];

    // Numbers that still read as numbers, so the record parses and the value reaches the assembly.
    private static readonly double[] HostileNumbers = [0, -0.0, -1, 1e-45, 1e-30, 999, 1000, 1e5, 1e18, 1e20, 1e30, 1e38, -1e38, 3.4e38];

    // Changes one to three places of a good record: a number or entry replaced by a hostile value, an
    // entry dropped or repeated, a list cut. Most cases still parse, so they reach the assembly.
    private static string Mutate(JsonNode good, Mutator mutator)
    {
        // The change is made on a copy because the caller reuses the same good record for many
        // cases.
        JsonNode record = good.DeepClone();
        int changes = 1 + mutator.Next(3);
        for (int c = 0; c < changes; c++)
        {
            var places = new List<JsonNode>();
            // Places are gathered anew for each change, since the one before may have removed
            // nodes or added some.
            Collect(record, places);
            JsonNode place = places[mutator.Next(places.Count)];
            JsonNode? parent = place.Parent;
            // One time in three an array entry has its list changed instead of its value. Members
            // of an object always go on to the replacement below.
            if (parent is JsonArray list && mutator.Next(3) == 0)
            {
                int at = list.IndexOf(place);
                switch (mutator.Next(3))
                {
                    case 0:
                        list.RemoveAt(at);
                        break;
                    case 1:
                        list.Insert(at, place.DeepClone());
                        break;
                    default:
                        // The cut takes the chosen entry and all after it: with at = 2 in a list
                        // of five, entries 0 and 1 remain.
                        while (list.Count > at)
                            list.RemoveAt(list.Count - 1);
                        break;
                }
                continue;
            }
            // A number gets another number three times in four, which keeps the record readable;
            // otherwise any hostile value may land there. The shared values are cloned because a
            // JsonNode can have only one parent, so attaching the same one twice would throw.
            JsonNode? value = place is JsonValue number && number.TryGetValue(out double _) && mutator.Next(4) != 0
                ? HostileNumbers[mutator.Next(HostileNumbers.Length)]
                : HostileValues[mutator.Next(HostileValues.Length)]?.DeepClone();
            if (parent is JsonArray array)
                array[array.IndexOf(place)] = value;
            else if (parent is JsonObject owner)
                owner[place.GetPropertyName()] = value;
        }
        return record.ToJsonString();
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        // The root has no parent and so cannot be replaced, which is why it is left out. Null
        // members have no node and are skipped below: {"a":[1,null]} yields two places, the array
        // and the 1.
        if (node.Parent != null)
            into.Add(node);
        if (node is JsonObject o)
        {
            foreach (var member in o)
                if (member.Value != null)
                    Collect(member.Value, into);
        }
        else if (node is JsonArray a)
        {
            foreach (var item in a)
                if (item != null)
                    Collect(item, into);
        }
    }

    [Fact]
    public void Damaged_copies_of_the_built_in_records_never_hang_throw_or_leave_a_non_finite_value()
    {
        string[] names = ["Adam", "Eira", "Bruno"];
        var good = names.Select(n => JsonNode.Parse(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + n)!)!).ToArray();
        // The fixed seed makes the cases the same on each run, so a failure can be repeated.
        var mutator = new Mutator(105);
        // Counts the cases that reached the stage. The range at the end asks for at least 60 of
        // the 300, and its upper end of 299 means at least one must have been refused.
        int built = 0;
        for (int n = 0; n < 300; n++)
        {
            // Every fifth case, 60 in all, damages the raw text and may not even be JSON; the
            // other 240 change the parsed record. The remainders by 3 and 2 pick the record and
            // whether the pose is applied, so case 4 is Eira as damaged text with the pose.
            string text = n % 5 == 4 ? mutator.Text(good[n % good.Length].ToJsonString()) : Mutate(good[n % good.Length], mutator);
            if (Load(text, applyPose: n % 2 == 0))
            {
                built++;
                var armature = EngineObject.FindObjectsByType<DuvirerBaseArmature>().Last();
                // The built mannequin is taken off the manager's list and then destroyed at once,
                // so the next case starts with neither a stale entry nor an extra armature in its
                // count.
                PosingSceneManager.instance?.baseArmaturesInScene.Remove(armature);
                EngineObject.DestroyImmediate(armature.gameObject);
            }
        }
        // A good share of the cases must get past the readers to the stage, or the test proves little.
        Assert.InRange(built, 60, 299);
    }
}
