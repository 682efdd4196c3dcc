using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Workshop;

/// <summary>The workshop controller. Its skeleton fit makes the base bones follow swapped or scaled shell pieces.</summary>
public class DuvirerCustomization : Component
{
    /// <summary>Fits every base bone's children to its shell twin's joints, except the chest's neck and clavicles and the hands.</summary>
    public static void AdaptBaseSkeletonToShellEdit(DuvirerBaseArmature duvirerBaseArmature)
    {
        foreach (var part in duvirerBaseArmature.duvirerBaseParts)
        {
            if (part.bodyPart is DuvirerPart.BodyPart.neck or DuvirerPart.BodyPart.clavicleL or DuvirerPart.BodyPart.clavicleR
                && part.transform.parent is not null
                && part.transform.parent.name.Contains("chest", StringComparison.Ordinal))
                continue;
            if (part.bodyPart is DuvirerPart.BodyPart.handL or DuvirerPart.BodyPart.handR)
                continue;
            MatchDirectChildBaseJointsToShellJoints(part);
        }
    }

    /// <summary>Moves each child bone (position only) onto the twin piece's joint of the same index.</summary>
    public static void MatchDirectChildBaseJointsToShellJoints(DuvirerPart basePart)
    {
        var twin = basePart.respectiveTwinBodyPart;
        if (twin == null)
            return;
        var shell = twin!.GetComponent<DuvirerPart>();
        if (shell is null || shell.directChildJoints.Count == 0)
            return;
        for (int i = 0; i < basePart.directChildJoints.Count && i < shell.directChildJoints.Count; i++)
        {
            var bone = basePart.directChildJoints[i];
            var joint = shell.directChildJoints[i];
            if (bone == null || joint == null)
                continue;
            bone.position = joint.position;
        }
    }
}
