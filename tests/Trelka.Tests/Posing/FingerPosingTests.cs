using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Stages;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Posing;

/// <summary>Finger posing driven with the mouse on the real posing stage: the hand diagram, the curl drag, the hinges and the exit.</summary>
[Collection("System")]
public sealed class FingerPosingTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private HandPosing Manager => stage.Main.GetComponent<HandPosing>()!;

    private SceneObject Panel => Manager.handPosingPanel!;

    private static Vector2 Centre(string name)
    {
        var r = SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect;
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    /// <summary>Moves onto a control, clicks it, and leaves it, as a hand on a mouse does.</summary>
    private void ClickControl(string name)
    {
        var at = Centre(name);
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
    }

    private Transform Joint(string name, string side) =>
        stage.Mannequin.GetComponentsInChildren<Transform>(true).First(t => t.name == name + side);

    private static Image ButtonImage(FingerParts part) => SceneObject.Find("Joint_" + part)!.GetComponent<Image>()!;

    /// <summary>Selects the hand with a click (the hand-pose panel slides in) and presses the panel's finger-posing button.</summary>
    private void OpenFingerPosing(BodyPart hand)
    {
        stage.Select(hand);
        stage.Step(45);
        ClickControl(FingerPosingPanel.StartButtonName);
        stage.Step(2);
        Assert.True(Panel.activeSelf);
    }

    [Fact]
    public void Joint_buttons_select_with_clicks_and_the_palm_never_joins_the_fingers()
    {
        OpenFingerPosing(BodyPart.handR);
        Assert.Equal(".r", Manager.side);
        Assert.Equal(SelectionStates.FingerPosingNavigation, selectionState);

        ClickControl("Joint_index1");
        ClickControl("Joint_mid2");
        Assert.Equal(new[] { "jnt.shell.index.001.r", "jnt.shell.mid.002.r" }, Manager.selectedfingers.Select(j => j.name));
        Assert.Equal(SelectionStates.FingersPosing, selectionState);
        Assert.Equal(HandPosing.SelectedColor.r, ButtonImage(FingerParts.index1).color.r);

        // The palm with fingers selected: the palm alone.
        ClickControl("Joint_palm");
        Assert.Equal(new[] { "jnt_base_hand.r" }, Manager.selectedfingers.Select(j => j.name));
        Assert.Equal(HandPosing.UnselectedColor.r, ButtonImage(FingerParts.index1).color.r);
        // A finger while the palm is selected: the palm drops out.
        ClickControl("Joint_ring");
        Assert.Equal(new[] { "jnt.shell.ring.r" }, Manager.selectedfingers.Select(j => j.name));
        ClickControl("Joint_ring");
        Assert.Empty(Manager.selectedfingers);
        Assert.Equal(SelectionStates.FingerPosingNavigation, selectionState);

        // The palm pressed twice: selected alone, then nothing.
        ClickControl("Joint_palm");
        ClickControl("Joint_palm");
        Assert.Empty(Manager.selectedfingers);
        Assert.Equal(SelectionStates.FingerPosingNavigation, selectionState);
        Assert.Equal(1f, ButtonImage(FingerParts.palm).color.a);
    }

    [Fact]
    public void A_press_between_buttons_acts_on_the_nearest_one()
    {
        OpenFingerPosing(BodyPart.handL);
        Assert.Equal(".l", Manager.side);
        var tip = Centre("Joint_thumb2");
        var mid = Centre("Joint_thumb1");
        // Just beyond the tip button, away from the thumb's middle joint.
        var at = tip + Vector2.Normalize(tip - mid) * 20f;
        Assert.True(Vector2.Distance(at, mid) > 40f);
        var tipRect = SceneObject.Find("Joint_thumb2")!.GetComponent<RectTransform>()!.screenRect;
        Assert.False(tipRect.Contains(at));
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
        Assert.Equal(new[] { "jnt.shell.thumb.002.l" }, Manager.selectedfingers.Select(j => j.name));
    }

    [Fact]
    public void A_drag_curls_every_selected_joint_alike_about_its_hinge_and_adds_one_undo_step()
    {
        OpenFingerPosing(BodyPart.handR);
        ClickControl("Joint_index1");
        ClickControl("Joint_index2");
        var middle = Joint("jnt.shell.index.001", ".r");
        var tip = Joint("jnt.shell.index.002", ".r");
        var rest = (middle.localRotation, tip.localRotation);
        int steps = UndoRedo.history.Count;

        var from = new Vector2(300f, 500f);
        stage.Drag(from, from + new Vector2(0f, -120f), 6);
        stage.Step(2);

        float turned = Quat.Angle(rest.Item1, middle.localRotation);
        Assert.True(turned > 10f, $"the middle joint turned {turned} degrees");
        // Both joints took the same turn, and both stayed on their own z axis.
        Assert.InRange(MathF.Abs(Quat.Angle(rest.Item2, tip.localRotation) - turned), 0f, 0.5f);
        foreach (var joint in new[] { middle, tip })
        {
            var e = joint.localEulerAngles;
            Assert.True(MathF.Abs(e.X) < 1e-3f && MathF.Abs(e.Y) < 1e-3f, $"{joint.name} left its hinge: {e}");
        }
        Assert.Equal(steps + 1, UndoRedo.history.Count);

        // A press held and released without a turn adds no step (a short click would be a tap, which leaves the mode).
        stage.Input.MoveMouse(from);
        stage.Step();
        stage.Input.Press(0);
        stage.Step(10);
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(steps + 1, UndoRedo.history.Count);
        // A second curl, then the undo brings back the first.
        var once = middle.localRotation;
        stage.Drag(from, from + new Vector2(0f, -80f), 4);
        stage.Step(2);
        Assert.True(Quat.Angle(once, middle.localRotation) > 5f);
        ClickControl("Button_undo");
        stage.Step(2);
        Assert.True(Quat.Angle(once, Joint("jnt.shell.index.001", ".r").localRotation) < 0.5f);
    }

    [Fact]
    public void Opening_twice_locks_each_hinge_once_and_a_click_in_the_scene_closes_the_mode()
    {
        OpenFingerPosing(BodyPart.handL);
        ClickControl(FingerPosingPanel.ExitButtonName);
        Assert.False(Panel.activeSelf);
        Assert.Equal(SelectionStates.RotationAndTranslation, selectionState);
        ClickControl(FingerPosingPanel.StartButtonName);
        stage.Step(2);
        Assert.True(Panel.activeSelf);

        var hand = stage.Bone(BodyPart.handL).GetComponent<Trelka.Mannequin.DuvirerPart>()!.respectiveTwinBodyPart!.transform;
        var locked = hand.GetComponentsInChildren<JointAxisLock>(true).Select(l => l.name).ToArray();
        var hinges = Enumerable.Range(0, 16).Where(i => HandPosing.IsHinge((FingerParts)i)).Select(i => HandPosing.JointNames[i] + ".l");
        Assert.Equal(hinges.Order(), locked.Order());
        Assert.DoesNotContain("jnt.shell.thumb.001.l", locked);

        ClickControl("Joint_mid");
        stage.Click(stage.EmptySpot);
        Assert.False(Panel.activeSelf);
        Assert.Empty(Manager.selectedfingers);
        Assert.Equal(SelectionStates.RotationAndTranslation, selectionState);
        Assert.True(selectedJoint == stage.Bone(BodyPart.handL).gameObject, "the tap that closed the mode also changed the selection");
    }
}
