using System.Collections;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Posing;

// The mirror button: the selected part's mannequin takes its mirrored pose, its pins set again at the end of the frame.
public partial class MainLogic
{
    public void _ButtonMirrorPose()
    {
        var armature = selectedDuvirerPart ? selectedDuvirerPart.GetComponentInParent<DuvirerBaseArmature>() : null;
        if (armature is null)
            return;
        MirrorPose.Mirror(armature);
        StartSequence(ReLockAfterMirror());
    }

    private static IEnumerator ReLockAfterMirror()
    {
        yield return Wait.EndOfFrame;
        var armature = selectedDuvirerPart ? selectedDuvirerPart.GetComponentInParent<DuvirerBaseArmature>() : null;
        if (armature is not null)
            MirrorPose.ReLockParts(armature);
        Scenes.UndoRedo.AddToHistory();
    }
}
