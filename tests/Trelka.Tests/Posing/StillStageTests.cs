/*
 * Checks that a settled posing stage leaves its renderers alone. The scene name picks a pose, made
 * through StageRun with scripted clicks, drags and key presses; a click on empty space then clears
 * the selection and 30 frames let the stage settle. Mesh versions and world matrices are recorded
 * as a baseline, and 100 further frames are compared with it. Offending names are collected first,
 * so a failure lists them together.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using BodyPart = Trelka.Mannequin.DuvirerPart.BodyPart;

namespace Trelka.Tests.Posing;

/// <summary>
/// Once nothing moves, the stage must give the renderer nothing new: no pose is skinned again and
/// no caster of the shadow map changes, so the map is not drawn again either.
/// </summary>
[Collection("System")]
public sealed class StillStageTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private void Pin(BodyPart part)
    {
        stage.Select(part);
        stage.Input.KeyDown(Key.L);
        stage.Step();
        stage.Input.KeyUp(Key.L);
        stage.Step();
    }

    private void Turn(BodyPart part, Vector2 by)
    {
        stage.Select(part);
        var at = stage.SpotOn(part);
        stage.Drag(at, at + by);
    }

    [Theory]
    [InlineData("as started")]
    [InlineData("after turning the chest and an upper arm")]
    [InlineData("with a hand, a foot and the chest pinned, then the hip turned")]
    [InlineData("after moving a hand's handle with the middle button")]
    public void A_still_stage_reskins_no_mesh_and_changes_no_shadow_caster_for_100_frames(string scene)
    {
        switch (scene)
        {
            case "after turning the chest and an upper arm":
                Turn(BodyPart.chest, new Vector2(60f, 25f));
                Turn(BodyPart.upperArmL, new Vector2(-40f, 70f));
                break;
            case "with a hand, a foot and the chest pinned, then the hip turned":
                Pin(BodyPart.handR);
                Pin(BodyPart.footL);
                Pin(BodyPart.chest);
                Turn(BodyPart.hip, new Vector2(70f, 30f));
                break;
            case "after moving a hand's handle with the middle button":
                stage.Select(BodyPart.handL);
                var at = stage.SpotOn(BodyPart.handL);
                // The 4 is the number of moves and the 2 is the button; a lone 2 would be taken as
                // the move count and drag with the left button.
                stage.Drag(at, at + new Vector2(-50f, 60f), 4, 2);
                break;
        }
        stage.Click(stage.EmptySpot);
        stage.Step(30);

        // A copy, so that index i means the same renderer here and in drawn throughout the loop.
        var renderers = RenderRegistry.renderers.ToArray();
        // With no skinned mesh in the list, the reskin check would pass without testing one.
        Assert.Contains(renderers, r => r is SkinnedMeshRenderer);
        var drawn = renderers.Select(r => (r.GetMeshToDraw()?.version, r.localToWorldMatrix)).ToArray();
        var reskinned = new HashSet<string>();
        var moved = new HashSet<string>();
        for (int frame = 0; frame < 100; frame++)
        {
            stage.Step();
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = renderers[i];
                // Compared with the baseline and not with the previous frame, so a slow drift
                // shows too. Two missing meshes compare equal.
                if (r.GetMeshToDraw()?.version != drawn[i].version)
                    reskinned.Add(r.name);
                if (r.castShadows && r.localToWorldMatrix != drawn[i].localToWorldMatrix)
                    moved.Add(r.name);
            }
        }
        Assert.True(reskinned.Count == 0, "skinned again: " + string.Join(", ", reskinned));
        Assert.True(moved.Count == 0, "shadow casters moved: " + string.Join(", ", moved));
    }
}
