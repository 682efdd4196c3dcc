/*
 * Checks that props survive being written to a scene record and rebuilt, and that they stay with a
 * mannequin whose body is switched. The record tests attach props through the prop manager, take a
 * scene description, load it back and compare the props then on the stage with what was recorded.
 * The switch test hangs two props on the hands, swaps in another stored body and looks for both
 * under the new root. Selection and scene manager are reached through static members, so both
 * classes sit in the "System" collection, whose tests xUnit runs one after another, each on its
 * own StageRun.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Scenes;
using Trelka.Tests.Posing;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Tests.Props.PropStage;

namespace Trelka.Tests.Props;

/// <summary>Props in scene records: what a record holds, the round trip through a file's text, and records that cannot be rebuilt.</summary>
[Collection("System")]
public sealed class PropRecordTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private static PosingSceneManager Scenes => PosingSceneManager.instance!;

    /// <summary>Puts a prop on the stage the way the spawn tap does: onto a body part's piece, or into the world.</summary>
    private Prop_logic Place(string prop, BodyPart? part)
    {
        var manager = Manager;
        // AttachProp takes no prop as an argument: it spawns what objToSpawn holds, so the
        // template has to be set first.
        manager.objToSpawn = manager.Template(prop);
        if (part is { } p)
            manager.AttachProp(stage.Piece(p));
        else
            manager.AttachProp();
        // Attaching leaves the new prop selected; clearing that lets the next placement start with
        // nothing selected.
        MainLogic.Deselect();
        // Last rather than Single, so a second prop of the same name does not make the lookup
        // throw.
        return StageProps().Last(x => x.name == prop);
    }

    private static string Json(PropData d) => Trelka.Engine.PlainJson.ToJson(d);

    /// <summary>The record without its last parent, which a rebuild sets to the posable root when the record names none.</summary>
    private static string Pose(PropData d)
    {
        // The JSON round trip makes a separate copy, so blanking the parent does not touch the
        // record the caller still compares by propLastParent.
        var copy = Trelka.Engine.PlainJson.FromJson<PropData>(Json(d));
        copy.propLastParent = "";
        return Json(copy);
    }

    [Fact]
    public void Every_catalogue_prop_comes_back_from_a_scene_file_as_it_was()
    {
        // Body props take these five parts in turn. The counter moves on only for them, because
        // i++ is not evaluated for a world prop; the sixth body prop gets 5 % 5 = 0, handR again.
        var hands = new[] { BodyPart.handR, BodyPart.handL, BodyPart.head, BodyPart.chest, BodyPart.footL };
        var placed = new List<Prop_logic>();
        int i = 0;
        foreach (var template in Manager.allProps)
        {
            var logic = template.GetComponent<Prop_logic>()!;
            var prop = Place(template.name, logic.locationForWorld ? null : hands[i++ % hands.Length]);
            // From here each prop is moved away from its template in place, turn, colour, flex
            // point and part angles. A load that merely spawned the template again would then fail
            // the comparison.
            prop.transform.localPosition += new Vector3(0.01f, 0.02f, -0.01f);
            prop.transform.localRotation = Quat.AngleAxis(17f, Vector3.UnitY) * prop.transform.localRotation;
            prop.GetComponentInChildren<Renderer>()!.material.SetColor(Material.BaseColor, new Color(0.2f, 0.4f, 0.6f, 1f));
            if (prop.flexProp)
            {
                prop.animPoint = 0.35f;
                prop.ValueChangeCheck(0.35f);
            }
            foreach (var part in prop.GetComponentsInChildren<MetaPropPart>())
                part.transform.localRotation = Quat.AngleAxis(20f, Vector3.UnitZ);
            // Magnetism is switched only for props on the magnet layer that are not meant for the
            // world; at least one has to come back magnetic below.
            if (prop.gameObject.layer == Prop_logic.MagnetLayer && !prop.locationForWorld)
                Manager.ToggleMagneticMode(prop);
            placed.Add(prop);
        }
        stage.Step();
        // Keyed by name, which works because each catalogue prop is placed once; a second one of
        // the same name would make ToDictionary throw. The records are taken before the load,
        // which replaces these objects.
        var records = placed.ToDictionary(p => p.name, p => Prop_logic.GetPropDataDescription(p.gameObject));
        var text = PosingSceneManager.GetCurrentSceneDescription("props", 3).ToJson();

        Assert.True(Scenes.LoadPosingScene(SceneDescription.FromJson(text)));
        stage.Step(2);

        var after = StageProps();
        Assert.Equal(placed.Count, after.Count);
        foreach (var prop in after)
        {
            var record = records[prop.name];
            // Compared as JSON text, so a difference in any serialized field fails, except the
            // last parent, which has its own check next.
            Assert.Equal(Pose(record), Pose(Prop_logic.GetPropDataDescription(prop.gameObject)));
            // An empty last parent does not come back empty: the rebuilt prop then points at the
            // stage's container. A recorded name has to come back as the same name.
            if (record.propLastParent == "")
                Assert.True(prop.lastParent == stage.Container);
            else
                Assert.Equal(record.propLastParent, prop.lastParent!.name);
        }
        // Skipped records are reported in the quick message, so its absence shows that no prop was
        // dropped.
        Assert.Null(QuickMessage());
        // The delayed magnetic switch has happened by half a second later.
        stage.Host.StepSeconds(0.6f);
        Assert.Contains(after, p => p.magnetic);
        // The flex point has to reach the animator too, not only the prop's stored field.
        Assert.All(after.Where(p => p.flexProp), p => Assert.Equal(0.35f, p.GetComponent<PropAnimator>()!.normalizedTime, 4));
    }

    [Fact]
    public void A_record_lists_one_pose_per_collider_only_for_props_with_several()
    {
        var cup = Prop_logic.GetPropDataDescription(Place("Cup", BodyPart.handR).gameObject);
        var lamp = Prop_logic.GetPropDataDescription(Place("DeskLamp", null).gameObject);
        // A prop with one collider gets an empty list, not a list of one; the lamp gets four
        // entries with indices from 0 upwards.
        Assert.Empty(cup.propChildTramsforms);
        Assert.Equal(new[] { 0, 1, 2, 3 }, lamp.propChildTramsforms.Select(c => c.index));
        Assert.Equal("", cup.propLastParent);
        Assert.Equal("ModelContainer", lamp.propParent);
        Assert.Equal(0, lamp.propMannequinId);
    }

    [Fact]
    public void Props_that_cannot_be_rebuilt_are_left_out_and_named_while_the_rest_of_the_scene_loads()
    {
        Place("Sword", BodyPart.handR);
        Place("Chair", null);
        var sd = PosingSceneManager.GetCurrentSceneDescription("hostile", 4);
        // The one valid sword record is the base for the bad ones. Each variant changes a single
        // field of its own copy, so it has just one reason to be refused.
        var good = sd.props.Single(p => p.propName == "Sword");
        PropData Variant(Action<PropData> change)
        {
            // A deep copy is needed because good is itself still in sd.props and has to load.
            var copy = Trelka.Engine.PlainJson.FromJson<PropData>(Json(good));
            change(copy);
            return copy;
        }
        sd.props.Add(Variant(p => p.propName = "Teapot"));
        sd.props.Add(Variant(p => p.propParent = "jnt_tail"));
        sd.props.Add(Variant(p => p.propPosition = new Vector3(float.NaN, 0f, 0f)));
        // The default value has all components zero, which describes no rotation and cannot be
        // normalized into one.
        sd.props.Add(Variant(p => p.propRotation = default));
        sd.props.Add(Variant(p => p.propMannequinId = 7));
        sd.props.Add(null!);

        Assert.True(Scenes.LoadPosingScene(SceneDescription.FromJson(sd.ToJson())));
        stage.Step();

        Assert.Single(EngineObject.FindObjectsByType<Trelka.Mannequin.DuvirerBaseArmature>());
        Assert.Equal(new[] { "Chair", "Sword" }, StageProps().Select(p => p.name).OrderBy(n => n));
        // The message spells out some of the refusals with their reasons and only counts the rest,
        // here as "and 2 more".
        var message = QuickMessage()!;
        Assert.StartsWith(PropRecords.SkippedTitle, message);
        Assert.Contains("\"Teapot\" (no such prop)", message);
        Assert.Contains("not in the scene", message);
        Assert.Contains("NaN", message);
        Assert.Contains("and 2 more", message);
        // A refused record must not leave a half-built prop lying about without a parent.
        Assert.True(StageProps().All(p => p.transform.parent is not null));
    }

    [Fact]
    public void Loading_a_record_replaces_the_props_on_the_stage()
    {
        Place("Hat", BodyPart.head);
        // Taken while the hat is the only prop; the ball and the book come later and have to be
        // gone after the load.
        var sd = PosingSceneManager.GetCurrentSceneDescription("one hat", 5);
        Place("Ball", null);
        Place("Book", BodyPart.handL);
        Assert.True(Scenes.LoadPosingScene(sd.Copy()));
        stage.Step();
        var hat = Assert.Single(StageProps());
        Assert.Equal("Hat", hat.name);
        Assert.Equal("jnt_head", hat.transform.parent!.name);
    }
}

/// <summary>Props go along when their mannequin gets a new body.</summary>
[Collection("System")]
public sealed class PropSwitchTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Props_on_a_mannequin_hang_on_the_same_joints_of_its_new_body()
    {
        var manager = Manager;
        manager.objToSpawn = manager.Template("Sword");
        manager.AttachProp(stage.Piece(BodyPart.handL));
        var sword = MainLogic.selectedPropLogic!;
        // The nudge makes the sword's pose differ from its template, so a sword spawned afresh on
        // the new body would be noticed.
        sword.transform.localPosition += new Vector3(0.01f, 0f, 0f);
        manager.objToSpawn = manager.Template("Staff");
        manager.AttachProp(stage.Piece(BodyPart.handR));
        var staff = MainLogic.selectedPropLogic!;
        manager.ToggleMagneticMode(staff);
        stage.Step(2);
        // Without this the check over the magnets at the end would pass on an empty list.
        Assert.NotEmpty(staff.magnets);
        var local = sword.transform.localPosition;
        var rotation = sword.transform.localRotation;

        var archive = EngineObject.FindFirstObjectByType<Trelka.Mannequin.Duvirer_MannequinsArchive>()!;
        var record = Trelka.Mannequin.StoredManneuqin.FromJson(Resources.Load<string>(Trelka.Mannequin.Duvirer_MannequinsArchive.NativeMannequinsFolder + "Bruno")!);
        var built = archive.SwitchMannequin(stage.Mannequin, record)!;
        stage.Step(2);

        // The reference from before the switch has to stay usable: the prop is carried over, not
        // replaced by a new one.
        Assert.True(sword);
        var joint = sword.transform.parent!;
        Assert.Equal("jnt_base_hand.l", joint.name);
        // The joint's name alone would not tell the bodies apart; being below the new root does.
        Assert.True(joint.IsChildOf(Trelka.Mannequin.Duvirer_MannequinsArchive.RootOf(built).transform));
        Assert.Equal(local, sword.transform.localPosition);
        Assert.Equal(rotation, sword.transform.localRotation);
        Assert.True(staff.lastParent && staff.lastParent.IsChildOf(Trelka.Mannequin.Duvirer_MannequinsArchive.RootOf(built).transform));
        // Each magnet has to hold on to a part of the new body, since a reference into the
        // replaced one would leave it attached to nothing on the stage.
        Assert.All(staff.magnets, m => Assert.True(m.magneticBodyPart && m.magneticBodyPart.transform.IsChildOf(Trelka.Mannequin.Duvirer_MannequinsArchive.RootOf(built).transform)));
    }
}
