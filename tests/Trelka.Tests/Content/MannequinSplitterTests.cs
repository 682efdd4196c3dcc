/*
 * Cuts a rigged model into one labelled container per body part and checks the result, first on a
 * tiny skeleton built here, whose outcome can be written out in full, then on the content's
 * archetypes. The skeleton tests build a model, put the splitter component on it and compare
 * names, labels and child trees with one part table, whose order is also the expected order of the
 * containers. Two tests go through SplittingCheck instead and judge its findings, its containers
 * and the files it writes. Some assertions count objects on the whole stage, so leftovers from
 * other work would break them.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Content;

/// <summary>The mannequin splitter on a small rigged model of its own, and the splitting check on the content's archetypes.</summary>
[Collection("System")]
public sealed class MannequinSplitterTests
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so this initialiser gives
    /// each case a host of its own before the test body runs.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>Each part's text and the body part its container is labelled with, in the splitter's order.</summary>
    private static readonly (string Text, BodyPart Part)[] Parts =
    {
        ("hip", BodyPart.hip), ("abs", BodyPart.abs), ("chest", BodyPart.chest), ("head", BodyPart.head),
        ("upperArm.l", BodyPart.upperArmL), ("foreArm.l", BodyPart.foreArmL), ("hand.l", BodyPart.handL),
        ("upperLeg.l", BodyPart.upperLegL), ("shin.l", BodyPart.shinL), ("foot.l", BodyPart.footL),
        ("upperArm.r", BodyPart.upperArmR), ("foreArm.r", BodyPart.foreArmR), ("hand.r", BodyPart.handR),
        ("upperLeg.r", BodyPart.upperLegR), ("shin.r", BodyPart.shinR), ("foot.r", BodyPart.footR),
    };

    /// <summary>
    /// A whole model named "Testa": a joint chain from the hip with twist joints in the limbs, three
    /// fingers of three joints per hand, a ball and toe below each foot, the neck, head and clavicles
    /// on the chest, and one skinned mesh "geo." per part (the mesh of <paramref name="noMesh"/> left out).
    /// </summary>
    private static SceneObject Model(string? noMesh = null)
    {
        // The joints and meshes hang from this object, and its name is what the labels must later
        // carry as the mannequin's name.
        var root = new SceneObject("Testa");
        Transform J(string name, Transform parent, float up = 0.1f)
        {
            // The local position is set outright, so a joint stands straight above its parent by
            // the given height: the hip at 1, the abs at 1.1, the chest at 1.2.
            var t = new SceneObject("jnt." + name).transform;
            t.SetParent(parent, false);
            t.localPosition = new Vector3(0f, up, 0f);
            return t;
        }
        var hip = J("hip", root.transform, 1f);
        // Nested calls run from the inside out, so a parent exists before its child: the abs is
        // made under the hip, then the chest under the abs.
        var chest = J("chest", J("abs", hip));
        J("neck", chest);
        J("crown", J("head", chest));
        foreach (var s in new[] { "l", "r" })
        {
            // Creation order becomes child order, so the chest lists neck, head, left clavicle,
            // right clavicle. The expected trees and labels in the tests rely on it.
            var clavicle = J("clavicle." + s, chest);
            var foreArm = J("foreArm." + s, J("upperArm.mid." + s, J("upperArm." + s, clavicle)));
            var hand = J("hand." + s, J("foreArm.mid." + s, foreArm));
            foreach (var finger in new[] { "thumb", "index", "pinkie" })
                J(finger + ".002." + s, J(finger + ".001." + s, J(finger + "." + s, hand)));
            var shin = J("shin." + s, J("upperLeg.mid." + s, J("upperLeg." + s, hip)));
            J("toe." + s, J("ball." + s, J("foot." + s, shin)));
        }
        // Skip(1) drops the root, which the search returns first. The list is taken before any
        // mesh object is added, so it holds joints only.
        var joints = root.GetComponentsInChildren<Transform>(true).Skip(1).ToList();
        foreach (var (text, _) in Parts)
            if (text != noMesh)
            {
                var geo = new SceneObject("geo." + text);
                geo.transform.SetParent(root.transform, false);
                // The whole name must match, so a mesh is bound to one joint: the hand's mesh
                // takes "jnt.hand.l" and none of the fingers, the upper arm's leaves out its twist
                // joint.
                geo.AddComponent<SkinnedMeshRenderer>(r => r.bones = joints.Where(j => j.name == "jnt." + text).ToArray());
            }
        return root;
    }

    /// <summary>
    /// The splitter is left on the model it has cut, which is why one splitter is still found on
    /// the stage afterwards.
    /// </summary>
    private static List<SceneObject> Split(SceneObject model) =>
        model.AddComponent<DuvirerMannequinSplitter>().Split();

    private static Transform Named(SceneObject container, string name) =>
        container.GetComponentsInChildren<Transform>(true).Single(t => t.name == name);

    /// <summary>
    /// Writes a hierarchy on one line, children in order and in brackets, a leaf as its bare name:
    /// a shin holding only a foot gives "jnt.shin.r(jnt.foot.r)". One string comparison then covers
    /// names, nesting and order.
    /// </summary>
    private static string Tree(Transform t) =>
        t.childCount == 0 ? t.name : t.name + "(" + string.Join(" ", t.Children.Select(Tree)) + ")";

    [Fact]
    public void A_whole_model_gives_sixteen_labelled_containers_each_with_its_joint_and_mesh()
    {
        var model = Model();
        // Counted before the split, so that a joint taken out of the model or an object left in it
        // shows up as a different number afterwards.
        int before = model.GetComponentsInChildren<Transform>(true).Count;
        var containers = Split(model);

        Assert.Equal(Parts.Select(p => "cont.jnt." + p.Text), containers.Select(c => c.name));
        // Zip pairs by position and stops at the shorter list, so it depends on the line before
        // having proved equal length and order.
        foreach (var ((text, part), container) in Parts.Zip(containers))
        {
            var label = container.GetComponent<DuvirerPart>()!;
            Assert.Equal((part, "Testa", false), (label.bodyPart, label.mannequinName, label.isBaseArmature));
            // The order matters too: the joint is child 0 and the mesh child 1, and the lines
            // below fetch them by those indices.
            Assert.Equal(new[] { "jnt." + text, "geo." + text }, container.transform.Children.Select(c => c.name));
            Assert.True(container.transform.GetChild(1).GetComponent<SkinnedMeshRenderer>()!.updateWhenOffscreen);
            // The container stands where its joint does, and the joint kept its place in the world.
            var joint = container.transform.GetChild(0);
            Assert.True(Vector3.Distance(container.transform.position, joint.position) < 1e-5f);
            Assert.True(Vector3.Distance(model.GetComponentsInChildren<Transform>(true).Single(t => t.name == joint.name).position, joint.position) < 1e-5f);
        }
        // The model is left whole, and no copy of it stays on the stage.
        Assert.Equal(before, model.GetComponentsInChildren<Transform>(true).Count);
        // The one splitter allowed is the one on the model itself; a working copy of the model
        // left behind would bring a second.
        Assert.Single(EngineObject.FindObjectsByType<DuvirerMannequinSplitter>());
    }

    [Fact]
    public void Pieces_keep_their_joint_and_the_next_parts_attachments_and_a_hand_keeps_its_fingers()
    {
        var containers = Split(Model());
        // Child 0 of a container is its joint, so the tree starts there and leaves out the
        // container and the mesh.
        string Piece(string text) => Tree(containers.Single(c => c.name == "cont.jnt." + text).transform.GetChild(0));

        Assert.Equal("jnt.hand.l(jnt.thumb.l(jnt.thumb.001.l(jnt.thumb.002.l)) jnt.index.l(jnt.index.001.l(jnt.index.002.l)) jnt.pinkie.l(jnt.pinkie.001.l(jnt.pinkie.002.l)))", Piece("hand.l"));
        // The foot stays as a bare attachment point for the next part, while the ball and toe
        // below it are cut away.
        Assert.Equal("jnt.shin.r(jnt.foot.r)", Piece("shin.r"));
        Assert.Equal("jnt.foot.l(jnt.ball.l)", Piece("foot.l"));
        // A twist joint keeps the joint it carries, without what hangs below that.
        Assert.Equal("jnt.upperArm.l(jnt.upperArm.mid.l(jnt.foreArm.l))", Piece("upperArm.l"));
        // The abs and both upper legs are kept one level deep; the chest, a child of the abs, is
        // gone.
        Assert.Equal("jnt.hip(jnt.abs jnt.upperLeg.l jnt.upperLeg.r)", Piece("hip"));
        Assert.Equal("jnt.chest(jnt.neck jnt.head jnt.clavicle.l jnt.clavicle.r)", Piece("chest"));
        // Log text is compared letter for letter, spacing included, so a change of wording in the
        // splitter fails here. The foot's single child is the ball.
        Assert.Contains(Log.Lines, l => l.Text == "jnt.foot.l (Transform)has 1children");
        Assert.Contains(Log.Lines, l => l.Text == "working on jnt.crown (Transform)");
    }

    [Fact]
    public void The_chest_labels_its_neck_clavicle_and_head_children_and_no_other_piece_labels_any()
    {
        var containers = Split(Model());
        var chest = containers.Single(c => c.name == "cont.jnt.chest");
        // Only the joint's direct children are read. A child without a label yields the default
        // tuple, whose null name cannot equal "Testa", so a missing label fails the comparison.
        var labels = chest.transform.GetChild(0).Children
            .Select(c => (c.name, c.GetComponent<DuvirerPart>() is { } p ? (p.bodyPart, p.mannequinName, p.isBaseArmature) : default));
        Assert.Equal(new[]
        {
            ("jnt.neck", (BodyPart.neck, "Testa", false)),
            ("jnt.head", (BodyPart.head, "Testa", false)),
            ("jnt.clavicle.l", (BodyPart.clavicleL, "Testa", false)),
            ("jnt.clavicle.r", (BodyPart.clavicleR, "Testa", false)),
        }, labels);
        // The single label in each other container is the container's own, so none of the joints
        // inside may carry one. Inactive objects are counted as well.
        Assert.All(containers.Where(c => c != chest), c => Assert.Single(c.GetComponentsInChildren<DuvirerPart>(true)));
    }

    [Fact]
    public void A_part_without_a_joint_is_skipped_one_without_a_mesh_keeps_its_joint_alone_and_a_bare_twist_joint_is_kept()
    {
        var model = Model(noMesh: "shin.l");
        // Destroyed at once rather than later, so the mesh is already gone when the split searches
        // the model.
        EngineObject.DestroyImmediate(model.GetComponentsInChildren<Transform>(true).Single(t => t.name == "geo.abs").gameObject);
        // Renaming hides the abs joint from a search by name but leaves the chain whole, so the
        // chest and all above it can still be found.
        model.GetComponentsInChildren<Transform>(true).Single(t => t.name == "jnt.abs").name = "spine";
        // A twist joint with nothing below it: the leg goes on from the upper leg itself.
        var mid = model.GetComponentsInChildren<Transform>(true).Single(t => t.name == "jnt.upperLeg.mid.r");
        // Moves the right shin up to the upper leg, keeping its place in the world. The twist
        // joint becomes a leaf and the shin its later sibling, which gives the order in the tree
        // expected below.
        mid.GetChild(0).SetParent(mid.parent, true);

        var containers = Split(model);
        // Sixteen parts less the abs. The left shin still counts, since lacking a mesh does not
        // drop a part.
        Assert.Equal(15, containers.Count);
        Assert.DoesNotContain(containers, c => c.GetComponent<DuvirerPart>()!.bodyPart == BodyPart.abs);
        var shin = containers.Single(c => c.name == "cont.jnt.shin.l");
        Assert.Equal(new[] { "jnt.shin.l" }, shin.transform.Children.Select(c => c.name));
        Assert.Equal(BodyPart.shinL, shin.GetComponent<DuvirerPart>()!.bodyPart);
        Assert.Equal("jnt.upperLeg.r(jnt.upperLeg.mid.r jnt.shin.r)", Tree(containers.Single(c => c.name == "cont.jnt.upperLeg.r").transform.GetChild(0)));
    }

    [Theory]
    [InlineData("cont.jnt.hip", BodyPart.hip)]
    [InlineData("cont.jnt.shell.foreArm.r", BodyPart.foreArmR)]
    [InlineData("cont.jnt.shell.foot.l", BodyPart.footL)]
    [InlineData("cont.jnt.shell.hand.r", BodyPart.handR)]
    // The first text of the list decides, whatever follows it in the name.
    [InlineData("cont.jnt.chest.head", BodyPart.chest)]
    [InlineData("cont.jnt.abs.upperArm.l", BodyPart.abs)]
    // Sides are read with their dot: "shin_l" names nothing, which reads as the hip.
    [InlineData("cont.jnt.shin_l", BodyPart.hip)]
    [InlineData("cont.", BodyPart.hip)]
    public void A_container_name_picks_its_body_part(string name, BodyPart expected)
    {
        // No split runs first: the method gets a bare object, so the name is all it has to go by.
        var splitter = new SceneObject("Testa").AddComponent<DuvirerMannequinSplitter>();
        Assert.Equal(expected, splitter.AssignCorrectBodyPartToDuvirerPartEnum(new SceneObject(name)));
    }

    [Fact]
    public void The_part_list_is_refilled_in_order_from_the_fields()
    {
        var splitter = new SceneObject("Testa").AddComponent<DuvirerMannequinSplitter>();
        splitter.AssingStringsToList();
        Assert.Equal(Parts.Select(p => p.Text), splitter.allStrings);
        // A changed field and a second call show that the list is rebuilt and not added to: the
        // count stays 16 where appending would give 32. Index 14 is the right shin, counted from
        // the hip at 0.
        splitter.shin_right = "calf.r";
        splitter.AssingStringsToList();
        Assert.Equal(16, splitter.allStrings.Count);
        Assert.Equal("calf.r", splitter.allStrings[14]);
    }

    [Fact]
    public void The_content_splits_back_into_its_own_pieces_but_the_feet_lose_their_toes()
    {
        foreach (var archetype in ArchetypeProportions.All.Select(a => a.name))
        {
            var checks = SplittingCheck.Check(archetype);
            // Both sides are sorted because only the set of parts matters here; a missing or
            // doubled part still fails.
            Assert.Equal(NativeMannequins.PieceParts.OrderBy(p => p), checks.Select(c => c.Finding.Part).OrderBy(p => p));
            foreach (var (container, finding) in checks)
            {
                if (finding.Part is BodyPart.footL or BodyPart.footR)
                {
                    // The toes hang below the ball joint, which the cut keeps bare: the toes, the
                    // contacts they carry and their bone in the foot's mesh are cut.
                    var side = Pieces.Side(finding.Part);
                    Assert.Contains("cut toes." + side, finding.Differences);
                    Assert.Contains("mesh bone toes." + side + " cut", finding.Differences);
                    // The pattern is anchored at both ends, so each difference must be one of
                    // these three kinds, on this foot's side, with exactly two digits after
                    // "sole". Any other loss in a foot fails.
                    Assert.All(finding.Differences, d => Assert.Matches($"^(cut toes\\.{side}|cut shell\\.sole\\d\\d\\.{side}|mesh bone toes\\.{side} cut)$", d));
                }
                else
                {
                    Assert.True(finding.Differences.Count == 0, $"{archetype} {finding.Part}: {string.Join("; ", finding.Differences)}");
                }
                // The containers are handed over to the caller, so they are destroyed here before
                // the next archetype is checked.
                EngineObject.DestroyImmediate(container);
            }
        }
    }

    [Fact]
    public void The_check_writes_each_piece_and_a_report()
    {
        // A fresh temporary folder keeps runs apart, and the finally block removes it with its
        // contents even when an assertion throws.
        var folder = Directory.CreateTempSubdirectory("trelka-split").FullName;
        try
        {
            var findings = SplittingCheck.Run(folder);
            var report = File.ReadAllLines(Path.Combine(folder, "report.txt"));
            // One report line per finding, with no heading or closing line.
            Assert.Equal(findings.Count, report.Length);
            Assert.Contains("Adam head: as the content's piece", report);
            // Each archetype has its own subfolder, and each container a text file named after it.
            var hand = File.ReadAllText(Path.Combine(folder, "Eira", "cont.jnt.shell.hand.r.txt"));
            Assert.StartsWith("cont.jnt.shell.hand.r at", hand);
            // The leading spaces are part of the check: a finger joint deep in the hand must be
            // indented by at least four.
            Assert.Contains("    jnt.shell.thumb.001.r at", hand);
            Assert.Contains("geo.hand.r at", hand);
            // Nothing of the check stays on the stage.
            Assert.Empty(EngineObject.FindObjectsByType<DuvirerPart>());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
