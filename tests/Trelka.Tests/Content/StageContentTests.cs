using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tests.Posing;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Content;

/// <summary>
/// The built-in content on the real posing stage, driven by the mouse: everything a click can
/// select draws an outline, and the shoulder drags on its sphere with the clavicle following.
/// </summary>
[Collection("System")]
public sealed class StageContentTests : IDisposable
{
    private readonly StageRun stage;

    public StageContentTests()
    {
        Log.Clear();
        stage = new StageRun();
    }

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Loading_the_default_mannequin_finds_a_piece_for_every_entry_of_its_record()
    {
        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("could not find", StringComparison.Ordinal));
        // The clavicle entries found their pieces, hung on the base clavicles; the chest's clavicle
        // joints stay the bones' twins, which the aim constraints turn.
        foreach (var (part, chestJoint) in new[] { (BodyPart.clavicleL, "jnt.shell.clavicle.l"), (BodyPart.clavicleR, "jnt.shell.clavicle.r") })
        {
            var bone = stage.Bone(part);
            var piece = Assert.Single(bone.Children, c => c.GetComponent<DuvirerPart>() is { isBaseArmature: false });
            Assert.True(piece.GetComponent<DuvirerPart>()!.respectiveTwinBodyPart == bone.gameObject);
            Assert.Equal(chestJoint, bone.GetComponent<DuvirerPart>()!.respectiveTwinBodyPart!.name);
            Assert.NotNull(bone.GetComponent<DuvirerPart>()!.respectiveTwinBodyPart!.GetComponent<M_aimConstraint>());
        }
    }

    [Fact]
    public void Every_collider_of_the_mannequin_belongs_to_a_piece_that_draws()
    {
        var colliders = stage.Mannequin.GetComponentsInChildren<Collider>();
        // Sixteen pieces, a capsule on each of the thirty finger joints, and the tap targets of the jaw and both feet's toes.
        Assert.Equal(49, colliders.Count);
        foreach (var c in colliders)
        {
            var owner = c.GetComponentInParent<DuvirerPart>()!;
            Assert.NotNull(owner.GetComponentInChildren<SkinnedMeshRenderer>());
        }
    }

    [Fact]
    public void Clicks_at_the_top_corner_of_the_chest_select_only_outlined_pieces_then_clear()
    {
        var chest = stage.Piece(BodyPart.chest);
        var shoulder = stage.Bone(BodyPart.upperArmR).position;
        // Just inside the rib cage's top outer corner, beside the shoulder ball.
        var corner = Vector3.Lerp(shoulder, chest.bounds.center, 0.3f);
        var at = stage.ScreenOf(corner);
        for (int click = 0; click < 4; click++)
        {
            stage.Click(at);
            stage.Step();
            if (MainLogic.selectedJoint == null)
            {
                Assert.True(click > 0, "the first click at the corner selected nothing");
                return;
            }
            var outline = Assert.Single(EngineObject.FindObjectsByType<Outline>());
            var piece = MainLogic.selectedDuvirerPart!.respectiveTwinBodyPart!;
            Assert.True(outline.transform.IsChildOf(piece.transform), $"click {click}: {outline.name} outlines another piece than {piece.name}");
        }
        Assert.Fail("four clicks at one spot never came back to nothing");
    }

    [Fact]
    public void The_shoulder_ball_is_grabbed_and_dragged_on_its_sphere_and_the_clavicle_follows()
    {
        var upperArm = stage.Bone(BodyPart.upperArmR);
        var clavicle = stage.Bone(BodyPart.clavicleR);
        var keeper = upperArm.GetComponent<PreserveArmDistance>()!;
        var before = upperArm.position;

        // The top of the shoulder ball, above the joint.
        stage.Click(stage.ScreenOf(before + new Vector3(0f, 0.025f, 0f)));
        Assert.True(MainLogic.selectedJoint == upperArm.gameObject, $"selected {MainLogic.selectedJoint?.name ?? "nothing"}");
        Assert.Equal(MainLogic.SelectionStates.RotationAndTranslation, MainLogic.selectionState);

        var from = stage.ScreenOf(before);
        stage.Drag(from, from + new Vector2(0f, 40f), 4, 2);
        stage.Step();

        Assert.True(upperArm.position.Y > before.Y + 0.01f, $"the shoulder did not rise: {before} -> {upperArm.position}");
        Assert.Equal(keeper.distance, Vector3.Distance(upperArm.position, clavicle.position), 4);
        var shellClavicle = clavicle.GetComponent<DuvirerPart>()!.respectiveTwinBodyPart!.transform;
        var toShoulder = Vector3.Normalize(upperArm.position - shellClavicle.position);
        Assert.True(Vector3.Dot(shellClavicle.up, toShoulder) > 0.999f, $"the clavicle points along {shellClavicle.up}, the shoulder lies along {toShoulder}");
    }
}
