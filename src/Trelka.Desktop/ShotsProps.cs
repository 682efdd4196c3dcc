using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Desktop;

// The props' pictures.
internal sealed partial class Shots
{
    private void Seconds(float seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
            host.StepFrame();
    }

    /// <summary>The props panel slid out, its catalogue of picture buttons showing.</summary>
    private void PropsPanelOpen()
    {
        Click(Centre("PropButton"));
        Seconds(1.3f);
    }

    /// <summary>A chair from the catalogue put in the world with a click on empty space.</summary>
    private void PickIntoWorld(string prop, Vector2 emptySpot)
    {
        Click(Centre("PropButton"));
        Seconds(1.3f);
        Click(Centre("PropButton_" + prop));
        Seconds(1.2f);
        Click(emptySpot);
    }

    /// <summary>The figure sits on a chair and holds an upright staff with both hands, stuck to it magnetically.</summary>
    private void SittingWithStaff()
    {
        var manager = EngineObject.FindFirstObjectByType<Prop_manager>()!;
        PickIntoWorld("Chair", Px(1100f, 600f));
        var armature = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;
        Transform Bone(BodyPart part) => armature.GetComponentsInChildren<DuvirerPart>().First(p => p.isBaseArmature && p.bodyPart == part).transform;

        // Sit: the hip over the seat, thighs forward, shins down.
        var chair = PropStageFind("Chair");
        var seat = chair.transform.position + new Vector3(0f, 0.47f, 0f);
        var hip = Bone(BodyPart.hip);
        hip.position = new Vector3(hip.position.X, seat.Y + 0.1f, seat.Z + 0.02f);
        foreach (var (thigh, shin) in new[] { (BodyPart.upperLegL, BodyPart.shinL), (BodyPart.upperLegR, BodyPart.shinR) })
        {
            var t = Bone(thigh);
            t.rotation = Quat.FromToRotation(t.up, Vector3.Normalize(new Vector3(0f, -0.05f, 1f))) * t.rotation;
            var s = Bone(shin);
            s.rotation = Quat.FromToRotation(s.up, Vector3.Normalize(new Vector3(0f, -1f, -0.08f))) * s.rotation;
        }
        Frames(3);

        // A staff spawned on the right hand, made magnetic, stood upright in front of the knees.
        MainLogic.Deselect();
        Click(Centre("PropButton"));
        Seconds(1.3f);
        Click(Centre("PropButton_Staff"));
        Seconds(1.2f);
        Click(Spot(BodyPart.handR));
        var staff = PropStageFind("Staff");
        manager.ToggleMagneticMode(staff);
        staff.transform.SetPositionAndRotation(new Vector3(0f, 0.8f, 0.12f), Quat.AngleAxis(-90f, Vector3.UnitX));
        Frames(2);

        // Both hands reach for it; once they touch, the magnets hold them there.
        foreach (var (hand, height) in new[] { (BodyPart.handR, 0.78f), (BodyPart.handL, 0.98f) })
        {
            var h = Bone(hand);
            var ready = h.GetComponent<IkReady>()!;
            ready.IKcontroller!.position = new Vector3(hand == BodyPart.handR ? 0.03f : -0.03f, height, 0.1f);
            h.GetComponent<LockJointOrientation>()!.LockThisJoint();
            if (ready.inverseKinematics is not null)
                ready.inverseKinematics.m_operative = true;
        }
        Frames(10);
        MainLogic.Deselect();
        // A quarter turn of the view, so the grip shows from the side.
        Drag(Px(1150f, 250f), Px(1000f, 250f), release: true, 0);
        MainLogic.Deselect();
        Frames(5);
        Console.WriteLine($"staff magnets: {staff.magnets.Count}");
    }

    /// <summary>A magnetic block under the right foot, lifted and drawn forward: the foot stays on it and the leg bends.</summary>
    private void FootOnMagneticBlock()
    {
        var manager = EngineObject.FindFirstObjectByType<Prop_manager>()!;
        PickIntoWorld("Block", Px(1100f, 600f));
        var block = PropStageFind("Block");
        var armature = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;
        var foot = armature.GetComponentsInChildren<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == BodyPart.footR).GetComponent<Collider>()!.bounds;
        var col = block.propMainCollider!;
        // Off to the side, so only the right foot stands on it.
        var side = foot.center.X < 0f ? -1f : 1f;
        block.transform.position += new Vector3(foot.center.X + side * (col.bounds.extents.X - foot.extents.X), foot.min.Y + foot.extents.Y * 0.5f - col.bounds.extents.Y, foot.center.Z) - col.bounds.center;
        MainLogic.Deselect();
        Frames(2);
        manager.ToggleMagneticMode(block);
        MainLogic.Deselect();
        Frames(3);
        for (int i = 0; i < 16; i++)
        {
            block.transform.position += new Vector3(0f, 0.02f, 0.012f);
            Frames(1);
        }
        Frames(10);
        // A turn of the view, so the bent leg shows from the side.
        Drag(Px(1150f, 250f), Px(1020f, 250f), release: true, 0);
        MainLogic.Deselect();
        Frames(5);
        Console.WriteLine($"foot holds the block: {armature.footR?.GetComponent<MagneticProp>()?.Holding}");
    }

    private static Prop_logic PropStageFind(string name) =>
        EngineObject.FindObjectsByType<Prop_logic>().Last(p => !p.gameObject.IsTemplate && p.gameObject.name == name);
}
