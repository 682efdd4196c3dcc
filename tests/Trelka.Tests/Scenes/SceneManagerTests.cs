using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Tests.Posing;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Scenes;

[Collection("System")]
public sealed class SceneManagerTests : IDisposable
{
    private readonly PosingStage stage = new();

    public void Dispose() => stage.Dispose();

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
        Assert.Equal(PosingStage.Workshop, Stages.ActiveIndex);
        stage.Step();
        Assert.Same(first, PosingSceneManager.instance);
        Assert.True(first!);
        Assert.Single(EngineObject.FindObjectsByType<PosingSceneManager>());

        Switch();
        stage.Step();
        Assert.Equal(PosingStage.Posing, Stages.ActiveIndex);
        Assert.Same(first, PosingSceneManager.instance);
        Assert.Single(EngineObject.FindObjectsByType<PosingSceneManager>());
    }

    [Fact]
    public void Returning_to_the_posing_stage_starts_it_afresh_with_a_selection_that_reads_empty()
    {
        stage.Click(stage.ScreenOf(stage.Bone("jnt_hip").position + new Vector3(0.15f, -0.05f, 0f)));
        Assert.True(selectedJoint);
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
    public void Only_a_selected_body_part_marks_its_mannequin_for_the_workshop()
    {
        var manager = PosingSceneManager.instance!;
        manager._ButtonCheckIfLoadMannequinInWorkshop();
        Assert.False(PosingSceneManager.loadMannequinInWorkShop);

        stage.Click(stage.ScreenOf(stage.Bone("jnt_hip").position + new Vector3(0.15f, -0.05f, 0f)));
        manager._ButtonCheckIfLoadMannequinInWorkshop();
        Assert.True(PosingSceneManager.loadMannequinInWorkShop);
        Assert.Equal("mannequinToLoadInWorkshop", manager.mannequinToLoad!.storedMannequinName);
        Assert.Equal(0, manager.mannequinToLoad.storedMannequinNumber);

        stage.Click(new Vector2(60f, 60f));
        manager._ButtonCheckIfLoadMannequinInWorkshop();
        Assert.False(PosingSceneManager.loadMannequinInWorkShop);
    }

    [Fact]
    public void The_singleton_is_made_when_missing_and_never_after_the_program_quits()
    {
        stage.Host.Load(PosingStage.Posing);
        foreach (var m in EngineObject.FindObjectsByType<PosingSceneManager>())
            EngineObject.DestroyImmediate(m.gameObject);
        PosingSceneManager.instance = null;

        var made = PosingSceneManager.Instance;
        Assert.NotNull(made);
        Assert.Equal("(singleton) PosingSceneManager", made!.gameObject.name);
        Assert.Same(made, PosingSceneManager.Instance);
        Assert.True(Log.Contains("[Singleton] Using instance already created: (singleton) PosingSceneManager"));

        stage.Host.Runtime.Quit();
        Assert.Null(PosingSceneManager.Instance);
        Assert.True(Log.Contains("[Singleton] Instance 'PosingSceneManager' already destroyed on application quit. Won't create again - returning null.", LogLevel.Warning));
    }

    [Fact]
    public void Two_managers_in_one_frame_are_reported()
    {
        new SceneObject("Second manager").AddComponent<PosingSceneManager>();
        Assert.NotNull(PosingSceneManager.Instance);
        Assert.True(Log.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.", LogLevel.Error));
        stage.Step();
        Assert.Single(EngineObject.FindObjectsByType<PosingSceneManager>());
    }
}
