using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Tests.Content;
using Trelka.Tests.Posing;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Mannequin;

/// <summary>The toes every built-in foot carries: reached through their icon, curled with the mouse, kept by a scene.</summary>
[Collection("System")]
public sealed class BuiltInToesTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose()
    {
        SceneFileJobs.Flush();
        stage.Dispose();
    }

    private ExtraPart Toes(string side) =>
        Assert.Single(stage.Mannequin.GetComponentsInChildren<ExtraPart>(), e => e.name == "toes." + side);

    /// <summary>The toes' drawn middle: the tap target's centre, carried by the toes.</summary>
    private static Vector3 Middle(ExtraPart toes) => toes.col!.bounds.center;

    [Fact]
    public void Every_archetype_carries_toes_in_both_feet_that_move_the_toe_block_alone()
    {
        foreach (var archetype in ArchetypeProportions.All)
            foreach (var part in new[] { BodyPart.footL, BodyPart.footR })
            {
                var side = Pieces.Side(part);
                var foot = Pieces.Template(archetype.name, part);
                var toes = Assert.Single(foot.GetComponentsInChildren<ExtraPart>(true));
                Assert.Equal("toes." + side, toes.name);
                Assert.Equal("jnt.shell.ball." + side, toes.transform.parent!.name);
                Assert.NotNull(toes.extraControllerIcon);
                var renderer = foot.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
                Assert.Same(renderer, toes.skinnedMesh4Outline);
                Assert.Same(toes.transform, renderer.bones[2]);

                // The heel stays with the foot, the tip goes with the toes, and the tap target sits
                // among the vertices the toes carry.
                var mesh = renderer.sharedMesh!;
                var weights = mesh.boneWeights;
                var forward = foot.transform.InverseTransformDirection(toes.transform.up);
                var along = mesh.vertices.Select(v => Vector3.Dot(v, forward)).ToArray();
                int heel = Array.IndexOf(along, along.Min()), tip = Array.IndexOf(along, along.Max());
                Assert.Equal((0, 1f), (weights[heel].boneIndex0, weights[heel].weight0));
                Assert.Equal((2, 1f), (weights[tip].boneIndex0, weights[tip].weight0));
                var carried = mesh.vertices.Where((_, i) => weights[i].boneIndex0 == 2 && weights[i].weight0 == 1f).ToList();
                Assert.NotEmpty(carried);
                var low = carried.Aggregate(Vector3.Min);
                var high = carried.Aggregate(Vector3.Max);
                var target = (SphereCollider)toes.GetComponent<Collider>()!;
                var centre = foot.transform.InverseTransformPoint(toes.transform.TransformPoint(target.center));
                Assert.True(centre == Vector3.Clamp(centre, low, high), $"{archetype.name} {side}: the tap target at {centre} is off the toes {low}..{high}");

                // The toe contacts grounding stands on bend and curl with the toes.
                Assert.Contains(toes.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("shell.sole", StringComparison.Ordinal));
            }
    }

    [Fact]
    public void Selecting_a_foot_then_clicking_its_toes_icon_selects_the_toes_and_a_drag_curls_them()
    {
        var right = Toes("r");
        var left = Toes("l");
        stage.Step();
        Assert.Null(right.instacedExtraControllerIcon);
        stage.Select(BodyPart.footR);
        stage.Step();
        // Only the selected foot's toes take clicks and show an icon.
        Assert.Null(left.instacedExtraControllerIcon);
        Assert.False(left.col!.enabled);
        var at = ExtraPartSteps.ClickIcon(stage, right);
        Assert.True(Vector2.Distance(stage.ScreenOf(Middle(right)), at) < 1f);
        Assert.Same(right.gameObject, MainLogic.selectedJoint);
        Assert.Equal(BodyPart.footR, MainLogic.selectedDuvirerPart!.bodyPart);

        var foot = stage.Bone(BodyPart.footR);
        var footTurn = foot.rotation;
        var ankle = foot.position;
        var middle = Middle(right);
        var rest = right.transform.localRotation;
        // The drag starts on nothing, beside the shins and above the bottom panels that the feet reach into.
        var from = at + new Vector2(-80f, 150f);
        Assert.Empty(Physics.RaycastAll(stage.Camera.ScreenPointToRay(from)));
        stage.Drag(from, from + new Vector2(0f, -60f), 6);
        var curled = Quat.Angle(rest, right.transform.localRotation);
        Assert.True(curled > 5f, $"the toes turned {curled} degrees");
        // The toes turn about the ball of the foot, across the foot: their middle moves up or down
        // and hardly sideways, while the foot itself and the other foot's toes stay put.
        var moved = Middle(right) - middle;
        Assert.True(MathF.Abs(moved.Y) > 0.005f && MathF.Abs(moved.X) < MathF.Abs(moved.Y) / 3f, $"toes moved {moved}");
        Assert.True(Quat.Angle(footTurn, foot.rotation) < 0.01f);
        Assert.True(Vector3.Distance(ankle, foot.position) < 1e-4f);
        Assert.True(Quat.Angle(Quaternion.Identity, left.transform.localRotation) < 0.01f);
    }

    [Fact]
    public void With_the_foot_selected_a_click_on_the_toes_selects_them_and_a_second_click_there_the_foot_behind()
    {
        var toes = Toes("r");
        // Close to the feet, so the toes' tap target reaches out from under their icon.
        stage.Input.MoveMouse(stage.ScreenOf(Middle(toes)));
        stage.Step();
        stage.Input.Scroll(8f);
        stage.Step(3);
        var foot = stage.Select(BodyPart.footR);
        stage.Step();
        var icon = toes.instacedExtraControllerIcon!.GetComponent<RectTransform>()!.screenRect;
        var at = stage.ScreenOf(Middle(toes)) - new Vector2(0f, icon.height / 2f + 2f);
        var hits = Physics.RaycastAll(stage.Camera.ScreenPointToRay(at));
        Assert.Same(toes.col, hits.OrderBy(h => h.distance).First().collider);
        const string line = "we should have only the extra controller selected";
        int logged = Log.Lines.Count(l => l.Text == line);
        stage.Click(at);
        Assert.Same(toes.gameObject, MainLogic.selectedJoint);
        Assert.Same(toes.col, MainLogic.activeCol);
        Assert.Equal(BodyPart.footR, MainLogic.selectedDuvirerPart!.bodyPart);
        Assert.Equal(logged + 1, Log.Lines.Count(l => l.Text == line));
        // The outline is the foot's mesh, which the toes name, and only that.
        stage.Step();
        Assert.Equal(new[] { toes.skinnedMesh4Outline!.gameObject }, MainLogic.outlines.Select(o => o.gameObject));
        Assert.NotNull(toes.instacedExtraControllerIcon);

        // The next collider behind the toes at that spot is the foot's own.
        stage.Click(at);
        Assert.Same(foot.gameObject, MainLogic.selectedJoint);
    }

    [Fact]
    public void The_toes_of_a_pinned_foot_stay_selected_and_curl()
    {
        var toes = Toes("l");
        var foot = stage.Select(BodyPart.footL);
        stage.ClickPadlock();
        Assert.True(foot.GetComponent<LockJointOrientation>()!.locked);
        stage.Step();
        var at = ExtraPartSteps.ClickIcon(stage, toes);
        stage.Step();
        Assert.Same(toes.gameObject, MainLogic.selectedJoint);

        var rest = toes.transform.localRotation;
        var ankle = foot.position;
        var from = at + new Vector2(80f, 150f);
        stage.Drag(from, from + new Vector2(0f, -60f), 6);
        Assert.True(Quat.Angle(rest, toes.transform.localRotation) > 5f);
        Assert.Same(toes.gameObject, MainLogic.selectedJoint);
        Assert.True(Vector3.Distance(ankle, foot.position) < 1e-4f);
    }

    [Fact]
    public void A_toe_curl_by_the_mouse_is_one_undo_step()
    {
        var toes = Toes("r");
        stage.Step(2);
        stage.Select(BodyPart.footR);
        stage.Step();
        var at = ExtraPartSteps.ClickIcon(stage, toes);
        var rest = toes.transform.localRotation;
        var from = at + new Vector2(-80f, 150f);
        stage.Drag(from, from + new Vector2(0f, -60f), 6);
        Assert.True(Quat.Angle(rest, toes.transform.localRotation) > 5f);

        var undo = SceneObject.Find("Button_undo")!.GetComponent<RectTransform>()!.screenRect.center;
        stage.Input.MoveMouse(undo);
        stage.Step();
        stage.Click(undo);
        stage.Step();
        Assert.True(Quat.Angle(rest, Toes("r").transform.localRotation) < 0.05f);
    }

    [Fact]
    public void Curled_toes_come_back_with_the_scene()
    {
        var right = Toes("r");
        var left = Toes("l");
        stage.Step();
        right.transform.localEulerAngles = new Vector3(0f, 0f, 25f);
        left.transform.localEulerAngles = new Vector3(0f, 0f, 335f);
        ExtraPartSteps.SaveAndLoadOverAFreshMannequin(stage, "toes", () =>
        {
            right.transform.localEulerAngles = Vector3.Zero;
            left.transform.localEulerAngles = Vector3.Zero;
        });
        var backRight = Toes("r");
        Assert.NotSame(right, backRight);
        Assert.True(Quat.Angle(Quat.Euler(0f, 0f, 25f), backRight.transform.localRotation) < 0.05f);
        Assert.True(Quat.Angle(Quat.Euler(0f, 0f, -25f), Toes("l").transform.localRotation) < 0.05f);
        // The jaw keeps its own entry ahead of them.
        Assert.True(Quat.Angle(Quaternion.Identity, stage.Mannequin.GetComponentsInChildren<ExtraPart>().First(e => e.name == "jaw").transform.localRotation) < 0.05f);
    }
}
