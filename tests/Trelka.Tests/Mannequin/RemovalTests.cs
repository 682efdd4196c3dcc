/*
 * Loads a stored mannequin, destroys it, and compares counts of what is alive on the stage before
 * and after. Census takes the counts and LoadAndRemove runs one full cycle. The counts are taken
 * after one cycle and again after 24 more, so growth per cycle shows.
 */
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tests.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Mannequin;

/// <summary>A mannequin taken off the stage takes with it everything made for it, the pin icons outside its hierarchy included.</summary>
[Collection("System")]
public sealed class RemovalTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Inactive objects count too, one Transform for each object. The icons are counted apart under
    /// PinsGroup, since they sit outside the mannequin's hierarchy.
    /// </summary>
    private (int Objects, int Icons, int Components) Census()
    {
        int objects = 0;
        foreach (var root in stage.Container.root.gameObject.stage!.RootTransforms)
            objects += root.GetComponentsInChildren<Transform>(true).Count;
        return (objects, SceneObject.Find("PinsGroup")!.transform.childCount, stage.Host.Runtime.LiveComponentCount);
    }

    private void LoadAndRemove()
    {
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var record = StoredManneuqin.FromJson(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Adam")!);
        var root = archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true)!;
        stage.Step(2);
        Assert.True(root.GetComponentsInChildren<LockJointOrientation>().All(p => p.rectTransform != null), "every pin made its icon");
        EngineObject.Destroy(root);
        // The frames after Destroy let the removal finish before the next census or load.
        stage.Step(2);
    }

    [Fact]
    public void Loading_and_removing_a_mannequin_many_times_leaves_nothing_behind()
    {
        stage.Step(3);
        var start = Census();
        LoadAndRemove();
        var afterOne = Census();
        for (int i = 0; i < 24; i++)
            LoadAndRemove();
        var afterMany = Census();

        Assert.Equal(start, afterOne);
        Assert.Equal(afterOne, afterMany);
    }
}
