/*
 * Checks that a mannequin survives the way into a record and back, and how records are named,
 * numbered, written and refused. A test takes a built-in record from NativeRecord or describes a
 * live mannequin, has the archive assemble it, and compares the result with the source by text, by
 * record or by single transforms. The scene, the registered resources and MainLogic's selection
 * are static, so the class runs in the System collection, and the test that registers an extra
 * template restores the library afterwards.
 */
using System.Numerics;
using System.Text.Json;
using Trelka.Common;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Engine.Tests.Math;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tests.Content;

namespace Trelka.Tests.Mannequin;

[Collection("System")]
public sealed class RecordAndAssemblyTests
{
    /// <summary>
    /// Made anew for each test, which the tests of root names depend on: their numbering starts at
    /// 1.
    /// </summary>
    private readonly Assembly assembly = new();

    /// <summary>
    /// The text is parsed on each call, and several tests change the returned record before they
    /// build from it.
    /// </summary>
    private StoredManneuqin NativeRecord(string name) =>
        StoredManneuqin.FromJson(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + name)!);

    /// <summary>
    /// The name and number are fixed, so two descriptions of equal mannequins are equal as strings.
    /// </summary>
    private static string Describe(DuvirerBaseArmature a) =>
        Duvirer_MannequinsArchive.GetMannequinDescription(a, "round trip", 4).ToJson(indented: false);

    private static Transform Bone(DuvirerBaseArmature a, string name) => Assembly.Find(a.transform, name);

    [Theory]
    [InlineData("Adam")]
    [InlineData("Eira")]
    [InlineData("Bruno")]
    public void A_record_assembled_again_describes_the_same_mannequin(string archetype)
    {
        var first = assembly.Build(NativeRecord(archetype));
        var text = Describe(first);
        // The pose is applied because it is part of the text being compared. Grounding is off, as
        // it could move the mannequin and make the second description differ.
        var again = assembly.archive.LoadMannequinFromFile(StoredManneuqin.FromJson(text), applyPose: true, groundTheMannequin: false)!;
        // The loader returns the root container, and the armature sits below it, so it has to be
        // looked up before it can be described.
        Assert.Equal(text, Describe(again.GetComponentInChildren<DuvirerBaseArmature>()!));
    }

    [Fact]
    public void A_posed_mannequin_keeps_its_pose_scales_and_colour_through_its_record()
    {
        var a = assembly.Build(NativeRecord("Adam"));
        // The edits from here on touch different parts of the record: bone turns, the hip's place,
        // a finger, a piece's scale, a blend shape, the overall size and the colour.
        Bone(a, "jnt_foreArm.l").localRotation = Quat.Euler(0, 0, 35);
        Bone(a, "jnt_shin.r").localRotation = Quat.Euler(-40, 0, 0);
        Bone(a, "jnt_hip").localPosition += new Vector3(0.1f, 0.05f, -0.2f);
        Assembly.Find(a.transform, "jnt.shell.index.001.r").localRotation = Quat.Euler(30, 0, 0);
        Assembly.Find(a.transform, "cont.jnt.shell.upperLeg.l").localScale = new Vector3(1.2f, 1.1f, 1.2f);
        var skinned = Assembly.Find(a.transform, "cont.jnt.shell.chest").GetComponentInChildren<SkinnedMeshRenderer>()!;
        skinned.SetBlendShapeWeight(0, 40);
        a.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        foreach (var r in a.GetComponentsInChildren<Renderer>())
            r.material.SetColor("_BaseColor", new Color(0.9f, 0.4f, 0.3f));
        var text = Describe(a);

        var rebuilt = assembly.archive.LoadMannequinFromFile(StoredManneuqin.FromJson(text), true, false)!.GetComponentInChildren<DuvirerBaseArmature>()!;
        // The head and shoulders are re-projected onto their spheres, which may move them by a rounding step.
        AssertSameRecord(StoredManneuqin.FromJson(text), StoredManneuqin.FromJson(Describe(rebuilt)));
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), rebuilt.transform.localScale);
        // Compared with the literal angle and not with a record. Two records that had both lost
        // the turn would still match each other.
        Assert.True(Quat.Approximately(Quat.Euler(0, 0, 35), Bone(rebuilt, "jnt_foreArm.l").localRotation));
    }

    [Fact]
    public void The_record_lists_the_base_clavicles_first_then_the_pieces_and_never_the_neck()
    {
        var r = Duvirer_MannequinsArchive.GetMannequinDescription(assembly.Build(NativeRecord("Adam")), "x", 0);
        Assert.Equal(18, r.bodyPartNames.Count);
        Assert.Equal(new[] { "clavicleL", "clavicleR" }, r.bodyPartNames.Take(2));
        Assert.DoesNotContain("neck", r.bodyPartNames);
        // A set drops duplicates, so an equal count proves that no part is listed twice.
        Assert.Equal(18, new HashSet<string>(r.bodyPartNames).Count);
        // These lists are read by the index of the part name, so a missing entry in one would
        // shift the values of the parts after it.
        foreach (var list in new System.Collections.IList[] { r.archetypeBodyPartNames, r.bodyPartsScale, r.bodyPartsLocalRotation, r.bodyPartsblendShapesValues })
            Assert.Equal(18, list.Count);
        // The hand piece's container, its hand joint and fifteen finger joints.
        Assert.Equal(17, r.rightFingerLocalRotation.Count);
        Assert.Equal(17, r.leftFingerLocalRotation.Count);
        // An extra part is stored with the name of the joint it hangs from, here the jaw under the
        // head and the toes under the ball of each foot.
        Assert.Equal(new[] { ("jaw", "jnt.shell.head"), ("toes.l", "jnt.shell.ball.l"), ("toes.r", "jnt.shell.ball.r") }, r.extraPartsDatas.Select(e => (e.name, e.parentName)));
        Assert.NotEmpty(r.bodyPartsblendShapesValues[r.bodyPartNames.IndexOf("chest")].blendShapesValues);
        // A piece without blend shapes gets an empty entry instead of being left out, which keeps
        // the indexes in step.
        Assert.Empty(r.bodyPartsblendShapesValues[r.bodyPartNames.IndexOf("head")].blendShapesValues);
    }

    [Fact]
    public void Record_members_are_written_in_declaration_order_with_lower_case_vectors()
    {
        var json = Describe(assembly.Build(NativeRecord("Adam")));
        using var doc = JsonDocument.Parse(json);
        // JsonDocument lists properties in the order of the text, so this comparison fixes the
        // order of the members as well as their names.
        Assert.Equal(new[]
        {
            "storedMannequinName", "storedMannequinNumber", "bodyPartNames", "isBodyPartLocked", "archetypeBodyPartNames",
            "bodyPartsScale", "bodyPartsLocalRotation", "bodyPartsblendShapesValues", "extraPartsDatas", "rightFingerLocalRotation",
            "leftFingerLocalRotation", "headLocalPosition", "upperArmRLocalPosition", "upperArmLLocalPosition", "hipLocalPosition",
            "baseArmatureContainerLocalPosition", "baseArmatureContainerLocalScale", "materialID", "materialColor",
        }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // The vector types of System.Numerics name their fields in upper case, so the lower case
        // names come from how the record is written.
        Assert.Equal(new[] { "x", "y", "z", "w" }, doc.RootElement.GetProperty("bodyPartsLocalRotation")[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "r", "g", "b", "a" }, doc.RootElement.GetProperty("materialColor").EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("materialID").ValueKind);
    }

    [Fact]
    public void Built_in_mannequins_are_numbered_from_zero_under_their_own_names()
    {
        var names = ContentLibrary.Archetypes.Select(a => a.name).ToList();
        Assert.Contains("Adam", names);
        // The stored number is the archetype's position in ContentLibrary.Archetypes, so
        // reordering that list without renumbering the records fails here.
        for (int i = 0; i < names.Count; i++)
        {
            var r = NativeRecord(names[i]);
            Assert.Equal(names[i], r.storedMannequinName);
            Assert.Equal(i, r.storedMannequinNumber);
        }
    }

    [Fact]
    public void Roots_are_named_with_the_count_at_each_load()
    {
        var first = assembly.archive.LaodManneqin("Adam", isArchetype: true, groundTheMannequin: true)!;
        var second = assembly.archive.LaodManneqin("Adam", isArchetype: true, groundTheMannequin: true)!;
        // The number includes the mannequin just loaded, so the first root ends in 1 and the
        // second in 2.
        Assert.Equal("manCont_Adam_1", first.gameObject.name);
        Assert.Equal("manCont_Adam_2", second.gameObject.name);
        Assert.Same(SceneObject.Find("ModelContainer")!.transform, first.transform.parent);
    }

    [Fact]
    public void A_record_named_after_an_earlier_root_does_not_grow_the_name()
    {
        var first = assembly.archive.LaodManneqin("Adam", true, true)!;
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(first, first.gameObject.name, 0);
        var copy = assembly.archive.LoadMannequinFromFile(record, true, false)!;
        // The record is named manCont_Adam_1. The loader reduces that to Adam before it adds
        // prefix and count, while the armature below keeps the record's name as it stands.
        Assert.Equal("manCont_Adam_2", copy.name);
        Assert.Equal("manCont_Adam_1", copy.GetComponentInChildren<DuvirerBaseArmature>()!.mannequinName);
    }

    [Fact]
    public void The_later_of_two_templates_for_a_piece_is_used()
    {
        var original = ContentLibrary.PieceTemplate("Adam", DuvirerPart.BodyPart.head);
        var later = SceneObject.CreateTemplate("cont.jnt.shell.head");
        later.AddComponent<DuvirerPart>(p =>
        {
            p.isBaseArmature = false;
            p.bodyPart = DuvirerPart.BodyPart.head;
            p.mannequinName = "Adam";
        });
        // A child with a name of its own travels with the template's copies, so finding it in the
        // built mannequin proves which template was used.
        var marker = SceneObject.CreateTemplate("later head marker");
        marker.transform.SetParent(later.transform);
        // Registered after the library's own templates, and the tilde also sorts after the ASCII
        // letters in ordinal order.
        Resources.Register("ArchetypesParts/~later head", later);
        try
        {
            // The archive has to gather its templates again after the registration and before the
            // build, so that it knows the new one.
            assembly.archive.GetAllDuvirerPartsInResources();
            var a = assembly.Build(NativeRecord("Adam"));
            Assert.NotNull(a.transform.FindDeepChild("later head marker"));
            Assert.NotNull(original);
        }
        finally
        {
            // Registered resources outlive the test. Clearing them and registering the library
            // again removes the extra head even when an assertion has failed.
            Resources.Clear();
            ContentLibrary.RegisterAll();
        }
    }

    [Fact]
    public void Finger_lists_shorter_or_longer_than_the_hand_are_applied_as_far_as_they_go()
    {
        var record = NativeRecord("Adam");
        var rest = assembly.Build(record);
        // The fingertip's turn is taken before the lists are replaced, as the value it must keep
        // when the short list ends before reaching it.
        var restTip = Assembly.Find(rest.transform, "jnt.shell.pinkie.002.l").localRotation;
        // Three entries reach the hand piece's container and the next two transforms, so the left
        // little finger is left alone. Forty are more than the seventeen a hand has: the right
        // fingertip is set and the rest is ignored.
        record.leftFingerLocalRotation = Enumerable.Repeat(Quat.Euler(10, 0, 0), 3).ToList();
        record.rightFingerLocalRotation = Enumerable.Repeat(Quat.Euler(10, 0, 0), 40).ToList();
        var posed = assembly.archive.LoadMannequinFromFile(record, true, false)!;
        var hand = Assembly.Find(posed.transform, "cont.jnt.shell.hand.l");
        Assert.True(Quat.Approximately(Quat.Euler(10, 0, 0), hand.localRotation));
        Assert.True(Quat.Approximately(restTip, Assembly.Find(posed.transform, "jnt.shell.pinkie.002.l").localRotation));
        Assert.True(Quat.Approximately(Quat.Euler(10, 0, 0), Assembly.Find(posed.transform, "jnt.shell.pinkie.002.r").localRotation));
    }

    [Fact]
    public void A_posed_load_leaves_no_extra_object_behind()
    {
        var unposed = assembly.archive.LoadMannequinFromFile(NativeRecord("Bruno"), false, true)!;
        var posed = assembly.archive.LoadMannequinFromFile(NativeRecord("Bruno"), true, true)!;
        // The two roots differ in their number, so the posed root's name is skipped and the
        // unposed one put in its place. The remaining names must match in order, inactive objects
        // included.
        Assert.Equal(
            unposed.transform.GetComponentsInChildren<Transform>(true).Select(t => t.name),
            posed.transform.GetComponentsInChildren<Transform>(true).Select(t => t.name).Skip(1).Prepend(unposed.name));
    }

    /// <summary>
    /// Names, locks, material, colour and blend shapes must match exactly. Scales, rotations and
    /// positions are compared with a tolerance, because rebuilding can shift them by rounding.
    /// </summary>
    private static void AssertSameRecord(StoredManneuqin expected, StoredManneuqin actual)
    {
        Assert.Equal(expected.bodyPartNames, actual.bodyPartNames);
        Assert.Equal(expected.archetypeBodyPartNames, actual.archetypeBodyPartNames);
        Assert.Equal(expected.isBodyPartLocked, actual.isBodyPartLocked);
        Assert.Equal(expected.materialID, actual.materialID);
        Assert.Equal(expected.materialColor, actual.materialColor);
        Assert.Equal(expected.bodyPartsblendShapesValues.Select(b => b.blendShapesValues), actual.bodyPartsblendShapesValues.Select(b => b.blendShapesValues));
        MathAssert.Close(expected.bodyPartsScale, actual.bodyPartsScale);
        // Checked before the loop, which uses one index for both lists. A rotation that differs is
        // reported by the name of its part.
        Assert.Equal(expected.bodyPartsLocalRotation.Count, actual.bodyPartsLocalRotation.Count);
        for (int i = 0; i < expected.bodyPartsLocalRotation.Count; i++)
            Assert.True(Quat.Approximately(expected.bodyPartsLocalRotation[i], actual.bodyPartsLocalRotation[i]), expected.bodyPartNames[i]);
        for (int i = 0; i < expected.leftFingerLocalRotation.Count; i++)
            Assert.True(Quat.Approximately(expected.leftFingerLocalRotation[i], actual.leftFingerLocalRotation[i]));
        for (int i = 0; i < expected.rightFingerLocalRotation.Count; i++)
            Assert.True(Quat.Approximately(expected.rightFingerLocalRotation[i], actual.rightFingerLocalRotation[i]));
        MathAssert.Close(new[] { expected.headLocalPosition, expected.hipLocalPosition, expected.upperArmLLocalPosition, expected.upperArmRLocalPosition, expected.baseArmatureContainerLocalPosition, expected.baseArmatureContainerLocalScale },
            new[] { actual.headLocalPosition, actual.hipLocalPosition, actual.upperArmLLocalPosition, actual.upperArmRLocalPosition, actual.baseArmatureContainerLocalPosition, actual.baseArmatureContainerLocalScale });
    }

    [Fact]
    public void Colour_is_applied_at_once_and_the_material_type_at_the_end_of_the_frame()
    {
        var record = NativeRecord("Eira");
        record.materialColor = new Color(0.2f, 0.5f, 0.9f);
        record.materialID = MaterilaType.Clay;
        var a = assembly.Build(record);
        var renderers = a.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.All(renderers, r => Assert.Equal(new Color(0.2f, 0.5f, 0.9f), r.material.GetColor("_BaseColor")));
        // Still wood at this point although the record asks for clay: the type changes only with
        // the step below, while the colour is already there.
        Assert.Equal(MaterilaType.DefaultWood, a.materilaType);
        assembly.host.Step();
        Assert.Equal(MaterilaType.Clay, a.materilaType);
        Assert.All(renderers, r => Assert.Null(r.material.GetTexture("_BaseMap")));
        // Clay drops the base texture but keeps the bump map, which still belongs to the
        // archetype.
        Assert.All(renderers, r => Assert.Contains("Eira", r.material.GetTexture("_BumpMap")!.name));
    }

    [Fact]
    public void Three_presses_of_the_material_switch_bring_back_the_wood()
    {
        var a = assembly.Build(NativeRecord("Adam"));
        // The step lets the deferred material change finish, so the texture remembered below is
        // the settled one.
        assembly.host.Step();
        var piece = a.GetComponentsInChildren<SkinnedMeshRenderer>()[0];
        var albedo = piece.material.GetTexture("_BaseMap");
        Assert.NotNull(albedo);
        // The switch works on the mannequin of the selected part, so a selection has to exist
        // before the first press.
        MainLogic.selectedDuvirerPart = a.hip;
        var button = new SceneObject("material button").AddComponent<MaterialSwitch>();
        button.SwitchMannequinMaterial();
        Assert.Equal(MaterilaType.Clay, a.materilaType);
        Assert.Equal((0f, 1f), (piece.material.GetFloat("_Metallic"), piece.material.GetFloat(Material.Subsurface)));
        button.SwitchMannequinMaterial();
        Assert.Equal(MaterilaType.Metal, a.materilaType);
        Assert.Equal((1f, 0f), (piece.material.GetFloat("_Metallic"), piece.material.GetFloat(Material.Subsurface)));
        button.SwitchMannequinMaterial();
        Assert.Equal(MaterilaType.DefaultWood, a.materilaType);
        // The same texture object must come back, not merely one that looks alike.
        Assert.Same(albedo, piece.material.GetTexture("_BaseMap"));
        Assert.Equal((0f, 0f), (piece.material.GetFloat("_Metallic"), piece.material.GetFloat(Material.Subsurface)));
    }

    [Fact]
    public void Without_a_model_container_nothing_is_built()
    {
        // Removed at once, so the load on the next line already finds no container. It must then
        // return null and log an error instead of throwing.
        EngineObject.DestroyImmediate(SceneObject.Find("ModelContainer"));
        Assert.Null(assembly.archive.LoadMannequinFromFile(NativeRecord("Adam"), false, true));
        Assert.True(Log.Contains("Can't find any ModelContainer gameObject.", LogLevel.Error));
    }

    /// <summary>
    /// The last name contains a step up to the parent folder and must be turned down like a name
    /// that does not exist.
    /// </summary>
    [Theory]
    [InlineData("Nobody", true)]
    [InlineData("Nobody", false)]
    [InlineData("../Nobody", false)]
    public void A_missing_or_unsafe_record_builds_nothing(string name, bool isArchetype)
    {
        Assert.Null(assembly.archive.LaodManneqin(name, isArchetype, true));
        Assert.Null(EngineObject.FindFirstObjectByType<DuvirerBaseArmature>());
    }

    [Fact]
    public void The_workshop_holds_one_mannequin_at_a_time()
    {
        // The scene kind is set in the callback before anything is loaded, since it decides
        // whether a second mannequin replaces the first.
        new SceneObject("logic").AddComponent<MainLogic>(m => m.appScene = MainLogic.AppScene.WorkshopScene);
        var first = assembly.archive.LaodManneqin("Adam", true, true)!;
        var second = assembly.archive.LaodManneqin("Eira", true, true)!;
        assembly.host.Step();
        // The reference itself is not null. The engine's own equality operator reports a destroyed
        // object as equal to null, which is why this is not written as Assert.Null.
        Assert.True(first == null);
        Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
        Assert.Same(second, EngineObject.FindFirstObjectByType<DuvirerBaseArmature>());
    }
}
