/*
 * Turns the world-space joint poses of a rest skeleton into a parented hierarchy of template
 * objects. Build creates the root and then adds bones from the hip outwards, since each bone's
 * local pose is computed from its parent's recorded world pose. A second pass over the labelled
 * bones fills in their child joints once the hierarchy is complete.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// The bare skeleton every mannequin is assembled on, laid out on Adam's rest skeleton. Child order
/// is part of the contract: the chest's bones run clavicles, neck, head, arms, matching the order of
/// the chest piece's attachment joints, and the clavicles come first so records list them first.
/// </summary>
internal static class BaseArmatureFactory
{
    /// <summary>
    /// Also the key by which ContentLibrary finds the kit that supplies the clavicle pieces, so it
    /// must match an archetype's name. Build picks its proportions separately, so changing this
    /// text alone relabels the bones without reshaping them.
    /// </summary>
    public const string BaseMannequinName = "Adam";

    public static SceneObject Build()
    {
        var sk = RestSkeleton.For(ArchetypeProportions.Adam);
        var root = SceneObject.CreateTemplate("BaseArmature");
        root.AddComponent<DuvirerBaseArmature>();
        // World pose of each bone made so far; the identity entry for the root makes the hip's
        // local pose equal its skeleton pose.
        var poses = new Dictionary<Transform, BonePose> { [root.transform] = new BonePose(Vector3.Zero, Quaternion.Identity) };
        var parts = new List<DuvirerPart>();

        // The parent must already be in poses, or the lookup throws. A null bodyPart makes a plain
        // joint without a DuvirerPart, which also keeps it out of the final pass.
        Transform Bone(string name, string key, Transform parent, DuvirerPart.BodyPart? bodyPart)
        {
            var t = SceneObject.CreateTemplate(name).transform;
            t.SetParent(parent, false);
            var pose = sk[key];
            var local = poses[parent].Relative(pose);
            t.localPosition = local.position;
            t.localRotation = local.rotation;
            poses[t] = pose;
            if (bodyPart is { } bp)
                parts.Add(t.gameObject.AddComponent<DuvirerPart>(d =>
                {
                    d.mannequinName = BaseMannequinName;
                    d.isBaseArmature = true;
                    d.bodyPart = bp;
                }));
            return t;
        }

        var hip = Bone("jnt_hip", "hip", root.transform, DuvirerPart.BodyPart.hip);
        var abs = Bone("jnt_abs", "abs", hip, DuvirerPart.BodyPart.abs);
        var chest = Bone("jnt_chest", "chest", abs, DuvirerPart.BodyPart.chest);
        Bone("jnt_clavicle.l", "clavicle.l", chest, DuvirerPart.BodyPart.clavicleL);
        Bone("jnt_clavicle.r", "clavicle.r", chest, DuvirerPart.BodyPart.clavicleR);
        Bone("jnt_neck", "neck", chest, DuvirerPart.BodyPart.neck);
        // The head hangs from the chest beside the neck, not below it, so turning the neck bone
        // does not carry the head along.
        Bone("jnt_head", "head", chest, DuvirerPart.BodyPart.head);
        foreach (var (s, upper, fore, hand) in new[]
                 {
                     ("l", DuvirerPart.BodyPart.upperArmL, DuvirerPart.BodyPart.foreArmL, DuvirerPart.BodyPart.handL),
                     ("r", DuvirerPart.BodyPart.upperArmR, DuvirerPart.BodyPart.foreArmR, DuvirerPart.BodyPart.handR),
                 })
        {
            var u = Bone("jnt_upperArm." + s, "upperArm." + s, chest, upper);
            var f = Bone("jnt_foreArm." + s, "foreArm." + s, u, fore);
            Bone("jnt_base_hand." + s, "hand." + s, f, hand);
        }
        foreach (var (s, upper, shin, foot) in new[]
                 {
                     ("l", DuvirerPart.BodyPart.upperLegL, DuvirerPart.BodyPart.shinL, DuvirerPart.BodyPart.footL),
                     ("r", DuvirerPart.BodyPart.upperLegR, DuvirerPart.BodyPart.shinR, DuvirerPart.BodyPart.footR),
                 })
        {
            var u = Bone("jnt_upperLeg." + s, "upperLeg." + s, hip, upper);
            var sh = Bone("jnt_shin." + s, "shin." + s, u, shin);
            var f = Bone("jnt_foot." + s, "foot." + s, sh, foot);
            Bone("jnt_ball." + s, "ball." + s, f, null);
        }

        // Runs last because a bone's children are created after the bone itself; inside Bone the
        // hierarchy below it would still be empty.
        foreach (var part in parts)
            part.directChildJoints = ShellRules.BaseChildJoints(part.transform);
        return root;
    }
}
