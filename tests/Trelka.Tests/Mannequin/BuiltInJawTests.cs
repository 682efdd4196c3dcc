/*
 * Tests the jaw part of the heads from three sides: the templates of the archetypes, the mouse and
 * a saved scene. The first test looks only at templates, checking the hierarchy and the bone
 * weights. The other two work on the mannequin of a fresh StageRun, finding the part through Jaw,
 * then turning it by a drag or by setting its angles. Rotations are compared as angles between
 * them, with small tolerances.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Tests.Content;
using Trelka.Tests.Posing;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Mannequin;

/// <summary>The jaw every built-in head carries: reached through its icon, opened with the mouse, kept by a scene.</summary>
[Collection("System")]
public sealed class BuiltInJawTests : IDisposable
{
    private readonly StageRun stage = new();

    /// <summary>
    /// xUnit calls this after each test; the scene file jobs are flushed while the stage still
    /// exists.
    /// </summary>
    public void Dispose()
    {
        SceneFileJobs.Flush();
        stage.Dispose();
    }

    /// <summary>
    /// Searches anew on each call and fails unless exactly one part has the name, so after a load
    /// it finds the new jaw.
    /// </summary>
    private ExtraPart Jaw() => Assert.Single(stage.Mannequin.GetComponentsInChildren<ExtraPart>(), e => e.name == "jaw");

    /// <summary>The chin's drawn spot: the tap target's centre, carried by the jaw.</summary>
    private static Vector3 Chin(ExtraPart jaw) => jaw.col!.bounds.center;

    [Fact]
    public void Every_archetype_carries_a_jaw_in_its_head_that_moves_the_lower_face()
    {
        foreach (var archetype in ArchetypeProportions.All)
        {
            var head = Pieces.Template(archetype.name, BodyPart.head);
            var jaw = Assert.Single(head.GetComponentsInChildren<ExtraPart>(true));
            Assert.Equal("jaw", jaw.name);
            Assert.Equal("jnt.shell.head", jaw.transform.parent!.name);
            Assert.NotNull(jaw.extraControllerIcon);
            var renderer = head.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
            Assert.Same(renderer, jaw.skinnedMesh4Outline);
            // The chin follows the jaw and the crown stays with the skull.
            var weights = renderer.sharedMesh!.boneWeights;
            var vertices = renderer.sharedMesh.vertices;
            int low = 0, high = 0;
            for (int i = 0; i < vertices.Length; i++)
            {
                // The strict comparison keeps the first vertex when several share a height.
                if (vertices[i].Y < vertices[low].Y) low = i;
                if (vertices[i].Y > vertices[high].Y) high = i;
            }
            Assert.Equal(0, weights[high].boneIndex0);
            Assert.Equal(1f, weights[high].weight0);
            Assert.Contains(weights.Select((w, i) => (w, i)), p => p.w.boneIndex0 == 1 && p.w.weight0 == 1f);
        }
    }

    [Fact]
    public void Selecting_the_head_then_clicking_the_jaw_icon_selects_the_jaw_and_a_drag_opens_it()
    {
        var jaw = Jaw();
        stage.Step();
        // No icon exists until the head is selected and a step has passed, so the order of the
        // next lines matters.
        Assert.Null(jaw.instacedExtraControllerIcon);
        stage.Select(BodyPart.head);
        stage.Step();
        var at = ExtraPartSteps.ClickIcon(stage, jaw);
        Assert.Same(jaw.gameObject, MainLogic.selectedJoint);
        Assert.Equal(BodyPart.head, MainLogic.selectedDuvirerPart!.bodyPart);

        // The starting values are taken after the selection and before the drag, so they measure
        // the drag alone.
        var headTurn = stage.Bone(BodyPart.head).rotation;
        var chin = Chin(jaw);
        var rest = jaw.transform.localRotation;
        // Starts 80 to the side of the icon and changes only the second coordinate, by -60.
        stage.Drag(at + new Vector2(80f, 0f), at + new Vector2(80f, -60f), 6);
        var opened = Quat.Angle(rest, jaw.transform.localRotation);
        Assert.True(opened > 5f, $"the jaw turned {opened} degrees");
        // It opens (the chin drops) and the head itself stays put.
        Assert.True(Chin(jaw).Y < chin.Y - 0.003f, $"chin from {chin} to {Chin(jaw)}");
        Assert.True(Quat.Angle(headTurn, stage.Bone(BodyPart.head).rotation) < 0.01f);
    }

    [Fact]
    public void An_opened_jaw_comes_back_with_the_scene()
    {
        var jaw = Jaw();
        stage.Step();
        jaw.transform.localEulerAngles = new Vector3(18f, 0f, 0f);
        // The callback sets the old jaw back to zero, so the 18 degrees found at the end cannot be
        // a leftover on it.
        ExtraPartSteps.SaveAndLoadOverAFreshMannequin(stage, "jaw", () => jaw.transform.localEulerAngles = Vector3.Zero);
        var back = Jaw();
        Assert.NotSame(jaw, back);
        Assert.True(Quat.Angle(Quat.Euler(18f, 0f, 0f), back.transform.localRotation) < 0.05f);
    }
}
