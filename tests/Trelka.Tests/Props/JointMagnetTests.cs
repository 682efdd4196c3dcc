using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Scenes;
using Trelka.Tests.Posing;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Tests.Props.PropStage;

namespace Trelka.Tests.Props;

/// <summary>The joints' own magnets: a foot on a magnetic block, a hand on a bar, reached by the mouse.</summary>
[Collection("System")]
public sealed class JointMagnetTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose()
    {
        SceneFileJobs.Flush();
        stage.Dispose();
    }

    private static bool Near(Vector3 a, Vector3 b, float tolerance) => Vector3.Distance(a, b) < tolerance;

    private MagneticProp MagnetOf(BodyPart part) => stage.Bone(part).GetComponent<MagneticProp>()!;

    private ParentConstraint ConstraintOf(BodyPart part) =>
        stage.Bone(part).GetComponent<IkReady>()!.IKcontroller!.GetComponent<ParentConstraint>()!;

    /// <summary>A block placed in the world by the mouse, then set so its top sinks a little into the right foot.</summary>
    private Prop_logic BlockUnderRightFoot()
    {
        Pick(stage, "Block");
        ClickAt(stage, stage.EmptySpot);
        var block = StageProps().Single();
        var foot = stage.Piece(BodyPart.footR).bounds;
        float half = block.propMainCollider!.bounds.extents.Y;
        block.transform.position += new Vector3(foot.center.X, foot.min.Y + foot.extents.Y * 0.5f - half, foot.center.Z) - block.propMainCollider.bounds.center;
        MainLogic.Deselect();
        stage.Step();
        return block;
    }

    /// <summary>Selects the prop with a click on it (unless it is selected) and clicks one of its tool buttons.</summary>
    private void PropTool(Prop_logic prop, SceneObject button)
    {
        if (MainLogic.selectedPropLogic != prop)
            ClickAt(stage, PropSpot(prop));
        Assert.True(MainLogic.selectedPropLogic == prop, $"{MainLogic.selectedJoint?.name} is selected");
        if (!button.activeSelf)
            ClickAt(stage, Centre("PropButton"));
        Assert.True(button.activeSelf, button.name + " is not shown");
        ClickAt(stage, Centre(button.name));
    }

    /// <summary>A pixel over the prop where no body part is in front: along its longest side, away from the middle.</summary>
    private Vector2 PropSpot(Prop_logic prop)
    {
        var b = prop.propMainCollider!.bounds;
        var e = b.extents;
        var along = e.X >= e.Y && e.X >= e.Z ? new Vector3(e.X, 0f, 0f) : e.Y >= e.Z ? new Vector3(0f, e.Y, 0f) : new Vector3(0f, 0f, e.Z);
        foreach (var at in new[] { b.center, b.center + along * 0.7f, b.center - along * 0.7f })
        {
            var spot = stage.ScreenOf(at);
            if (Physics.Raycast(stage.Camera.ScreenPointToRay(spot), out var hit) && hit.collider.GetComponentInParent<Prop_logic>() == prop)
                return spot;
        }
        Assert.Fail(prop.name + " is covered");
        return default;
    }

    private void MagneticButton(Prop_logic prop) => PropTool(prop, Manager.magneticButton!);

    [Fact]
    public void A_foot_on_a_magnetic_block_goes_along_lets_go_while_selected_and_when_magnetic_mode_ends()
    {
        var block = BlockUnderRightFoot();
        var magnet = MagnetOf(BodyPart.footR);
        var constraint = ConstraintOf(BodyPart.footR);
        Assert.False(magnet.Holding);
        var joint = stage.Bone(BodyPart.footR);

        // The block was not magnetic when it came; switched on by the mouse, the touching foot takes hold.
        MagneticButton(block);
        Assert.True(block.magnetic);
        MainLogic.Deselect();
        stage.Step(2);
        Assert.True(magnet.Holding);
        Assert.True(magnet.propCol == block.propMainCollider);
        Assert.True(constraint.constraintActive);
        Assert.True(constraint.GetSource(0).sourceTransform == block.propMainCollider!.transform);
        Assert.Equal(1f, constraint.GetSource(0).weight);
        var pin = stage.Bone(BodyPart.footR).GetComponent<LockJointOrientation>()!;
        Assert.True(pin.locked);
        Assert.Same(pin.magnetSprite, pin.image!.sprite);

        // Moving the block carries the foot's target at the same place relative to the block, and the foot after it.
        var target = constraint.transform;
        var offset = target.position - block.transform.position;
        var footStart = joint.position;
        for (int i = 0; i < 8; i++)
        {
            block.transform.position += new Vector3(0.012f, 0.006f, 0f);
            stage.Step();
        }
        Assert.True(Near(block.transform.position + offset, target.position, 2e-3f), $"target {target.position}, block {block.transform.position}");
        Assert.True(Vector3.Distance(footStart, joint.position) > 0.05f, "the foot did not follow");

        // While the foot is selected the constraint lets it be; deselected, it holds again.
        // A pinned foot's click selects its target.
        ClickAt(stage, stage.SpotOn(BodyPart.footR));
        Assert.True(MainLogic.selectedJoint == target.gameObject, $"{MainLogic.selectedJoint?.name} is selected");
        Assert.False(constraint.constraintActive);
        stage.Step();
        Assert.False(constraint.constraintActive);
        // Dragged by the mouse (the middle button moves a target) and let go, the target's new place is measured against the block.
        var before = magnet.offsetPosFromProp;
        var from = stage.ScreenOf(target.position);
        stage.Drag(from, from + new Vector2(-40f, 25f), 6, 2);
        Assert.False(constraint.constraintActive);
        var col = block.propMainCollider.transform;
        var measured = Vector3.Transform(joint.position - col.position, Quaternion.Inverse(col.rotation));
        Assert.True(Vector3.Distance(before, magnet.offsetPosFromProp) > 0.01f, $"the offset stayed {before}");
        Assert.True(Near(measured, magnet.offsetPosFromProp, 1e-3f), $"{magnet.offsetPosFromProp} for {measured}");
        ClickAt(stage, stage.EmptySpot);
        stage.Step();
        Assert.True(constraint.constraintActive);

        // Magnetic mode off by the mouse: the constraint goes inactive and the foot stays when the block moves on.
        MagneticButton(block);
        Assert.False(block.magnetic);
        stage.Step(2);
        Assert.False(magnet.Holding);
        Assert.False(constraint.constraintActive);
        Assert.Same(pin.lockSprite, pin.image.sprite);
        var left = target.position;
        block.transform.position += new Vector3(0.03f, 0f, 0f);
        stage.Step(2);
        Assert.True(Near(left, target.position, 1e-3f), $"target moved from {left} to {target.position}");
    }

    [Fact]
    public void A_contact_that_begins_with_nothing_held_measures_from_half_way_a_later_one_from_the_joint()
    {
        var block = BlockUnderRightFoot();
        MagneticButton(block);
        MainLogic.Deselect();
        stage.Step(2);
        var magnet = MagnetOf(BodyPart.footR);
        var joint = stage.Bone(BodyPart.footR);
        var col = block.propMainCollider!;
        Assert.False(magnet.attract);

        // Straight from the contact's rules: with attract set, the offset is taken half-way to the point.
        var point = joint.position + new Vector3(0f, -0.1f, 0.02f);
        magnet.ContactEnds();
        Assert.True(magnet.attract);
        magnet.ContactBegins(col, point);
        var half = Vector3.Transform((point + joint.position) / 2f - col.transform.position, Quaternion.Inverse(col.transform.rotation));
        Assert.True(Near(half, magnet.offsetPosFromProp, 1e-5f), $"{magnet.offsetPosFromProp} for {half}");
        magnet.ContactContinues(col);
        Assert.False(magnet.attract);
        magnet.ContactBegins(col, point);
        var fromJoint = Vector3.Transform(joint.position - col.transform.position, Quaternion.Inverse(col.transform.rotation));
        Assert.True(Near(fromJoint, magnet.offsetPosFromProp, 1e-5f));
        // The pin is forced late in that frame, then the request is gone.
        Assert.True(magnet.lockInLateUpdate);
        stage.Step();
        Assert.False(magnet.lockInLateUpdate);
        Assert.True(joint.GetComponent<LockJointOrientation>()!.locked);
    }

    [Fact]
    public void A_hand_on_a_magnetic_bar_follows_it_is_let_go_when_the_bar_is_deleted_and_undo_brings_the_bar_back()
    {
        Pick(stage, "Bar");
        ClickAt(stage, stage.EmptySpot);
        var bar = StageProps().Single();
        // The bar is put through the palm.
        bar.transform.position += stage.Piece(BodyPart.handR).bounds.center - bar.propMainCollider!.bounds.center;
        stage.Step();
        MagneticButton(bar);
        MainLogic.Deselect();
        stage.Step(2);
        var magnet = MagnetOf(BodyPart.handR);
        var constraint = ConstraintOf(BodyPart.handR);
        var hand = stage.Bone(BodyPart.handR);
        Assert.True(magnet.Holding, $"the hand holds no prop: {magnet.propCol?.name} {magnet.prop_Logic?.name} {bar.magnets.Count} {string.Join(",", bar.magnets.Select(m => m.magneticBodyPart.name))} {bar.magnetic}");
        Assert.True(constraint.constraintActive);
        // Both magnets hold the hand: the prop's own and the joint's.
        Assert.Single(bar.magnets);

        var handStart = hand.position;
        for (int i = 0; i < 8; i++)
        {
            bar.transform.position += new Vector3(-0.01f, 0.01f, 0.01f);
            stage.Step();
        }
        Assert.True(Vector3.Distance(handStart, hand.position) > 0.05f, "the hand did not follow");

        // The trash button, clicked, lets the joint go at once: no source, constraint off, pin off.
        PropTool(bar, Manager.trashButton!);
        stage.Step();
        Assert.Empty(StageProps());
        Assert.False(magnet.Holding);
        Assert.False(constraint.constraintActive);
        Assert.True(constraint.GetSource(0).sourceTransform is null);
        Assert.False(hand.GetComponent<LockJointOrientation>()!.locked);

        stage.Host.StepSeconds(0.3f);
        ClickAt(stage, Centre("Button_undo"));
        stage.Host.StepSeconds(0.7f);
        var back = Assert.Single(StageProps());
        Assert.Equal("Bar", back.name);
        Assert.True(back.magnetic);
    }

    [Fact]
    public void A_saved_scene_with_a_foot_on_a_magnetic_block_holds_it_again_once_loaded()
    {
        var block = BlockUnderRightFoot();
        MagneticButton(block);
        MainLogic.Deselect();
        stage.Step(2);
        Assert.True(MagnetOf(BodyPart.footR).Holding);
        var manager = PosingSceneManager.instance!;
        manager.SaveSceneToFile("footOnBlock");
        SceneFileJobs.Flush();

        Assert.True(manager.LoadPosingSceneFromDirectory(manager.persistentDataPath + "/Scenes/footOnBlock.json"));
        // The magnetic state comes back half a second after the rebuild; the touching foot then takes hold.
        stage.Host.StepSeconds(0.8f);
        var loaded = StageProps().Single();
        Assert.True(loaded.magnetic);
        var magnet = MagnetOf(BodyPart.footR);
        Assert.True(magnet.Holding, "the loaded foot holds nothing");
        Assert.True(magnet.propCol == loaded.propMainCollider);
        var joint = stage.Bone(BodyPart.footR);
        var footStart = joint.position;
        for (int i = 0; i < 8; i++)
        {
            loaded.transform.position += new Vector3(0.012f, 0.006f, 0f);
            stage.Step();
        }
        Assert.True(Vector3.Distance(footStart, joint.position) > 0.05f, "the loaded foot did not follow");
    }
}
