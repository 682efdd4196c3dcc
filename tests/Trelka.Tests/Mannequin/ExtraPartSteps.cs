using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Mannequin;

/// <summary>The mouse and scene steps the built-in extra parts are checked with.</summary>
internal static class ExtraPartSteps
{
    /// <summary>Clicks the extra part's screen icon with the mouse (the pointer comes to it a frame first); the point clicked.</summary>
    public static Vector2 ClickIcon(StageRun stage, ExtraPart extra)
    {
        var at = extra.instacedExtraControllerIcon!.GetComponent<RectTransform>()!.screenRect.center;
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
        return at;
    }

    /// <summary>
    /// Saves the stage as scene <paramref name="name"/>, undoes the pose with <paramref name="unpose"/>,
    /// adds a fresh mannequin of the start archetype, and loads the scene back over both.
    /// </summary>
    public static void SaveAndLoadOverAFreshMannequin(StageRun stage, string name, Action unpose)
    {
        stage.Step();
        var manager = PosingSceneManager.instance!;
        manager.SaveSceneToFile(name);
        unpose();
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        archive.LaodManneqin(PosingSceneManager.ArchetypeAtStart, true, true);
        stage.Step();

        Assert.True(manager.LoadPosingSceneFromDirectory(manager.persistentDataPath + "/Scenes/" + name + ".json"));
        stage.Step(2);
    }
}
