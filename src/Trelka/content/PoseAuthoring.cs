using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Content;

/// <summary>
/// The built-in body and hand poses, written as turns of the base bones of a mannequin standing at
/// rest, and the step that turns them into mannequin records with the system's own record writer.
/// Directions are the figure's: x to its right, y up, z forward. A turn about a world axis carries
/// the bone's children; a bend is a hinge's own flexion (elbow or knee) in degrees. Left-side turns
/// are the mirror images of right-side ones, so a pose says each side once where it is symmetric.
/// </summary>
public static class PoseAuthoring
{
    /// <summary>One body pose: its name and how it turns the bones; <c>free</c> is the value the planting search sets (see <see cref="BodyPose.plant"/>).</summary>
    public sealed record BodyPose(string name, Action<Poser, float> pose, string hands = "relaxed", PlantSearch? plant = null);

    /// <summary>A value of the pose searched between <paramref name="from"/> and <paramref name="to"/> that makes <paramref name="miss"/> smallest; by default both feet meet the floor.</summary>
    public sealed record PlantSearch(float from, float to, Func<DuvirerBaseArmature, Transform, float>? how = null)
    {
        public float miss(DuvirerBaseArmature armature, Transform ground) => (how ?? FeetOffTheFloor)(armature, ground);
    }

    /// <summary>One hand pose as the right hand holds it: per finger (thumb first) the curl of its three joints and the spread of its first.</summary>
    public sealed record HandPose(string name, Finger thumb, Finger index, Finger middle, Finger ring, Finger pinkie);

    /// <summary>Curls in degrees toward the palm at the three joints, and the first joint's spread toward the thumb's side.</summary>
    public readonly record struct Finger(float a, float b, float c, float spread = 0f);

    private static Finger F(float a, float b, float c, float spread = 0f) => new(a, b, c, spread);

    public static readonly HandPose[] HandPoses =
    {
        new("relaxed", F(10, 10, 8, 6), F(12, 18, 10, 2), F(16, 22, 12), F(20, 26, 14, -2), F(24, 30, 16, -4)),
        new("fist", F(44, 50, 30, 4), F(88, 98, 62), F(90, 100, 62), F(92, 100, 60), F(94, 100, 58)),
        new("open spread", F(-6, 0, 0, 38), F(-4, 0, 0, 12), F(-4, 0, 0, 2), F(-4, 0, 0, -8), F(-4, 0, 0, -18)),
        new("pointing", F(42, 48, 28, 4), F(0, 2, 2, 2), F(88, 98, 62), F(90, 100, 60), F(92, 100, 58)),
        new("pinch", F(26, 18, 16, 34), F(42, 44, 18, 4), F(30, 36, 20), F(34, 40, 22, -2), F(38, 44, 24, -4)),
        new("grip", F(30, 30, 22, 16), F(58, 68, 42), F(60, 70, 42), F(62, 70, 40), F(64, 70, 38)),
        new("flat", F(0, 0, 0, 2), F(0, 0, 0), F(0, 0, 0), F(0, 0, 0), F(0, 0, 0)),
        new("cupped", F(18, 14, 10, 24), F(24, 24, 18, -2), F(26, 24, 18), F(26, 24, 18, 2), F(26, 24, 18, 4)),
    };

    public static readonly BodyPose[] BodyPoses =
    {
        new("standing at ease", (p, _) =>
        {
            p.Both(BodyPart.upperArmR, Vector3.UnitZ, -6f);
            p.Bend(BodyPart.foreArmR, 12f);
            p.Bend(BodyPart.foreArmL, 12f);
            p.Turn(BodyPart.head, Vector3.UnitX, 4f);
        }),
        new("contrapposto", (p, free) =>
        {
            // The weight on the right leg: the hip drops a little to the left and turns, the chest
            // leans back over the right leg, the left knee eases forward.
            p.Turn(BodyPart.hip, Vector3.UnitZ, 2.5f);
            p.Turn(BodyPart.hip, Vector3.UnitY, -8f);
            p.Turn(BodyPart.upperLegR, Vector3.UnitZ, -2.5f);
            p.Turn(BodyPart.upperLegL, Vector3.UnitX, -free);
            p.Mirror(BodyPart.upperLegL, Vector3.UnitZ, 3f);
            p.Bend(BodyPart.shinL, 2f * free);
            p.FootFlat(BodyPart.footR);
            p.FootFlat(BodyPart.footL);
            p.Turn(BodyPart.abs, Vector3.UnitZ, -3f);
            p.Turn(BodyPart.chest, Vector3.UnitZ, -4f);
            p.Turn(BodyPart.chest, Vector3.UnitY, 10f);
            p.Turn(BodyPart.head, Vector3.UnitZ, 6f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitX, 6f);
            p.Bend(BodyPart.foreArmR, 14f);
            p.Mirror(BodyPart.upperArmL, Vector3.UnitZ, 8f);
            p.Bend(BodyPart.foreArmL, 24f);
        }, plant: new PlantSearch(0f, 20f)),
        new("walking", (p, free) =>
        {
            // Mid-stride, both soles down: the legs swing alike forward and back, so both feet reach
            // the floor whatever the mannequin's proportions.
            p.Turn(BodyPart.upperLegR, Vector3.UnitX, -18f);
            p.Bend(BodyPart.shinR, 4f);
            p.Turn(BodyPart.upperLegL, Vector3.UnitX, 18f);
            p.Bend(BodyPart.shinL, free);
            p.FootFlat(BodyPart.footR);
            p.FootFlat(BodyPart.footL);
            p.Turn(BodyPart.footL, Vector3.UnitX, 6f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitX, 18f);
            p.Bend(BodyPart.foreArmR, 18f);
            p.Turn(BodyPart.upperArmL, Vector3.UnitX, -20f);
            p.Bend(BodyPart.foreArmL, 28f);
            p.Turn(BodyPart.chest, Vector3.UnitY, -6f);
            p.Turn(BodyPart.hip, Vector3.UnitY, 5f);
        }, plant: new PlantSearch(0f, 20f)),
        new("running", (p, free) =>
        {
            // The stance of a stride: the front knee bent over a flat foot below the hip, the back
            // leg long and pushing off.
            p.Turn(BodyPart.upperLegR, Vector3.UnitX, -34f);
            p.Bend(BodyPart.shinR, 68f);
            p.Turn(BodyPart.upperLegL, Vector3.UnitX, 34f);
            p.Bend(BodyPart.shinL, free);
            p.FootFlat(BodyPart.footR);
            p.FootFlat(BodyPart.footL);
            p.Turn(BodyPart.footL, Vector3.UnitX, 12f);
            p.Turn(BodyPart.abs, Vector3.UnitX, 6f);
            p.Turn(BodyPart.chest, Vector3.UnitX, 4f);
            p.Turn(BodyPart.chest, Vector3.UnitY, -10f);
            p.Turn(BodyPart.head, Vector3.UnitX, -10f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitZ, 10f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitX, 30f);
            p.Bend(BodyPart.foreArmR, 80f);
            p.Turn(BodyPart.upperArmL, Vector3.UnitX, -45f);
            p.Bend(BodyPart.foreArmL, 80f);
        }, "fist", new PlantSearch(0f, 20f)),
        new("sitting on a block", (p, _) =>
        {
            p.Both(BodyPart.upperLegR, Vector3.UnitX, -86f);
            p.Both(BodyPart.upperLegR, Vector3.UnitZ, 4f);
            p.Bend(BodyPart.shinR, 82f);
            p.Bend(BodyPart.shinL, 82f);
            p.FootFlat(BodyPart.footR);
            p.FootFlat(BodyPart.footL);
            p.Turn(BodyPart.abs, Vector3.UnitX, 6f);
            p.Turn(BodyPart.chest, Vector3.UnitX, 6f);
            p.Both(BodyPart.upperArmR, Vector3.UnitX, -30f);
            p.Both(BodyPart.upperArmR, Vector3.UnitZ, 4f);
            p.Bend(BodyPart.foreArmR, 45f);
            p.Bend(BodyPart.foreArmL, 45f);
            p.Turn(BodyPart.head, Vector3.UnitX, 6f);
        }),
        new("kneeling", (p, free) =>
        {
            // Upright on both knees, the shins and the tops of the feet on the floor.
            p.Both(BodyPart.upperLegR, Vector3.UnitX, 4f);
            p.Both(BodyPart.upperLegR, Vector3.UnitZ, 1f);
            p.Bend(BodyPart.shinR, 90f + free);
            p.Bend(BodyPart.shinL, 90f + free);
            p.FootFlat(BodyPart.footR);
            p.FootFlat(BodyPart.footL);
            p.Both(BodyPart.footR, Vector3.UnitX, 168f + free);
            p.Turn(BodyPart.abs, Vector3.UnitX, -4f);
            p.Turn(BodyPart.upperArmL, Vector3.UnitX, -20f);
            p.Bend(BodyPart.foreArmL, 40f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitX, -10f);
            p.Bend(BodyPart.foreArmR, 30f);
            p.Turn(BodyPart.head, Vector3.UnitX, 6f);
        }, plant: new PlantSearch(-20f, 20f)),
        new("crouching", (p, _) =>
        {
            p.Turn(BodyPart.hip, Vector3.UnitX, 18f);
            p.Both(BodyPart.upperLegR, Vector3.UnitX, -84f);
            p.Both(BodyPart.upperLegR, Vector3.UnitZ, 2f);
            p.Both(BodyPart.upperLegR, Vector3.UnitY, 1f);
            p.Bend(BodyPart.shinR, 118f);
            p.Bend(BodyPart.shinL, 118f);
            p.FootFlat(BodyPart.footR);
            p.FootFlat(BodyPart.footL);
            p.Both(BodyPart.footR, Vector3.UnitY, 12f);
            p.Turn(BodyPart.abs, Vector3.UnitX, 8f);
            p.Turn(BodyPart.chest, Vector3.UnitX, 8f);
            p.Turn(BodyPart.head, Vector3.UnitX, -20f);
            p.Both(BodyPart.upperArmR, Vector3.UnitX, -52f);
            p.Both(BodyPart.upperArmR, Vector3.UnitZ, 6f);
            p.Bend(BodyPart.foreArmR, 40f);
            p.Bend(BodyPart.foreArmL, 40f);
        }),
        new("reaching up", (p, _) =>
        {
            p.Turn(BodyPart.upperArmR, Vector3.UnitZ, 10f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitX, -165f);
            p.Bend(BodyPart.foreArmR, 8f);
            p.Turn(BodyPart.chest, Vector3.UnitZ, 4f);
            p.Turn(BodyPart.head, Vector3.UnitX, -22f);
            p.Mirror(BodyPart.upperArmL, Vector3.UnitZ, 4f);
            p.Bend(BodyPart.foreArmL, 14f);
        }, "open spread"),
        new("pointing", (p, _) =>
        {
            p.Turn(BodyPart.upperArmR, Vector3.UnitZ, 12f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitX, -86f);
            p.Bend(BodyPart.foreArmR, 4f);
            p.Turn(BodyPart.chest, Vector3.UnitY, 8f);
            p.Turn(BodyPart.head, Vector3.UnitY, 14f);
            p.Bend(BodyPart.foreArmL, 12f);
        }, "pointing"),
        new("arms crossed", (p, _) =>
        {
            // The right forearm crosses in front of the left one.
            p.Turn(BodyPart.upperArmR, Vector3.UnitX, -46f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitZ, 8f);
            p.Bend(BodyPart.foreArmR, 86f);
            p.Twist(BodyPart.upperArmR, 62f);
            p.Turn(BodyPart.upperArmL, Vector3.UnitX, -18f);
            p.Mirror(BodyPart.upperArmL, Vector3.UnitZ, 10f);
            p.Bend(BodyPart.foreArmL, 84f);
            p.Twist(BodyPart.upperArmL, 58f);
            p.Turn(BodyPart.head, Vector3.UnitX, -4f);
        }, "flat"),
        new("looking back", (p, _) =>
        {
            p.Turn(BodyPart.abs, Vector3.UnitY, 18f);
            p.Turn(BodyPart.chest, Vector3.UnitY, 24f);
            p.Turn(BodyPart.head, Vector3.UnitY, 48f);
            p.Turn(BodyPart.head, Vector3.UnitX, -6f);
            p.Turn(BodyPart.upperArmL, Vector3.UnitX, -10f);
            p.Bend(BodyPart.foreArmL, 20f);
            p.Turn(BodyPart.upperArmR, Vector3.UnitX, 14f);
            p.Bend(BodyPart.foreArmR, 10f);
        }),
        new("lying", (p, free) =>
        {
            // On the back, the knees up and the soles flat on the floor.
            p.Turn(BodyPart.hip, Vector3.UnitX, -90f);
            p.Both(BodyPart.upperLegR, Vector3.UnitX, -50f);
            p.Both(BodyPart.upperLegR, Vector3.UnitZ, 1f);
            p.Bend(BodyPart.shinR, free);
            p.Bend(BodyPart.shinL, free);
            p.FootFlat(BodyPart.footR);
            p.FootFlat(BodyPart.footL);
            p.Both(BodyPart.upperArmR, Vector3.UnitZ, 18f);
            p.Bend(BodyPart.foreArmR, 10f);
            p.Bend(BodyPart.foreArmL, 10f);
            p.Turn(BodyPart.head, Vector3.UnitX, -6f);
        }, plant: new PlantSearch(90f, 150f)),
    };

    /// <summary>The poses' names, by number, for a kind: what the pose buttons say.</summary>
    public static string[] Names(Posing.ItemButton.ItemFor kind) =>
        kind == Posing.ItemButton.ItemFor.hand ? HandPoses.Select(h => h.name).ToArray() : BodyPoses.Select(b => b.name).ToArray();

    /// <summary>The base bones of one mannequin at rest, turned by the pose scripts; <see cref="Rest"/> puts them back.</summary>
    public sealed class Poser
    {
        private readonly DuvirerBaseArmature armature;
        private readonly Dictionary<BodyPart, Transform> bones = new();
        private readonly Dictionary<Transform, (Quaternion rotation, Vector3 position)> rest = new();
        private readonly Dictionary<BodyPart, Quaternion> restWorld = new();

        public Poser(DuvirerBaseArmature armature)
        {
            this.armature = armature;
            foreach (var part in armature.duvirerBaseParts)
                bones[part.bodyPart] = part.transform;
            foreach (var t in armature.transform.GetComponentsInChildren<Transform>(true))
                rest[t] = (t.localRotation, t.localPosition);
            foreach (var (part, bone) in bones)
                restWorld[part] = bone.rotation;
        }

        public DuvirerBaseArmature Armature => armature;

        public Transform Bone(BodyPart part) => bones[part];

        /// <summary>Everything back where it stood at rest.</summary>
        public void Rest()
        {
            foreach (var (t, (rotation, position)) in rest)
            {
                t.localRotation = rotation;
                t.localPosition = position;
            }
        }

        public void Turn(BodyPart part, Vector3 axis, float degrees)
        {
            var bone = bones[part];
            bone.rotation = Quat.AngleAxis(degrees, axis) * bone.rotation;
        }

        /// <summary>The mirror image of a right-side turn on a left-side part.</summary>
        public void Mirror(BodyPart part, Vector3 axis, float degrees) => Turn(part, new Vector3(axis.X, -axis.Y, -axis.Z), degrees);

        /// <summary>A right-side turn and its mirror image on the left twin.</summary>
        public void Both(BodyPart right, Vector3 axis, float degrees)
        {
            Turn(right, axis, degrees);
            Mirror(Twin(right), axis, degrees);
        }

        /// <summary>A hinge's flexion: the elbow brings the hand forward, the knee takes the foot back.</summary>
        public void Bend(BodyPart part, float degrees)
        {
            var bone = bones[part];
            bone.localRotation *= Quat.AngleAxis(IsLeft(part) ? -degrees : degrees, Vector3.UnitZ);
        }

        /// <summary>A turn about the bone's own length, inward (toward the body's front) for positive degrees on either side.</summary>
        public void Twist(BodyPart part, float degrees)
        {
            var bone = bones[part];
            bone.localRotation *= Quat.AngleAxis(IsLeft(part) ? -degrees : degrees, Vector3.UnitY);
        }

        /// <summary>The foot as it stood at rest in the world, so the sole lies flat whatever the leg does.</summary>
        public void FootFlat(BodyPart foot)
        {
            var hipTurn = bones[BodyPart.hip].rotation * Quat.Inverse(restWorld[BodyPart.hip]);
            var heading = Quat.AngleAxis(Vec3.SignedAngle(Vector3.UnitX, Vec3.ProjectOnPlane(Quat.Right(hipTurn), Vector3.UnitY), Vector3.UnitY), Vector3.UnitY);
            bones[foot].rotation = heading * restWorld[foot];
        }

        private static bool IsLeft(BodyPart part) => part.ToString().EndsWith('L');

        private static BodyPart Twin(BodyPart right) => Enum.Parse<BodyPart>(right.ToString()[..^1] + "L");

        /// <summary>The finger joints of a hand's piece, as the record lists them: every transform whose name holds "jnt.", the piece first.</summary>
        public List<Transform> Fingers(BodyPart hand)
        {
            var piece = armature.duvirerBaseParts.First(p => p.bodyPart == hand).respectiveTwinBodyPart;
            return Posing.MainLogic.FingerJoints(piece != null ? piece.transform : null);
        }

        /// <summary>Sets both hands to a hand pose: the right as written, the left its mirror image.</summary>
        public void Hands(HandPose pose)
        {
            var right = Fingers(BodyPart.handR);
            var left = Fingers(BodyPart.handL);
            var turns = FingerTurns(pose);
            for (int k = 0; k < right.Count && k < left.Count; k++)
            {
                var turn = k < turns.Length ? turns[k] : Quaternion.Identity;
                right[k].localRotation = rest[right[k]].rotation * turn;
                left[k].localRotation = rest[left[k]].rotation * Frames.Mirror(turn);
            }
        }
    }

    /// <summary>The turn of each entry of a hand's list: the piece and the palm keep theirs, then three joints per finger from the thumb on.</summary>
    private static Quaternion[] FingerTurns(HandPose pose)
    {
        var turns = new List<Quaternion> { Quaternion.Identity, Quaternion.Identity };
        foreach (var f in new[] { pose.thumb, pose.index, pose.middle, pose.ring, pose.pinkie })
        {
            turns.Add(Quat.AngleAxis(f.spread, Vector3.UnitZ) * Quat.AngleAxis(f.a, Vector3.UnitX));
            turns.Add(Quat.AngleAxis(f.b, Vector3.UnitX));
            turns.Add(Quat.AngleAxis(f.c, Vector3.UnitX));
        }
        return turns.ToArray();
    }

    /// <summary>
    /// How high above the floor the lowest point of a foot's sole stands: the contacts of the foot
    /// piece, the toes' aside (the rig lays the toes flat once they reach the floor) and the tips.
    /// </summary>
    public static float FootHeight(DuvirerBaseArmature armature, BodyPart foot, Transform ground)
    {
        var bone = armature.duvirerBaseParts.First(p => p.bodyPart == foot);
        var piece = bone.respectiveTwinBodyPart;
        var root = piece != null ? piece.transform : bone.transform;
        var toes = new HashSet<Transform>();
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.name.Contains("shell.ball.", StringComparison.Ordinal))
                foreach (var under in t.GetComponentsInChildren<Transform>(true))
                    if (under != t)
                        toes.Add(under);
        float lowest = float.PositiveInfinity;
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (!toes.Contains(t) && !t.name.Contains("tip", StringComparison.Ordinal))
                lowest = MathF.Min(lowest, ground.InverseTransformPoint(t.position).Y);
        return lowest;
    }

    /// <summary>
    /// The record of body pose <paramref name="n"/>, written from the first of <paramref name="armatures"/>
    /// (mannequins standing at rest, one per archetype): the pose's turns and its hands. Where the
    /// pose has a planting search, its value is the one that serves every archetype best: the worst
    /// of their misses is smallest.
    /// </summary>
    public static StoredManneuqin AuthorBody(IReadOnlyList<DuvirerBaseArmature> armatures, int n, Action? settle = null)
    {
        var pose = BodyPoses[n];
        var posers = armatures.Select(a => new Poser(a)).ToArray();
        var ground = SceneObject.Find("ground")!.transform;
        var hands = HandPoses.First(h => h.name == pose.hands);
        // Each value is tried on every mannequin, then the stage runs a frame (the toes lie down on
        // the floor, the constraints settle), as after a blend.
        void Apply(float free)
        {
            foreach (var poser in posers)
            {
                poser.Rest();
                pose.pose(poser, free);
                poser.Hands(hands);
                poser.Armature.GroundTheMannequin();
            }
            settle?.Invoke();
        }
        float Worst(float free)
        {
            Apply(free);
            float worst = 0f;
            foreach (var poser in posers)
                worst = MathF.Max(worst, MathF.Abs(pose.plant.miss(poser.Armature, ground)));
            return worst;
        }
        float value = 0f;
        if (pose.plant is { } search)
        {
            // A coarse sweep of the range, then finer ones around the best value found.
            float lo = search.from, hi = search.to;
            for (int round = 0; round < 3; round++)
            {
                float best = lo, bestMiss = float.MaxValue;
                for (int i = 0; i <= 40; i++)
                {
                    float v = lo + (hi - lo) * i / 40f, miss = Worst(v);
                    if (miss < bestMiss)
                    {
                        bestMiss = miss;
                        best = v;
                    }
                }
                float span = (hi - lo) / 20f;
                lo = best - span;
                hi = best + span;
                value = best;
            }
        }
        Apply(value);
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(armatures[0], "pose", n);
        foreach (var poser in posers)
            poser.Rest();
        settle?.Invoke();
        return record;
    }

    /// <summary>How far the foot farther from where grounding stands the mannequin (its clearance above the floor) is from it, above or below.</summary>
    public static float FeetOffTheFloor(DuvirerBaseArmature armature, Transform ground) =>
        MathF.Max(MathF.Abs(FootHeight(armature, BodyPart.footL, ground) - DuvirerBaseArmature.GroundClearance),
            MathF.Abs(FootHeight(armature, BodyPart.footR, ground) - DuvirerBaseArmature.GroundClearance));

    /// <summary>The record of hand pose <paramref name="n"/>: the rest figure with both hands in the pose (the left list is the one read).</summary>
    public static StoredManneuqin AuthorHand(DuvirerBaseArmature armature, int n)
    {
        var poser = new Poser(armature);
        poser.Rest();
        poser.Hands(HandPoses[n]);
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(armature, "pose", n);
        poser.Rest();
        return record;
    }
}
