using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tools;

namespace Trelka.Posing;

/// <summary>
/// Mirrors one mannequin's pose left to right: each left part and its right twin exchange their
/// mirrored local rotations, the two hands exchange their fingers, and the hip, abdomen, chest and
/// head are mirrored in place. The mannequin's pins are released for the mirror and set
/// again on the same parts afterwards (<see cref="ReLockParts"/>, at the end of the frame).
/// </summary>
public static class MirrorPose
{
    public static List<int> lockedPartsIndex = new();

    internal static void ResetStatics() => lockedPartsIndex = new List<int>();

    /// <summary>Remembers which parts are pinned and releases their pins.</summary>
    public static void GetLockedPartsIndex(DuvirerBaseArmature baseArmature)
    {
        lockedPartsIndex.Clear();
        var parts = baseArmature.duvirerBaseParts;
        for (int i = 0; i < parts.Count; i++)
        {
            var pin = parts[i] ? parts[i].GetComponent<LockJointOrientation>() : null;
            if (pin is { locked: true })
            {
                lockedPartsIndex.Add(i);
                pin.UnlockThisJoint();
            }
        }
    }

    /// <summary>
    /// Mirrors the pose. The mannequin's left and right bones are built as mirror images of each
    /// other across their parents' x = 0 plane (the right side's x axis flipped), so a mirrored local
    /// rotation is the rotation conjugated by that reflection: its x part kept, its y and z parts
    /// negated. Twins exchange their mirrored rotations; the abdomen, chest and head mirror their own;
    /// the hip is mirrored in the vertical plane along its facing, so the mannequin keeps its heading.
    /// </summary>
    public static void Mirror(DuvirerBaseArmature baseArmature)
    {
        ArgumentNullException.ThrowIfNull(baseArmature);
        GetLockedPartsIndex(baseArmature);
        var ground = SceneObject.Find("ground")?.transform;
        foreach (var part in baseArmature.duvirerBaseParts.ToArray())
        {
            if (!part)
                continue;
            var b = part.transform;
            string name = b.name;
            if (name.EndsWith(".l", StringComparison.Ordinal))
                ExchangeWithTwin(baseArmature, part);
            else if (name.EndsWith(".r", StringComparison.Ordinal))
                continue;
            else if (name.Contains("hip", StringComparison.Ordinal))
                ReflectHip(b, ground);
            else if (name.Contains("abs", StringComparison.Ordinal) || name.Contains("chest", StringComparison.Ordinal))
                b.localRotation = Mirrored(b.localRotation);
            else if (name.Contains("head", StringComparison.Ordinal))
            {
                b.localRotation = Mirrored(b.localRotation);
                b.localPosition = Mirrored(b.localPosition);
            }
        }
    }

    /// <summary>A local rotation seen in the mirror across the parent's x = 0 plane.</summary>
    public static Quaternion Mirrored(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Vector3 Mirrored(Vector3 p) => new(-p.X, p.Y, p.Z);

    private static void ExchangeWithTwin(DuvirerBaseArmature armature, DuvirerPart part)
    {
        var b = part.transform;
        var t = armature.transform.FindDeepChild(b.name[..^2] + ".r");
        if (t is null)
            return;
        Swap(b, t);
        if (b.name.Contains("upperArm", StringComparison.Ordinal))
            (b.localPosition, t.localPosition) = (Mirrored(t.localPosition), Mirrored(b.localPosition));
        if (!b.name.Contains("hand", StringComparison.Ordinal))
            return;
        // The finger joints live under the hand and under its shell piece.
        var twinPart = t.GetComponent<DuvirerPart>();
        foreach (var left in FingerJoints(part))
        {
            var right = FindIn(t, twinPart, left.name[..^2] + ".r");
            if (right is not null)
                Swap(left, right);
        }
    }

    private static void Swap(Transform left, Transform right) =>
        (left.localRotation, right.localRotation) = (Mirrored(right.localRotation), Mirrored(left.localRotation));

    private static IEnumerable<Transform> FingerJoints(DuvirerPart hand)
    {
        var roots = new List<Transform> { hand.transform };
        if (hand.respectiveTwinBodyPart && !hand.respectiveTwinBodyPart.transform.IsChildOf(hand.transform))
            roots.Add(hand.respectiveTwinBodyPart.transform);
        return roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true))
            .Where(x => x != hand.transform && x.name.StartsWith("jnt.", StringComparison.Ordinal) && x.name.EndsWith(".l", StringComparison.Ordinal))
            .ToArray();
    }

    private static Transform? FindIn(Transform twin, DuvirerPart? twinPart, string name) =>
        twin.FindDeepChild(name) ?? (twinPart && twinPart.respectiveTwinBodyPart ? twinPart.respectiveTwinBodyPart.transform.FindDeepChild(name) : null);

    /// <summary>
    /// Mirrors the hip in the vertical plane through it along its facing: its sideways lean and roll
    /// change sides, its heading and forward lean stay. A hip on the ground plane, or one without a
    /// "ground" to stand on, keeps its rotation.
    /// </summary>
    private static void ReflectHip(Transform hip, Transform? ground)
    {
        if (ground is null)
            return;
        var n = ground.up;
        if (n.Length() < 1e-5f)
            return;
        n = Vector3.Normalize(n);
        var h = hip.position;
        var foot = h - n * (Vector3.Dot(n, h) - Vector3.Dot(n, ground.position));
        var f = Vec3.ProjectOnPlane(hip.forward, n);
        var side = Vector3.Cross(h - foot, f);
        if (side.Length() <= 1e-5f)
            return;
        var normal = Vector3.Normalize(side);
        var u = Vec3.Reflect(hip.up, normal);
        var forward = Vec3.Reflect(hip.forward, normal);
        hip.rotation = Quat.LookRotation(forward, u);
    }

    /// <summary>Pins again the parts that were pinned when the last mirror began; each takes its mirrored orientation.</summary>
    public static void ReLockParts(DuvirerBaseArmature baseArmature)
    {
        ArgumentNullException.ThrowIfNull(baseArmature);
        var parts = baseArmature.duvirerBaseParts;
        foreach (int i in lockedPartsIndex)
            if (i < parts.Count && parts[i] && parts[i].GetComponent<LockJointOrientation>() is { } pin)
                pin.LockThisJoint();
    }
}
