/*
 * Follows the scene manager and the static selection state while the program moves between the
 * posing stage and the workshop. Each test starts on the posing stage of a new StageRun; Switch
 * presses the button that leads to the other stage, and a step then lets the new stage run a frame
 * before it is checked. The manager, its workshop mark and the fields of MainLogic are static and
 * outlive a stage, so the tests check what is kept, what is reset and when.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Surroundings;
using Trelka.Posing;
using Trelka.Stages;
using Trelka.Scenes;
using Trelka.Tests.Posing;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Scenes;

[Collection("System")]
public sealed class SceneManagerTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Finds the button anew on each call, so it is the one on the current stage. The same call
    /// leads to the workshop and back.
    /// </summary>
    private static void Switch()
    {
        EngineObject.FindFirstObjectByType<SwitchScene>()!.Button_GoToNextScene();
    }

    [Fact]
    public void The_first_manager_stays_across_switches_and_later_copies_remove_themselves()
    {
        var first = PosingSceneManager.instance;
        Assert.NotNull(first);
        Assert.True(Directory.Exists(Path.Combine(Application.persistentDataPath, "Scenes")));

        Switch();
        Assert.Equal(StageIndex.Workshop, StageManager.ActiveIndex);
        // The step gives the new stage's own manager a frame in which to remove itself before the
        // managers are counted.
        stage.Step();
        Assert.Same(first, PosingSceneManager.instance);
        // The conversion to bool asks whether the engine object is still alive, which the
        // reference comparison above cannot tell.
        Assert.True(first!);
        Assert.Single(EngineObject.FindObjectsByType<PosingSceneManager>());

        Switch();
        stage.Step();
        Assert.Equal(StageIndex.Posing, StageManager.ActiveIndex);
        Assert.Same(first, PosingSceneManager.instance);
        Assert.Single(EngineObject.FindObjectsByType<PosingSceneManager>());
    }

    [Fact]
    public void Returning_to_the_posing_stage_starts_it_afresh_with_a_selection_that_reads_empty()
    {
        stage.Select(BodyPart.hip);
        // A value other than the starting one serves as a marker: it survives the move to the
        // workshop and is reset to Ylocked only on the return to the posing stage.
        modelRotationState = ModelRotationState.Free;

        Switch();
        stage.Step();
        Assert.Equal(ModelRotationState.Free, modelRotationState);
        Assert.Equal(AppScene.WorkshopScene, CurrentScene);
        Switch();
        stage.Step();

        Assert.False(selectedJoint);
        Assert.False(lastSelectedJoint);
        Assert.Equal(SelectionStates.None, selectionState);
        Assert.Equal(ModelRotationState.Ylocked, modelRotationState);
        Assert.True(modelContainer == stage.Container.gameObject);
        Assert.True(cam == Camera.main);
    }

    [Fact]
    public void The_posing_stage_starts_with_the_default_mannequin_grounded_and_listed()
    {
        var armature = Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
        Assert.Equal("manCont_Adam_1", armature.gameObject.name);
        Assert.Equal(new[] { armature }, PosingSceneManager.instance!.baseArmaturesInScene);
        // Grounded means that the lowest shell joint is at floor height or at most 0.05 above it.
        float lowest = armature.allShellJoints.Min(j => j.position.Y);
        Assert.InRange(lowest, 0f, 0.05f);

        Switch();
        stage.Step();
        Switch();
        stage.Step();
        // A new object with the old name: the numbering starts at 1 again and does not carry on
        // from the earlier stage.
        var again = Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
        Assert.NotSame(armature, again);
        Assert.Equal("manCont_Adam_1", again.gameObject.name);
    }

    [Fact]
    public void A_marked_mannequin_replaces_the_workshops_own_unposed_and_painted_white_on_every_entry()
    {
        // The colour and the turned chest differ from what the workshop should show, so white
        // paint and an identity rotation there cannot be mere leftovers.
        foreach (var r in EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!.GetComponentsInChildren<Renderer>())
            r.material.SetColor("_BaseColor", new Color(0.8f, 0.2f, 0.1f, 1f));
        var chest = stage.Select(BodyPart.chest);
        chest.localRotation = Quat.Euler(0f, 30f, 0f);
        PosingSceneManager.instance!._ButtonCheckIfLoadMannequinInWorkshop();

        // The second entry shows that the mark is not used up by the first one.
        for (int entry = 0; entry < 2; entry++)
        {
            Switch();
            stage.Step();
            var armature = Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
            Assert.StartsWith("manCont_mannequinToLoadInWorkshop", armature.gameObject.name);
            var workshopChest = armature.GetComponentsInChildren<DuvirerPart>().First(p => p.isBaseArmature && p.bodyPart == BodyPart.chest);
            Assert.Equal(Quaternion.Identity, workshopChest.transform.localRotation);
            Assert.All(ColorPicker.GetPartRenderers(armature), r => Assert.Equal(Color.White, r.material.GetColor("_BaseColor")));
            Switch();
            stage.Step();
        }
    }

    [Fact]
    public void Without_a_mark_the_workshop_keeps_its_own_mannequin()
    {
        Switch();
        stage.Step();
        var armature = Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
        Assert.Equal("manCont_Adam_1", armature.gameObject.name);
    }

    [Fact]
    public void Only_a_selected_body_part_marks_its_mannequin_for_the_workshop()
    {
        // Nothing is selected at first, so the press leaves the mark off. The last press, after a
        // click on an empty spot, shows that it also withdraws an earlier mark.
        var manager = PosingSceneManager.instance!;
        manager._ButtonCheckIfLoadMannequinInWorkshop();
        Assert.False(PosingSceneManager.loadMannequinInWorkShop);

        stage.Select(BodyPart.hip);
        manager._ButtonCheckIfLoadMannequinInWorkshop();
        Assert.True(PosingSceneManager.loadMannequinInWorkShop);
        Assert.Equal("mannequinToLoadInWorkshop", manager.mannequinToLoad!.storedMannequinName);
        Assert.Equal(0, manager.mannequinToLoad.storedMannequinNumber);

        stage.Click(stage.EmptySpot);
        manager._ButtonCheckIfLoadMannequinInWorkshop();
        Assert.False(PosingSceneManager.loadMannequinInWorkShop);
    }

    [Fact]
    public void The_singleton_is_made_when_missing_and_never_after_the_program_quits()
    {
        // The managers are destroyed at once and the static field is cleared, so the property
        // finds neither a stored instance nor one on the stage and has to make its own.
        stage.Host.Load(StageIndex.Posing);
        foreach (var m in EngineObject.FindObjectsByType<PosingSceneManager>())
            EngineObject.DestroyImmediate(m.gameObject);
        PosingSceneManager.instance = null;

        var made = PosingSceneManager.Instance;
        Assert.NotNull(made);
        Assert.Equal("(singleton) PosingSceneManager", made.gameObject.name);
        // The second read returns the object just made, and this reuse is what writes the log line
        // checked next.
        Assert.Same(made, PosingSceneManager.Instance);
        Assert.True(Log.Contains("[Singleton] Using instance already created: (singleton) PosingSceneManager"));

        stage.Host.Runtime.Quit();
        Assert.Null(PosingSceneManager.Instance);
        Assert.True(Log.Contains("[Singleton] Instance 'PosingSceneManager' already destroyed on application quit. Won't create again - returning null.", LogLevel.Warning));
    }

    [Fact]
    public void Two_managers_in_one_frame_are_reported()
    {
        // No step runs between adding the second manager and reading the property, so both exist
        // at that moment and the error is logged. The step afterwards lets the surplus one remove
        // itself.
        new SceneObject("Second manager").AddComponent<PosingSceneManager>();
        Assert.NotNull(PosingSceneManager.Instance);
        Assert.True(Log.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.", LogLevel.Error));
        stage.Step();
        Assert.Single(EngineObject.FindObjectsByType<PosingSceneManager>());
    }
}
