/*
 * Follows the autosave from the countdown that writes it to the dialog that offers it at the next
 * start. A Starts object runs the program on a data folder that outlives Quit, so a test can save,
 * quit, start again and look at the offer. Scene files are written through SceneFileJobs, so a
 * test flushes those jobs before it looks at the disk or quits. The later tests damage, replace or
 * delete the file to see when the offer is withheld and that the start still completes.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Scenes;
using Trelka.Settings;
using Trelka.Stages;

namespace Trelka.Tests.Settings;

[Collection("System")]
public sealed class AutoSaveTests : IDisposable
{
    private readonly Starts starts = new();

    public void Dispose() => starts.Dispose();

    private string AutoSaveFile => Path.Combine(starts.Data, PosingSceneManager.AutoSaveName + ".json");

    /// <summary>
    /// Looked up on each use, because a new start or a change of scene builds the dialog again and
    /// a kept reference would point at the old one.
    /// </summary>
    private static SceneObject Offer => Starts.Control<RectTransform>(SettingsInterface.AutoSaveDialogName).gameObject;

    private void Wait(float seconds)
    {
        // Frames run first and the flush second, so a save set off in any of those frames is on
        // disk when the caller checks for the file.
        starts.Host!.StepSeconds(seconds);
        SceneFileJobs.Flush();
    }

    [Fact]
    public void The_countdown_writes_the_autosave_every_span_and_pauses_while_the_offer_is_shown()
    {
        starts.Start();
        Assert.False(File.Exists(AutoSaveFile));
        Wait(SettingsInterface.AutoSaveSeconds - 2f);
        Assert.False(File.Exists(AutoSaveFile));
        // The two waits add up to one second past the span, so the file must appear between two
        // seconds before its end and one second after.
        Wait(3f);
        Assert.True(File.Exists(AutoSaveFile));

        // While the offer is up the countdown keeps its value: no write however long it stays.
        File.Delete(AutoSaveFile);
        // The remaining time is noted before the dialog is shown. Waiting two full spans would
        // write at least once if the countdown kept running, and once the dialog is hidden only
        // the noted rest has to pass.
        float left = Starts.Status.autoSaveTimer;
        Offer.SetActive(true);
        Wait(SettingsInterface.AutoSaveSeconds * 2f);
        Assert.False(File.Exists(AutoSaveFile));
        Assert.Equal(left, Starts.Status.autoSaveTimer);
        Offer.SetActive(false);
        Wait(left + 0.1f);
        Assert.True(File.Exists(AutoSaveFile));
    }

    [Fact]
    public void With_autosave_off_there_is_no_countdown_and_no_offer()
    {
        starts.Start();
        Starts.Control<Toggle>("Toggle_autoSave").isOn = false;
        Wait(SettingsInterface.AutoSaveSeconds + 5f);
        Assert.False(File.Exists(AutoSaveFile));
        // The save is called directly, as the other tests do to leave a file for the next start.
        // What must hold the offer back is therefore the switch, whose off state has to survive
        // the restart.
        PosingSceneManager.instance!.AutoSaveSceneToFile();
        SceneFileJobs.Flush();
        starts.Quit();

        starts.Start();
        Assert.Contains("autosave is off", starts.Said);
        Assert.False(Offer.activeSelf);
    }

    [Fact]
    public void The_next_start_offers_the_autosave_with_its_preview_and_restore_brings_the_scene_back()
    {
        starts.Start();
        var container = SceneObject.Find("ModelContainer")!.transform;
        var turned = Quat.AngleAxis(70f, Vector3.UnitY);
        container.rotation = turned;
        Camera.main!.transform.position = new Vector3(0.4f, 1.1f, 2.5f);
        PosingSceneManager.instance!.AutoSaveSceneToFile();
        SceneFileJobs.Flush();
        // The preview the exporter renders; a stand-in picture when this host draws nothing.
        var preview = Path.Combine(starts.Data, ProgressAndAchievement.AutoSavePreviewName);
        // Four by four pixels of four bytes each. The dialog needs a readable picture for its
        // sprite check below, whatever it shows.
        if (!File.Exists(preview))
            File.WriteAllBytes(preview, ImageCodec.EncodeJpg(4, 4, new byte[4 * 4 * 4], 75));
        starts.Quit();

        // As after a kill: a fresh start on the default stage.
        starts.Start();
        Assert.Contains("AutoSave file found", starts.Said);
        Assert.True(Offer.activeSelf);
        var image = Offer.transform.GetChild(0).GetComponent<Image>()!;
        Assert.NotNull(image.sprite);
        container = SceneObject.Find("ModelContainer")!.transform;
        // The new start must not already have the turned container, otherwise the check after the
        // click would pass without a restore.
        Assert.NotEqual(turned, container.rotation);

        starts.Click(Starts.Centre("Button_restoreAutoSave"));
        starts.Host!.Step();
        Assert.False(Offer.activeSelf);
        container = SceneObject.Find("ModelContainer")!.transform;
        // The limit of 0.99999 allows about half a degree of difference. The sign counts here,
        // since the negated quaternion of the same rotation would give about -1.
        Assert.True(Quaternion.Dot(turned, container.rotation) > 0.99999f);
        Assert.Equal(new Vector3(0.4f, 1.1f, 2.5f), Camera.main.transform.position);
        // Restoring must replace the start's mannequin and not put a second one beside it.
        Assert.Single(EngineObject.FindObjectsByType<Trelka.Mannequin.DuvirerBaseArmature>());
    }

    [Fact]
    public void The_offer_comes_once_a_run_and_not_again_on_coming_back_from_the_workshop()
    {
        starts.Start();
        PosingSceneManager.instance!.AutoSaveSceneToFile();
        SceneFileJobs.Flush();
        starts.Quit();

        starts.Start();
        Assert.True(Offer.activeSelf);
        starts.Click(Starts.Centre("Button_dismissAutoSave"));
        Assert.False(Offer.activeSelf);
        // The first press leaves the posing stage for the workshop and the second comes back. The
        // autosave file was not removed by the test, so only the rule of one offer per run keeps
        // the dialog hidden.
        EngineObject.FindFirstObjectByType<SwitchScene>()!.Button_GoToNextScene();
        starts.Host!.Step(2);
        Assert.Contains("autosave is off", starts.Said);
        EngineObject.FindFirstObjectByType<SwitchScene>()!.Button_GoToNextScene();
        starts.Host.Step(2);
        Assert.Equal(StageIndex.Posing, StageManager.ActiveIndex);
        Assert.False(Offer.activeSelf);
        // The countdown runs again in the stage come back to.
        Assert.True(Starts.Status.autoSaveTimer < SettingsInterface.AutoSaveSeconds);
    }

    /// <summary>
    /// An empty file, JSON cut off in the middle of a list and text that is not JSON at all must
    /// each lead to the same message, with no exception leaving the start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"sceneName\": \"TrelkaAutoSave\", \"manneqiuns\": [")]
    [InlineData("H4sIAAAAAAAAA")]
    public void A_damaged_autosave_is_not_offered_and_the_start_completes(string text)
    {
        // The folder is created by hand because nothing has been started yet.
        Directory.CreateDirectory(starts.Data);
        File.WriteAllText(AutoSaveFile, text);
        starts.Start();
        Assert.Contains(starts.Said, l => l.StartsWith("The autosave could not be read", StringComparison.Ordinal));
        Assert.False(Offer.activeSelf);
        // Wired after the offer: the joint-twist switch still resets the shells.
        var upper = EngineObject.FindObjectsByType<Trelka.Mannequin.MidJoint>().First(m => !m.isForeArm);
        upper.transform.localRotation = Quat.AngleAxis(30f, Vector3.UnitZ);
        // Switching joint twist off must put the upper arm's shell back to the identity. That
        // works only if the setup after the failed offer was still carried out.
        Starts.Control<Toggle>("Toggle_jointTwist").isOn = false;
        Assert.Equal(Quaternion.Identity, upper.transform.localRotation);
    }

    /// <summary>
    /// What happens to the autosave file around the second start. DamagedBefore acts before the
    /// start, so the early read itself meets the damage; the three after it act once that read is
    /// done.
    /// </summary>
    public enum Meanwhile
    {
        Nothing,
        DamagedBefore,
        Damaged,
        DamagedKeepingLengthAndTime,
        Deleted,
    }

    // The autosave read while the window opens, and the file changed or not before the first frame asks for it.
    [Theory]
    [InlineData(Meanwhile.Nothing, true)]
    [InlineData(Meanwhile.DamagedBefore, false)]
    [InlineData(Meanwhile.Damaged, false)]
    [InlineData(Meanwhile.DamagedKeepingLengthAndTime, true)]
    [InlineData(Meanwhile.Deleted, false)]
    public void The_autosave_read_ahead_is_offered_only_while_the_file_is_the_one_read(Meanwhile meanwhile, bool offered)
    {
        starts.Start();
        var turned = Quat.AngleAxis(70f, Vector3.UnitY);
        SceneObject.Find("ModelContainer")!.transform.rotation = turned;
        PosingSceneManager.instance!.AutoSaveSceneToFile();
        SceneFileJobs.Flush();
        starts.Quit();
        var written = File.GetLastWriteTimeUtc(AutoSaveFile);
        // One ASCII character takes one byte in UTF-8, so this text has exactly the length of the
        // real file.
        var garbage = new string('x', (int)new FileInfo(AutoSaveFile).Length);
        if (meanwhile == Meanwhile.DamagedBefore)
            File.WriteAllText(AutoSaveFile, garbage);

        // The callback runs between the early read and the first frame that asks for the result,
        // which is the gap under test.
        starts.Start(afterReadAhead: () =>
        {
            switch (meanwhile)
            {
                case Meanwhile.Damaged:
                    // One character more makes the length differ even if the file system's clock
                    // is too coarse to show a new write time.
                    File.WriteAllText(AutoSaveFile, garbage + "x");
                    break;
                case Meanwhile.DamagedKeepingLengthAndTime:
                    // Not read again: only a change of length or time tells the file apart.
                    File.WriteAllText(AutoSaveFile, garbage);
                    // WriteAllText sets a new write time, so the old one has to be put back after
                    // it and not before.
                    File.SetLastWriteTimeUtc(AutoSaveFile, written);
                    break;
                case Meanwhile.Deleted:
                    File.Delete(AutoSaveFile);
                    break;
            }
        });
        Assert.Equal(offered, Offer.activeSelf);
        if (meanwhile is Meanwhile.DamagedBefore or Meanwhile.Damaged)
            Assert.Contains(starts.Said, l => l.StartsWith("The autosave could not be read", StringComparison.Ordinal));
        if (!offered)
            return;
        starts.Click(Starts.Centre("Button_restoreAutoSave"));
        starts.Host!.Step();
        // For DamagedKeepingLengthAndTime the file on disk is garbage by now, so the turned
        // container can only come from the record read ahead.
        Assert.True(Quaternion.Dot(turned, SceneObject.Find("ModelContainer")!.transform.rotation) > 0.99999f);
    }
}
