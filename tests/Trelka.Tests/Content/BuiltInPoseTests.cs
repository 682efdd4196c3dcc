/*
 * Authors the built-in poses, compares them with the committed records, and measures how they look
 * on the mannequins. AuthoringStage sets up Adam with the other archetypes for writing poses,
 * while Blend plays a committed pose on a PosingStageRig as the program would. Two tests write
 * files and run only when the environment asks; the others read committed content. A pose is known
 * by its index in PoseAuthoring, which also numbers its files and resources, so the order of those
 * arrays is part of the content. The selected part is static state that Blend sets and clears
 * around each pose.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tests.Tools;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Content;

/// <summary>
/// The built-in poses: written by the authoring step with the system's record writer, drawn as
/// previews, and right on every archetype once blended in. To regenerate the committed records and
/// pictures after changing the poses or the mannequins: TRELKA_REGENERATE_CONTENT=1 dotnet test
/// --filter Built_in_poses_are_regenerated_on_request
/// </summary>
[Collection("System")]
public sealed class BuiltInPoseTests
{
    /// <summary>Pieces may meet this deep where they do not share a joint: the shells are rounded and a pose presses them together a little.</summary>
    public const float AllowedDepth = 0.015f;

    /// <summary>Pieces that share a joint, or sit on the chest's shoulder line, overlap by design.</summary>
    private static readonly HashSet<(BodyPart, BodyPart)> Joined = new[]
    {
        (BodyPart.hip, BodyPart.abs), (BodyPart.abs, BodyPart.chest), (BodyPart.chest, BodyPart.neck), (BodyPart.neck, BodyPart.head),
        (BodyPart.chest, BodyPart.clavicleL), (BodyPart.chest, BodyPart.clavicleR), (BodyPart.clavicleL, BodyPart.clavicleR),
        (BodyPart.clavicleL, BodyPart.neck), (BodyPart.clavicleR, BodyPart.neck), (BodyPart.chest, BodyPart.head),
        (BodyPart.clavicleL, BodyPart.upperArmL), (BodyPart.chest, BodyPart.upperArmL), (BodyPart.upperArmL, BodyPart.foreArmL), (BodyPart.foreArmL, BodyPart.handL),
        (BodyPart.clavicleR, BodyPart.upperArmR), (BodyPart.chest, BodyPart.upperArmR), (BodyPart.upperArmR, BodyPart.foreArmR), (BodyPart.foreArmR, BodyPart.handR),
        (BodyPart.hip, BodyPart.upperLegL), (BodyPart.upperLegL, BodyPart.shinL), (BodyPart.shinL, BodyPart.footL),
        (BodyPart.hip, BodyPart.upperLegR), (BodyPart.upperLegR, BodyPart.shinR), (BodyPart.shinR, BodyPart.footR),
    }.SelectMany(p => new[] { p, (p.Item2, p.Item1) }).ToHashSet();

    /// <summary>
    /// Crosses each archetype with each pose number, so a new pose or archetype gets its rows
    /// without an edit here.
    /// </summary>
    public static TheoryData<string, int> EveryBodyPoseOnEveryArchetype()
    {
        var data = new TheoryData<string, int>();
        foreach (var a in ArchetypeProportions.All)
            for (int n = 0; n < PoseAuthoring.BodyPoses.Length; n++)
                data.Add(a.name, n);
        return data;
    }

    public static TheoryData<string> Archetypes => new(ArchetypeProportions.All.Select(a => a.name));

    /// <summary>
    /// Climbs from the test binaries to the folder holding the solution file, so that regeneration
    /// writes into the source tree and not the build output. Outside a checkout the climb runs out
    /// of parents and throws.
    /// </summary>
    private static string PosesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Trelka.slnx")))
                return Path.Combine(dir.FullName, "src", "Trelka", "content", "Poses");
        throw new DirectoryNotFoundException("No Trelka.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Climbs the same way as PosesFolder. Nothing here creates the folder, and File.WriteAllBytes
    /// does not either, so it has to exist before contact sheets are drawn.
    /// </summary>
    private static string ScreenshotsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Trelka.slnx")))
                return Path.Combine(dir.FullName, "docs", "screenshots");
        throw new DirectoryNotFoundException("No Trelka.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Reads a record by kind and number. A number with no committed record gives null bytes, and
    /// the decoding then throws, so a gap in the numbering fails the calling test.
    /// </summary>
    private static StoredManneuqin Committed(string kind, int n) =>
        StoredManneuqin.FromJson(System.Text.Encoding.UTF8.GetString(BuiltInPoses.Committed(kind + n + ".json")!));

    /// <summary>Blends a committed pose in through the stage's own entry point, the hip selected, and lets the blend run out.</summary>
    private static void Blend(PosingStageRig stage, ItemButton.ItemFor kind, int n, bool left = true)
    {
        stage.host.Step();
        // The selection has to be in place before AssumePose is called, and it is cleared below
        // once the blend is over, because a static field would otherwise outlive this pose.
        MainLogic.selectedDuvirerPart = stage.armature.hip;
        var main = EngineObject.FindFirstObjectByType<MainLogic>()!;
        main.AssumePose(MainLogic.PoseBlendSeconds, kind, left, n);
        // This has to stay longer than PoseBlendSeconds, or callers would measure a mannequin
        // caught halfway into its pose.
        stage.host.StepSeconds(0.7f);
        MainLogic.selectedDuvirerPart = null;
        stage.host.Step();
    }

    /// <summary>Adam, on whom the poses are written, and beside him every other archetype at rest, whom the planting searches serve too.</summary>
    private static (PosingStageRig stage, List<DuvirerBaseArmature> all) AuthoringStage()
    {
        // The rig comes first because the archive searched for on the next line has to exist by
        // then. Its armature also opens the list, so Adam is at index 0.
        var stage = new PosingStageRig("Adam");
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var all = new List<DuvirerBaseArmature> { stage.armature };
        // Loaded unposed and grounded, as Assembly.Build does, so these mannequins stand at rest
        // on the floor when poses are authored.
        foreach (var a in ArchetypeProportions.All.Where(a => a.name != "Adam"))
            all.Add(archive.LoadMannequinFromFile(NativeMannequins.RestRecord(a, 0), false, true)!.GetComponentInChildren<DuvirerBaseArmature>()!);
        stage.host.Step();
        return (stage, all);
    }

    [SkippableFact]
    public void Built_in_poses_are_regenerated_on_request()
    {
        // Past this point the committed files are overwritten, so an ordinary test run has to stop
        // here.
        Skip.IfNot(System.Environment.GetEnvironmentVariable("TRELKA_REGENERATE_CONTENT") == "1", "regenerates the committed poses only when TRELKA_REGENERATE_CONTENT=1");
        var folder = PosesFolder();
        Directory.CreateDirectory(folder);
        var (author, all) = AuthoringStage();
        // ToList runs the authoring at once, bodies and then hands, so both lists are complete
        // before the loop below starts making new rigs. The callback steps the host that owns the
        // authoring stage.
        var records = Enumerable.Range(0, PoseAuthoring.BodyPoses.Length).Select(n => PoseAuthoring.AuthorBody(all, n, () => author.host.Step())).ToList();
        var hands = Enumerable.Range(0, PoseAuthoring.HandPoses.Length).Select(n => PoseAuthoring.AuthorHand(author.armature, n)).ToList();
        // Each pose's record, and its preview as the blend leaves it on the stage: bodies whole, hands
        // on the right hand.
        foreach (var (list, kind, poseFor) in new[] { (records, BuiltInPoses.BodyKind, ItemButton.ItemFor.body), (hands, BuiltInPoses.HandKind, ItemButton.ItemFor.hand) })
        {
            for (int n = 0; n < list.Count; n++)
            {
                // The list index becomes the file number. Inserting a pose in the middle therefore
                // renumbers all the poses after it.
                File.WriteAllText(Path.Combine(folder, kind + n + ".json"), list[n].ToJson(false));
                // A fresh rig for each pose starts the preview from rest, with nothing left over
                // from the pose before.
                var stage = new PosingStageRig("Adam");
                MainLogic.selectedDuvirerPart = stage.armature.hip;
                // Plays the record just authored and not the committed one, which still holds the
                // previous content until a rebuild. The zero blend time lets the few steps below
                // finish it, and the last argument is false for hands, which picks the right hand.
                EngineObject.FindFirstObjectByType<MainLogic>()!.RunBlendInPositionCoroutine(list[n], 0f, poseFor, poseFor == ItemButton.ItemFor.body);
                stage.host.Step(3);
                var picture = poseFor == ItemButton.ItemFor.body ? BuiltInPoses.Previews.Body(stage.armature) : BuiltInPoses.Previews.Hand(stage.armature);
                File.WriteAllBytes(Path.Combine(folder, kind + n + ".png"), picture);
            }
        }
    }

    /// <summary>Contact sheets of the committed pictures for docs/screenshots (run after a rebuild that embeds new pictures).</summary>
    [SkippableFact]
    public void Pose_contact_sheets_are_drawn_on_request()
    {
        Skip.IfNot(System.Environment.GetEnvironmentVariable("TRELKA_REGENERATE_CONTENT") == "1", "draws the contact sheets only when TRELKA_REGENERATE_CONTENT=1");
        File.WriteAllBytes(Path.Combine(ScreenshotsFolder(), "body-poses.png"), BuiltInPoses.ContactSheet(BuiltInPoses.BodyKind, 6));
        File.WriteAllBytes(Path.Combine(ScreenshotsFolder(), "hand-poses.png"), BuiltInPoses.ContactSheet(BuiltInPoses.HandKind, 4));
    }

    [Fact]
    public void The_committed_poses_are_what_the_authoring_step_writes()
    {
        // Repeats the regeneration in the same order on one stage, all bodies by number and then
        // the hands, so that a difference points to a changed pose or mannequin.
        var (author, all) = AuthoringStage();
        for (int n = 0; n < PoseAuthoring.BodyPoses.Length + PoseAuthoring.HandPoses.Length; n++)
        {
            // One counter runs through both kinds. With 12 body poses, n = 11 is the last body
            // pose and n = 13 is hand pose 1.
            bool body = n < PoseAuthoring.BodyPoses.Length;
            int k = body ? n : n - PoseAuthoring.BodyPoses.Length;
            var now = body ? PoseAuthoring.AuthorBody(all, k, () => author.host.Step()) : PoseAuthoring.AuthorHand(author.armature, k);
            var committed = Committed(body ? BuiltInPoses.BodyKind : BuiltInPoses.HandKind, k);
            var name = (body ? "body pose " : "hand pose ") + k;
            // The names have to agree in order as well, because the rotations below are paired by
            // position.
            Assert.Equal(now.bodyPartNames, committed.bodyPartNames);
            Assert.Equal(k, committed.storedMannequinNumber);
            var pairs = now.bodyPartsLocalRotation.Zip(committed.bodyPartsLocalRotation)
                .Concat(now.leftFingerLocalRotation.Zip(committed.leftFingerLocalRotation))
                .Concat(now.rightFingerLocalRotation.Zip(committed.rightFingerLocalRotation));
            // Compared by angle with a hundredth of a degree to spare, so rounding in the stored
            // text passes while a real change does not.
            foreach (var (a, b) in pairs)
                Assert.True(Quat.Angle(a, b) < 0.01f, $"{name} drifted by {Quat.Angle(a, b)} degrees; regenerate the poses");
            // Zip stops at the end of the shorter list without complaint, so a missing or surplus
            // left finger rotation shows only in this count.
            Assert.Equal(now.leftFingerLocalRotation.Count, committed.leftFingerLocalRotation.Count);
        }
    }

    [Fact]
    public void The_poses_are_resources_numbered_from_zero_each_with_its_picture()
    {
        // Registration follows the reset, so the loads below read what it has just put in place.
        Runtime.Reset();
        ContentLibrary.RegisterAll();
        foreach (var (folder, kind, count) in new[] { ("BodyPoses", "BodyPose", PoseAuthoring.BodyPoses.Length), ("HandPoses", "HandPose", PoseAuthoring.HandPoses.Length) })
        {
            Assert.Equal(count, Resources.LoadAll<Sprite>(folder).Count);
            for (int n = 0; n < count; n++)
            {
                // One path answers for three types: the record as a string, the picture as a
                // texture, and the sprite over it. The type argument decides which one comes back.
                var text = Resources.Load<string>(folder + "/" + kind + n);
                Assert.NotNull(text);
                // Problem returns null for a record it has no complaint about.
                Assert.Null(Trelka.Mannequin.MannequinRecordCheck.Problem(StoredManneuqin.FromJson(text!)));
                var texture = Resources.Load<Texture2D>(folder + "/" + kind + n)!;
                Assert.True(texture.width > 16 && texture.height > 16);
                // The sprite has to wrap the very texture registered under the path, not a second
                // copy of it.
                Assert.Same(texture, Resources.Load<Sprite>(folder + "/" + kind + n)!.texture);
            }
            // Numbers run from 0 to count - 1, so the next one has to be empty. With 12 poses,
            // number 12 finds nothing.
            Assert.Null(Resources.Load<string>(folder + "/" + kind + count));
        }
        // A lower bound on the set, since the loops above would pass just as well over a few poses
        // or none.
        Assert.True(PoseAuthoring.BodyPoses.Length >= 12 && PoseAuthoring.HandPoses.Length >= 8);
    }

    [Theory]
    [MemberData(nameof(EveryBodyPoseOnEveryArchetype))]
    public void A_body_pose_on_an_archetype_is_finite_stands_on_both_feet_and_keeps_its_pieces_apart(string archetype, int n)
    {
        var stage = new PosingStageRig(archetype);
        Blend(stage, ItemButton.ItemFor.body, n);
        var name = $"{PoseAuthoring.BodyPoses[n].name} on {archetype}";
        var a = stage.armature;
        // Adding the coordinates tests all three at once: a NaN or an infinity in any of them
        // leaves the sum not finite.
        foreach (var t in a.transform.GetComponentsInChildren<Transform>())
            Assert.True(float.IsFinite(t.position.X + t.position.Y + t.position.Z) && float.IsFinite(t.rotation.W), $"{name}: {t.name} is not finite");

        var ground = SceneObject.Find("ground")!.transform;
        foreach (var foot in new[] { BodyPart.footL, BodyPart.footR })
        {
            // Grounding stands the mannequin its clearance above the floor: the feet are measured from there.
            float h = PoseAuthoring.FootHeight(a, foot, ground) - DuvirerBaseArmature.GroundClearance;
            // One centimetre either way, so a foot sunk into the floor fails as surely as one
            // hanging above it.
            Assert.True(MathF.Abs(h) <= 0.01f, $"{name}: {foot} stands {h * 100f:F1} cm off the floor");
        }

        var (depth, pair) = Deepest(a);
        Assert.True(depth <= AllowedDepth, $"{name}: {pair} meet {depth * 100f:F1} cm deep");
    }

    /// <summary>The deepest meeting of two shell pieces that share no joint, measured with their colliders on a 4 mm grid.</summary>
    public static (float depth, string pair) Deepest(DuvirerBaseArmature a)
    {
        // Keeps the colliders whose nearest part is a shell piece; the skeleton's own parts are
        // left out. A piece with several colliders has several entries, and those are not measured
        // against each other because they share a body part.
        var pieces = a.GetComponentsInChildren<Collider>()
            .Select(c => (c, part: c.GetComponentInParent<DuvirerPart>()))
            .Where(x => x.part is not null && !x.part.isBaseArmature)
            .ToArray();
        // Starting at zero with a strict comparison below means that mere touching does not count.
        // When nothing overlaps, the result is 0 with the text "no pieces", even though pieces
        // were compared.
        float deepest = 0f;
        string which = "no pieces";
        for (int i = 0; i < pieces.Length; i++)
        {
            // Starting after i visits each pair once, in whichever order the hierarchy lists it.
            // That is why Joined holds both orders of each pair.
            for (int j = i + 1; j < pieces.Length; j++)
            {
                var (ca, pa) = pieces[i];
                var (cb, pb) = pieces[j];
                if (pa!.bodyPart == pb!.bodyPart || Joined.Contains((pa.bodyPart, pb.bodyPart)))
                    continue;
                // The overlap of the two bounding boxes: the larger minimum to the smaller
                // maximum. Spans of 0 to 0.10 and 0.08 to 0.20 leave 0.08 to 0.10, and a minimum
                // above the maximum on any axis means the pieces cannot meet.
                var lo = Vector3.Max(ca.bounds.min, cb.bounds.min);
                var hi = Vector3.Min(ca.bounds.max, cb.bounds.max);
                if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z)
                    continue;
                // An overlap 2 cm wide gets about six samples along each axis. The work grows with
                // the cube, so halving the step costs about eight times as many points.
                const float step = 0.004f;
                for (float x = lo.X; x <= hi.X; x += step)
                    for (float y = lo.Y; y <= hi.Y; y += step)
                        for (float z = lo.Z; z <= hi.Z; z += step)
                        {
                            var p = new Vector3(x, y, z);
                            // A point lies only as deep in the overlap as in the collider it has
                            // entered least: 2 cm into one and 0.5 cm into the other counts as 0.5
                            // cm.
                            float d = MathF.Min(ca.Depth(p), cb.Depth(p));
                            if (d > deepest)
                            {
                                deepest = d;
                                which = pa.bodyPart + " and " + pb.bodyPart;
                            }
                        }
            }
        }
        return (deepest, which);
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Every_hand_pose_curls_the_fingers_toward_the_palm_on_both_hands(string archetype)
    {
        for (int n = 0; n < PoseAuthoring.HandPoses.Length; n++)
        {
            foreach (bool left in new[] { true, false })
            {
                // A new rig for each hand and pose, because the resting position taken below is
                // the baseline for the curl.
                var stage = new PosingStageRig(archetype);
                var hand = (left ? stage.armature.handL : stage.armature.handR)!;
                // The fingers hang on the shell piece, the twin of the skeleton's hand, whose own
                // bone has no children.
                var joints = MainLogic.FingerJoints(hand.respectiveTwinBodyPart!.transform);
                // The palm sides face each other across the body, so the direction flips along x
                // between left and right.
                var inward = left ? Vector3.UnitX : -Vector3.UnitX;
                var mid = joints.First(j => j.name.StartsWith("jnt.shell.mid.002", StringComparison.Ordinal));
                // Has to be read before Blend moves the finger. It is taken relative to the hand,
                // so where the mannequin stands drops out.
                float atRest = Vector3.Dot(mid.position - hand.transform.position, inward);
                Blend(stage, ItemButton.ItemFor.hand, n, left);
                var stored = Committed(BuiltInPoses.HandKind, n).leftFingerLocalRotation;
                var name = $"{PoseAuthoring.HandPoses[n].name} on the {(left ? "left" : "right")} hand of {archetype}";
                for (int k = 0; k < joints.Count; k++)
                {
                    // Records are checked through their left hand list alone; the right hand has
                    // to show the mirror image of the same rotations. Joint k pairs with stored
                    // rotation k, so FingerJoints has to keep the order used in the records.
                    var expected = left ? stored[k] : MainLogic.MirrorForRightHand(stored[k]);
                    Assert.True(Quat.Angle(expected, joints[k].localRotation) < 0.05f, $"{name}: {joints[k].name}");
                }
                // A curled finger's last joint comes toward the palm's side (the palm faces the body at
                // rest); a straight one stays about where it was.
                float curl = PoseAuthoring.HandPoses[n].middle.a + PoseAuthoring.HandPoses[n].middle.b;
                // Positive means the joint moved to the palm side since rest, on either hand.
                float toward = Vector3.Dot(mid.position - hand.transform.position, inward) - atRest;
                // Bends between 5 and 60 degrees are left unjudged: a sum of 70 has to bring the
                // joint more than 2 cm over, while a sum of 30 has only its rotations checked.
                if (curl > 60f)
                    Assert.True(toward > 0.02f, $"{name}: the middle finger's last joint came {toward:F3} toward the palm side");
                else if (curl < 5f)
                    Assert.True(MathF.Abs(toward) < 0.01f, $"{name}: a straight finger left the hand's plane by {toward:F3}");
            }
        }
    }
}
