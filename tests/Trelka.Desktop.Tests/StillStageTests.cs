/*
 * Checks that a posing stage left alone stops working, by comparing counters before and after a
 * run of frames. The first test draws at least one more frame and expects no new pose versions,
 * mesh uploads or shadow draws; the second steps the host without asking for a redraw and expects
 * no drawn frame at all. Both lift the frame rate limit repeatedly, because the stage sets its
 * own.
 */
using Trelka.Engine;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The program's posing stage in the real window: once still, it uploads no pose and draws no shadow map.</summary>
[Collection("Engine")]
public sealed class StillStageTests(WindowFixture window)
{
    [SkippableFact]
    public void A_still_posing_stage_skins_uploads_and_shadows_nothing_for_100_frames()
    {
        var (skinned, uploads, shadows, casters) = window.Run(host =>
        {
            TrelkaStages.Register();
            StageManager.Load(StageIndex.Posing);
            // Unpaced: the stage asks for 30 frames a second, and for 10 once idle.
            void Unpaced() => Application.targetFrameRate = 0;
            host.FrameDrawn += Unpaced;
            TestStage.Frame(host, 10);
            // The array fixes the set of meshes, so the sums before and after cover the same
            // pieces.
            var poses = RenderRegistry.renderers.ToArray().OfType<SkinnedMeshRenderer>().Select(r => r.GetSkinnedMesh()!).ToArray();
            long Versions() => poses.Sum(p => p.version);
            // A mesh with no GPU copy yet counts as 0, so a first upload during the measured
            // frames would also show up as a difference.
            int Uploads() => poses.Sum(p => host.Renderer.Meshes.TryPeek(p, out var gpu) ? gpu.UploadCount : 0);
            var (versions, uploaded, drawn) = (Versions(), Uploads(), host.Renderer.ShadowMapDraws);
            // Frame requests a redraw for its last step, so the zero differences are measured over
            // a frame that was really asked for.
            TestStage.Frame(host, 100);
            host.FrameDrawn -= Unpaced;
            return (Versions() != versions, Uploads() - uploaded, host.Renderer.ShadowMapDraws - drawn, poses.Length);
        });
        // Sums over an empty set would not change either, so the checks below mean something only
        // if enough pieces were found.
        Assert.True(casters >= 16, $"the mannequin's pieces are drawn ({casters})");
        Assert.False(skinned, "a pose was skinned again");
        Assert.Equal(0, uploads);
        Assert.Equal(0, shadows);
    }

    [SkippableFact]
    public void A_settled_posing_stage_draws_no_frame_while_nothing_changes()
    {
        var (settled, idle) = window.Run(host =>
        {
            TrelkaStages.Register();
            StageManager.Load(StageIndex.Posing);
            Application.targetFrameRate = 0;
            host.StepFrame();
            // The window's own pointer is wherever the desktop left it; scripted input holds still.
            var input = new ScriptedInput();
            input.MoveMouse(5f, 5f);
            Runtime.Current.Input.Source = input;
            for (int i = 0; i < 20; i++)
            {
                // Set before each step instead of from FrameDrawn, so it does not depend on a
                // frame being drawn.
                Application.targetFrameRate = 0;
                host.StepFrame();
            }
            long before = host.DrawnFrames;
            // Steps the host directly: TestStage.Frame would request a redraw and so add a drawn
            // frame of its own.
            for (int i = 0; i < 50; i++)
            {
                Application.targetFrameRate = 0;
                host.StepFrame();
            }
            return (before > 0, host.DrawnFrames - before);
        });
        Assert.True(settled, "the stage was drawn while it started");
        Assert.Equal(0, idle);
    }
}
