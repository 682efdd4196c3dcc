using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tools;

namespace Trelka.Posing;

/// <summary>
/// Mirrors one mannequin's pose left to right: each left part and its right twin exchange their
/// local rotations with sign changes, the two hands exchange their fingers, and the hip, abdomen,
/// chest and head are reflected in place. The mannequin's pins are released for the mirror and set
/// again on the same parts afterwards (<see cref="ReLockParts"/>, at the end of the frame).
/// </summary>
public static class MirrorPose
{
    public static List<int> lockedPartsIndex = new();

    static MirrorPose() => Runtime.AddResetHook(() => lockedPartsIndex = new List<int>());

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
            else if (name.Contains("hip", StringComparison.Ordinal))
                ReflectHip(b, ground);
            else if (name.Contains("abs", StringComparison.Ordinal))
                ReflectAbout(b, baseArmature.hip);
            else if (name.Contains("chest", StringComparison.Ordinal))
                ReflectAbout(b, baseArmature.abs);
            else if (name.Contains("head", StringComparison.Ordinal))
            {
                ReflectAbout(b, baseArmature.chest);
                var p = b.localPosition;
                b.localPosition = new Vector3(p.X, p.Y, -p.Z);
            }
        }
    }

    private static void ExchangeWithTwin(DuvirerBaseArmature armature, DuvirerPart part)
    {
        var b = part.transform;
        var t = armature.transform.FindDeepChild(b.name[..^2] + ".r");
        if (t is null)
            return;
        var bl = b.localEulerAngles;
        var tl = t.localEulerAngles;
        if (b.name.Contains("upper", StringComparison.Ordinal))
        {
            b.localRotation = Quat.Euler(-tl.X, -tl.Y, tl.Z);
            b.Rotate(new Vector3(0f, 180f, 0f), Space.Self);
            t.localRotation = Quat.Euler(-bl.X, -bl.Y, bl.Z);
            t.Rotate(new Vector3(0f, 180f, 0f), Space.Self);
            if (b.name.Contains("Arm", StringComparison.Ordinal))
            {
                var p = b.localPosition;
                var q = t.localPosition;
                b.localPosition = new Vector3(q.X, q.Y, -q.Z);
                t.localPosition = new Vector3(p.X, p.Y, -p.Z);
            }
            return;
        }
        b.localRotation = Quat.Euler(tl.X, -tl.Y, -tl.Z);
        t.localRotation = Quat.Euler(bl.X, -bl.Y, -bl.Z);
        if (!b.name.Contains("hand", StringComparison.Ordinal))
            return;
        // The finger joints live under the hand and under its shell piece.
        var twinPart = t.GetComponent<DuvirerPart>();
        foreach (var left in FingerJoints(part))
        {
            var right = FindIn(t, twinPart, left.name[..^2] + ".r");
            if (right is null)
                continue;
            var l = left.localEulerAngles;
            var r = right.localEulerAngles;
            left.localRotation = Quat.Euler(r.X, -r.Y, -r.Z);
            right.localRotation = Quat.Euler(l.X, -l.Y, -l.Z);
        }
    }

    private static IEnumerable<Transform> FingerJoints(DuvirerPart hand)
    {
        var roots = new List<Transform> { hand.transform };
        if (hand.respectiveTwinBodyPart && !hand.respectiveTwinBodyPart!.transform.IsChildOf(hand.transform))
            roots.Add(hand.respectiveTwinBodyPart.transform);
        return roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true))
            .Where(x => x.name.StartsWith("jnt.", StringComparison.Ordinal) && x.name.EndsWith(".l", StringComparison.Ordinal))
            .ToArray();
    }

    private static Transform? FindIn(Transform twin, DuvirerPart? twinPart, string name) =>
        twin.FindDeepChild(name) ?? (twinPart && twinPart!.respectiveTwinBodyPart ? twinPart.respectiveTwinBodyPart!.transform.FindDeepChild(name) : null);

    /// <summary>Reflects the hip in the vertical plane through it along its facing; a hip on the ground plane keeps its rotation.</summary>
    private static void ReflectHip(Transform hip, Transform? ground)
    {
        if (ground is null)
            return;
        var n = ground.up;
        n = n.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(n);
        var h = hip.position;
        var foot = h - n * (Vector3.Dot(n, h) - Vector3.Dot(n, ground.position));
        var f = Vec3.ProjectOnPlane(hip.forward, n);
        var s = Vector3.Cross(foot - h, f);
        var c = Vector3.Cross(h - foot, h + s - foot);
        if (c.Length() <= 1e-5f)
            return;
        var normal = Vector3.Normalize(c);
        var u = Vec3.Reflect(hip.up, normal);
        var r = hip.right;
        hip.rotation = Quat.LookRotation(Vector3.Cross(r, u), u);
    }

    private static void ReflectAbout(Transform part, DuvirerPart? mirrorFrom)
    {
        if (!mirrorFrom)
            return;
        var m = mirrorFrom!.transform.forward;
        var u = Vec3.Reflect(part.up, m);
        var r = Vec3.Reflect(part.right, m);
        part.rotation = Quat.LookRotation(Vector3.Cross(r, u), u);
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
