using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// One archetype as a single rigged model, the form a modeller hands the splitter: an object named
/// after the archetype holding one joint tree (each piece's joint where its parent piece's
/// attachment joint was) and every piece's mesh, skinned to that tree. Made from the archetype's
/// own piece templates at rest, with no labels, containers or piece colliders.
/// </summary>
public static class WholeModel
{
    /// <summary>The pieces from the root outward, so every piece's attachment is in the model before the piece.</summary>
    private static readonly DuvirerPart.BodyPart[] Order =
    {
        DuvirerPart.BodyPart.hip, DuvirerPart.BodyPart.abs, DuvirerPart.BodyPart.chest, DuvirerPart.BodyPart.head,
        DuvirerPart.BodyPart.upperArmL, DuvirerPart.BodyPart.foreArmL, DuvirerPart.BodyPart.handL,
        DuvirerPart.BodyPart.upperLegL, DuvirerPart.BodyPart.shinL, DuvirerPart.BodyPart.footL,
        DuvirerPart.BodyPart.upperArmR, DuvirerPart.BodyPart.foreArmR, DuvirerPart.BodyPart.handR,
        DuvirerPart.BodyPart.upperLegR, DuvirerPart.BodyPart.shinR, DuvirerPart.BodyPart.footR,
    };

    /// <summary>The archetype's model, a new object of the stage.</summary>
    public static SceneObject Assemble(string archetype)
    {
        ContentLibrary.RegisterAll();
        var root = new SceneObject(archetype);
        foreach (var part in Order)
        {
            var template = ContentLibrary.PieceTemplate(archetype, part);
            var piece = EngineObject.Instantiate(template);
            var joint = piece.transform.GetChild(0);
            var meshes = piece.transform.Children.Where(t => t.name.StartsWith("geo.", StringComparison.Ordinal)).ToList();
            // The meshes ride with the joint while it moves into the model, then hang from the root.
            foreach (var m in meshes)
                m.SetParent(joint, true);
            var attachment = Attachment(root.transform, joint.name);
            if (attachment is null)
            {
                joint.SetParent(root.transform, true);
            }
            else
            {
                joint.SetParent(attachment.parent, false);
                joint.localPosition = attachment.localPosition;
                joint.localRotation = attachment.localRotation;
                joint.localScale = attachment.localScale;
                joint.SetSiblingIndex(attachment.GetSiblingIndex());
                foreach (var child in attachment.Children.ToList())
                    child.SetParent(joint, true);
                EngineObject.DestroyImmediate(attachment.gameObject);
            }
            foreach (var m in meshes)
                m.SetParent(root.transform, true);
            EngineObject.DestroyImmediate(piece);
        }
        foreach (var label in root.GetComponentsInChildren<DuvirerPart>(true))
            EngineObject.DestroyImmediate(label);
        return root;
    }

    /// <summary>Where a piece's joint goes: its parent piece's "att_" joint, or the parent's own joint of that name (the chest's head).</summary>
    private static Transform? Attachment(Transform root, string jointName)
    {
        var attName = jointName.Replace("jnt.shell.", "jnt.shell.att_", StringComparison.Ordinal);
        var all = root.GetComponentsInChildren<Transform>(true);
        return all.FirstOrDefault(t => t.name == attName) ?? all.FirstOrDefault(t => t.name == jointName);
    }
}
