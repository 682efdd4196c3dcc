using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Posing;

/// <summary>
/// A small two-layer figure: base bones with their body parts, each carrying its shell piece (a
/// container with a box collider and a skinned mesh object) as its last child. The right hand is
/// held in front of the chest, so one ray passes through the hand and then the chest.
/// </summary>
public static class Figure
{
    public static DuvirerBaseArmature Build(Transform container)
    {
        var root = new SceneObject("manCont_Figure_1");
        root.transform.SetParent(container, false);
        var armature = root.AddComponent<DuvirerBaseArmature>();

        var hip = Bone(root.transform, "jnt_hip", DuvirerPart.BodyPart.hip, new Vector3(0f, 1f, 0f), new Vector3(0.36f, 0.2f, 0.2f));
        var abs = Bone(hip, "jnt_abs", DuvirerPart.BodyPart.abs, new Vector3(0f, 0.2f, 0f), new Vector3(0.3f, 0.2f, 0.2f));
        var chest = Bone(abs, "jnt_chest", DuvirerPart.BodyPart.chest, new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.3f, 0.2f));
        var upperArm = Bone(chest, "jnt_upperArm.r", DuvirerPart.BodyPart.upperArmR, new Vector3(-0.25f, 0.1f, 0f), new Vector3(0.08f, 0.08f, 0.08f));
        var foreArm = Bone(upperArm, "jnt_foreArm.r", DuvirerPart.BodyPart.foreArmR, new Vector3(0f, 0f, 0.2f), new Vector3(0.08f, 0.08f, 0.08f));
        Bone(foreArm, "jnt_base_hand.r", DuvirerPart.BodyPart.handR, new Vector3(0.25f, -0.1f, 0.2f), new Vector3(0.12f, 0.12f, 0.06f));
        return armature;
    }

    private static Transform Bone(Transform parent, string name, DuvirerPart.BodyPart part, Vector3 localPosition, Vector3 pieceSize)
    {
        var bone = new SceneObject(name);
        bone.transform.SetParent(parent, false);
        bone.transform.localPosition = localPosition;
        bone.AddComponent<DuvirerPart>(p =>
        {
            p.bodyPart = part;
            p.isBaseArmature = true;
            p.mannequinName = "Figure";
        });

        var piece = new SceneObject("cont.jnt.shell." + part);
        piece.transform.SetParent(bone.transform, false);
        piece.AddComponent<DuvirerPart>(p =>
        {
            p.bodyPart = part;
            p.isBaseArmature = false;
            p.mannequinName = "Figure";
        });
        piece.AddComponent<BoxCollider>(b => b.size = pieceSize);
        var mesh = new SceneObject("geo.shell." + part);
        mesh.transform.SetParent(piece.transform, false);
        mesh.AddComponent<SkinnedMeshRenderer>();
        return bone.transform;
    }
}
