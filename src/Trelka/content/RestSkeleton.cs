using System.Collections.Concurrent;
using System.Numerics;

namespace Trelka.Content;

/// <summary>
/// The world poses of every joint of one archetype standing at rest with its soles on y = 0, facing
/// +z, its right side toward +x. Keys are the joint names without prefix or the shell infix
/// ("hip", "upperArm.l", "upperArm.mid.l", "index.001.r", "heelPoint.l"). The right side is laid
/// out and the left side is its mirror image, so the two sides agree to the last bit.
/// </summary>
internal sealed class RestSkeleton
{
    private static readonly ConcurrentDictionary<string, RestSkeleton> cache = new(StringComparer.Ordinal);

    private readonly Dictionary<string, BonePose> poses = new(StringComparer.Ordinal);

    private RestSkeleton(ArchetypeProportions p)
    {
        proportions = p;
        var fs = p.footScale;
        var ankleHeight = 0.08f * fs;
        var legLength = p.thighLength + p.shinLength;
        var hipJointHeight = ankleHeight - legLength * Frames.LegRight.Y;
        var hip = new Vector3(0f, hipJointHeight + p.pelvisToHipJoint, 0f);
        var abs = hip + new Vector3(0f, p.absOffset, 0f);
        var chest = abs + new Vector3(0f, p.chestOffset, 0f);
        var neck = chest + new Vector3(0f, p.neckBase, NeckDepth);
        var head = neck + new Vector3(0f, p.neckLength, 0f);

        Put("hip", hip, Frames.Spine);
        Put("abs", abs, Frames.Spine);
        Put("chest", chest, Frames.Spine);
        Put("neck", neck, Frames.Spine);
        Put("head", head, Frames.Spine);

        // The clavicle root and the shoulder share height and depth: the clavicle's +y aims straight at it.
        PutSide("clavicle", chest + new Vector3(p.clavicleHalfWidth, p.shoulderHeight, 0f), Frames.ClavicleRight);
        var shoulder = chest + new Vector3(p.shoulderHalfWidth, p.shoulderHeight, 0f);
        var elbow = shoulder + Frames.ArmRight * p.upperArmLength;
        var wrist = elbow + Frames.ArmRight * p.foreArmLength;
        var arm = Frames.UpperArmRight;
        PutSide("upperArm", shoulder, arm);
        PutSide("upperArm.mid", shoulder + Frames.ArmRight * (p.upperArmLength * 0.5f), arm);
        PutSide("foreArm", elbow, arm);
        PutSide("foreArm.mid", elbow + Frames.ArmRight * (p.foreArmLength * 0.5f), arm);
        PutSide("hand", wrist, arm);

        var hand = new BonePose(wrist, arm);
        foreach (var f in FingerLayout.Right)
        {
            var rotation = Quaternion.Normalize(arm * f.rotation);
            var at = hand.ToWorld(f.root * p.handScale);
            PutSide(f.name, at, rotation);
            for (int s = 0; s < 3; s++)
            {
                at += Vector3.Transform(Vector3.UnitY, rotation) * (f.lengths[s] * p.handScale);
                // The thumb's long bone sits in the palm and keeps its line; the joints past it curl.
                bool curls = f.name == "thumb" ? s == 1 : s < 2;
                if (curls)
                    rotation = Quaternion.Normalize(rotation * Engine.Quat.AngleAxis(FingerLayout.RestCurl, Vector3.UnitX));
                PutSide(f.name + (s < 2 ? "." + (s + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture) : ".tip"), at, rotation);
            }
        }

        var hipJoint = new Vector3(p.hipJointHalfWidth, hipJointHeight, 0f);
        var knee = hipJoint + Frames.LegRight * p.thighLength;
        var ankle = knee + Frames.LegRight * p.shinLength;
        var leg = Frames.LegRightRotation;
        PutSide("upperLeg", hipJoint, leg);
        PutSide("upperLeg.mid", hipJoint + Frames.LegRight * (p.thighLength * 0.5f), leg);
        PutSide("shin", knee, leg);
        PutSide("foot", ankle, Frames.FootRight);
        var ball = ankle + Frames.FootBone * fs;
        PutSide("ball", ball, Frames.BallRight);
        PutSide("toeTip", new Vector3(ball.X, ball.Y, ankle.Z + ToeTipReach * fs), Frames.BallRight);
        PutSide("heelPoint", new Vector3(ankle.X, 0f, ankle.Z + HeelReach * fs), Quaternion.Identity);
        PutSide("ballPoint", new Vector3(ball.X, 0f, ball.Z), Quaternion.Identity);

        Height = head.Y + CrownAboveHeadJoint * (p.headHeight / AdamHeadHeight);
    }

    /// <summary>The neck base and head joint sit a little behind the chest bone, as the spine curves back there.</summary>
    public const float NeckDepth = -0.01f;

    /// <summary>How far the heel reaches behind the ankle, and the toes in front of it, at foot scale 1.</summary>
    public const float HeelReach = -0.062f;

    public const float ToeTipReach = 0.212f;

    /// <summary>The crown's height above the head joint for Adam's head; other heads scale it.</summary>
    public const float CrownAboveHeadJoint = 0.2065f;

    public const float AdamHeadHeight = 0.233f;

    public static RestSkeleton For(ArchetypeProportions p) => cache.GetOrAdd(p.name, _ => new RestSkeleton(p));

    public ArchetypeProportions proportions { get; }

    /// <summary>Sole to crown.</summary>
    public float Height { get; }

    /// <summary>Head scale: this head's height over Adam's.</summary>
    public float HeadScale => proportions.headHeight / AdamHeadHeight;

    public BonePose this[string key] => poses.TryGetValue(key, out var pose)
        ? pose
        : throw new KeyNotFoundException($"The rest skeleton of {proportions.name} has no joint {key}.");

    public IReadOnlyDictionary<string, BonePose> Poses => poses;

    private void Put(string key, Vector3 position, Quaternion rotation) => poses[key] = new BonePose(position, rotation);

    private void PutSide(string key, Vector3 rightPosition, Quaternion rightRotation)
    {
        var right = new BonePose(rightPosition, rightRotation);
        poses[key + ".r"] = right;
        poses[key + ".l"] = right.Mirrored();
    }
}
