/*
 * Drives the saving and loading of scenes, poses and the autosave on a live stage, then checks the
 * records, the files on disk, the log and the message shown to the user. Each test gets its own
 * StageRun; the usual path is to pose the stage, take its record as JSON with StageText, write
 * through the manager, read back and compare. SameRecord wants equal text, while SameRecordWithin
 * allows for rounding after a rebuild. Files and previews are inspected after SceneFileJobs.Flush
 * wherever a background job may still be writing them.
 */
using System.Numerics;
using System.Text;
using CompressString;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Scenes;

/// <summary>
/// Tests in one xunit collection do not run in parallel. These need that, because the manager
/// instance, the log and the stage's background picture are static and would be shared between
/// running tests.
/// </summary>
[Collection("System")]
public sealed class SceneFileTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose()
    {
        // Pending file jobs finish before the stage goes, so none of them runs on into the next
        // test.
        SceneFileJobs.Flush();
        stage.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so it follows the static instance of the running test. It is valid
    /// only once StageRun has built the stage.
    /// </summary>
    private static PosingSceneManager Manager => PosingSceneManager.instance!;

    private static string Data => Manager.persistentDataPath;

    /// <summary>
    /// The name goes into the path unchecked, so this suits plain file names only. Saving takes the
    /// bare name, loading takes this full path.
    /// </summary>
    private static string ScenePath(string name) => Data + "/Scenes/" + name + ".json";

    /// <summary>The stage's record in file form, with name and number left out of the comparison.</summary>
    private static string StageText() => PosingSceneManager.GetCurrentSceneDescription("stage", 0).ToJson();

    /// <summary>Equal record texts, or a failure that shows where they part.</summary>
    private static void SameRecord(string expected, string actual)
    {
        if (expected == actual)
            return;
        // Stops at the first differing character, or at the end of the shorter text when one is a
        // prefix of the other: "abc" and "abd" give 2, "ab" and "abc" give 2 as well.
        int at = 0;
        while (at < expected.Length && at < actual.Length && expected[at] == actual[at])
            at++;
        // The excerpt runs from 160 characters before the split to 80 after it, clamped to the
        // text because a range outside it would throw. A split at 100 shows 0 to 180 when the text
        // is long enough.
        int from = Math.Max(0, at - 160);
        Assert.Fail($"records part at {at}:\n expected …{expected[from..Math.Min(expected.Length, at + 80)]}\n actual   …{actual[from..Math.Min(actual.Length, at + 80)]}");
    }

    /// <summary>
    /// Matches digits inside strings too, so the 1 in manCont_Adam_1 is masked and later compared
    /// as a number.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex NumberToken = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?");

    /// <summary>
    /// The same record up to float noise: the same keys, lists and strings, and numbers within 1e-5.
    /// The rig recomputes the clavicles from the arms each frame, so they come back within rounding.
    /// </summary>
    private static void SameRecordWithin(string expected, string actual)
    {
        // With the numbers masked, only keys, strings and list lengths are left to compare. This
        // has to come first, since the loop pairs the tokens by index.
        Assert.Equal(NumberToken.Replace(expected, "#"), NumberToken.Replace(actual, "#"));
        var a = NumberToken.Matches(expected);
        var b = NumberToken.Matches(actual);
        for (int i = 0; i < a.Count; i++)
        {
            // Parsed with the invariant culture, so the point is the decimal sign whatever the
            // machine's locale.
            double x = double.Parse(a[i].Value, System.Globalization.CultureInfo.InvariantCulture);
            double y = double.Parse(b[i].Value, System.Globalization.CultureInfo.InvariantCulture);
            // 0.5 against 0.500001 passes, 0.5 against 0.50002 fails. The texts are known to
            // differ here, so SameRecord is certain to fail; it reports the first differing
            // character, which may be an earlier difference within the tolerance.
            if (Math.Abs(x - y) > 1e-5)
                SameRecord(expected, actual);
        }
    }

    /// <summary>The text of the quick message on the stage, or null when none is shown.</summary>
    private static string? QuickMessage()
    {
        // A panel whose parent is switched off also counts as not shown. Title and body are joined
        // with a colon, which is why the tests look for texts such as "Scene not saved: ...".
        var panel = SendQuickMessage.Find()!.panelQuickMessage!;
        return panel.gameObject.activeInHierarchy ? panel.title!.text + ": " + panel.body!.text : null;
    }

    /// <summary>
    /// Changes the record it is given, setting the same name and number that StageText uses, so
    /// that a record read from a file can be compared with the stage.
    /// </summary>
    private static string Normalised(SceneDescription sd)
    {
        sd.sceneName = "stage";
        sd.sceneNumber = 0;
        return sd.ToJson();
    }

    /// <summary>Poses the default mannequin (a bent arm, a turned chest, a pinned hand, a larger build) and adds a second one beside it.</summary>
    private void PoseTwoMannequins()
    {
        var chest = stage.Select(BodyPart.chest);
        chest.localRotation = Quat.Euler(10f, 35f, -5f);
        var forearm = stage.Select(BodyPart.foreArmR);
        // Added to the rotation the forearm already has, whereas the chest rotation above replaces
        // the old one.
        forearm.localRotation = forearm.localRotation * Quat.Euler(0f, 0f, 40f);
        // The lock button works on the current selection, so the hand has to be selected just
        // before the toggle.
        stage.Select(BodyPart.handL);
        SceneObject.Find("ButtonJointLock")!.GetComponent<ButtonJointLock>()!.LockJointToggle();
        stage.Mannequin.transform.localScale = new Vector3(1.25f, 1.25f, 1.25f);
        stage.Step();

        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var second = archive.LaodManneqin(PosingSceneManager.ArchetypeAtStart, true, true)!;
        second.transform.localPosition += new Vector3(0.8f, 0.1f, 0f);
        stage.Camera.transform.localPosition += new Vector3(0.3f, -0.2f, 0.5f);
        stage.Container.localRotation = Quat.Euler(0f, 25f, 0f);
        // Clears the selection, then runs two frames so the rig has been updated before a caller
        // takes the record.
        stage.Click(stage.EmptySpot);
        stage.Step(2);
    }

    [Fact]
    public void Save_load_and_save_again_give_the_same_record_for_two_posed_pinned_scaled_mannequins()
    {
        PoseTwoMannequins();
        var left = StageText();
        Assert.Contains("\"isBodyPartLocked\":[", left);
        // Cuts out the text between the first lock list and the key after it, so the "true" must
        // come from a locked part and not from some other flag in the record.
        Assert.Contains("true", left[left.IndexOf("isBodyPartLocked", StringComparison.Ordinal)..left.IndexOf("archetypeBodyPartNames", StringComparison.Ordinal)]);

        Manager.SaveSceneToFile("two");
        var saved = PosingSceneManager.LoadSceneDescriptionFormDirectory(ScenePath("two"));
        Assert.Equal(2, saved.manneqiuns.Count);
        Assert.Equal(new[] { "manCont_Adam_1", "manCont_Adam_2" }, saved.manneqiuns.Select(m => m.storedMannequinName));
        // Exact text is expected here, because the file was written from the untouched stage and
        // nothing has been rebuilt yet.
        SameRecord(left, Normalised(saved));

        // Change everything, then load the file back.
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        // A third mannequin, a moved camera and a reset container make sure that a load which did
        // nothing would be noticed below.
        archive.LaodManneqin(PosingSceneManager.ArchetypeAtStart, true, true);
        stage.Camera.transform.localPosition = Vector3.Zero;
        stage.Container.localRotation = Quaternion.Identity;
        stage.Step();

        Assert.True(Manager.LoadPosingSceneFromDirectory(ScenePath("two")));
        stage.Step(2);
        Assert.Equal(2, Manager.baseArmaturesInScene.Count);
        // Counted on the stage as well as in the manager's list, since the list could be right
        // while replaced mannequins were still standing there.
        Assert.Equal(2, EngineObject.FindObjectsByType<DuvirerBaseArmature>().Count);
        SameRecordWithin(left, StageText());

        // Another round keeps it: nothing drifts beyond float rounding.
        Manager.SaveSceneToFile("two again");
        var again = Normalised(PosingSceneManager.LoadSceneDescriptionFormDirectory(ScenePath("two again")));
        SameRecordWithin(left, again);
        Assert.True(Manager.LoadPosingSceneFromDirectory(ScenePath("two again")));
        stage.Step(2);
        SameRecordWithin(left, StageText());
    }

    [Fact]
    public void Scene_files_are_compressed_with_a_whole_preview_and_pose_files_are_plain_json()
    {
        // The folder holds no scenes yet, so this one gets number 0, as the text checked below
        // shows.
        Manager.SaveSceneToFile("first");
        var text = File.ReadAllText(ScenePath("first"));
        Assert.DoesNotContain('\n', text);
        Assert.StartsWith("{\"sceneName\":\"first\",\"sceneNumber\":0,\"lights\":[{\"intensity\":", StringCompressor.DecompressString(text));
        Assert.True(Log.Contains("Scene Saved!"));
        var tip = EngineObject.FindFirstObjectByType<PopUpTip>(true)!;
        Assert.Equal(("Scene Saved!", 2f, true), (tip.body, tip.duration, tip.panelPopUp!.activeSelf));

        // A pose save stores the mannequin of the selected part, so one has to be selected first.
        // The stored mannequin gets number 0, and the record carries no lights or props.
        stage.Select(BodyPart.hip);
        Manager.SavePoseToFile("stand");
        var pose = File.ReadAllText(Data + "/PoseScenes/stand.json");
        Assert.StartsWith("{\"sceneName\":\"stand\",\"sceneNumber\":0,\"lights\":[],", pose);
        var poseRecord = SceneDescription.FromJson(pose);
        Assert.Equal(0, Assert.Single(poseRecord.manneqiuns).storedMannequinNumber);
        Assert.Empty(poseRecord.props);

        // With nothing selected, the pose file is still written, with an empty mannequin list.
        stage.Click(stage.EmptySpot);
        Manager.SavePoseToFile("nobody");
        Assert.Empty(SceneDescription.FromJson(File.ReadAllText(Data + "/PoseScenes/nobody.json")).manneqiuns);

        // The previews come from jobs, so they can be decoded only once the queue is empty. By
        // then no temporary file may be left in the folder either.
        SceneFileJobs.Flush();
        foreach (var preview in new[] { Data + "/Scenes/first.jpg", Data + "/PoseScenes/stand.jpg" })
        {
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(preview), out var image), preview);
            Assert.Equal((1024, 1024), (image.Width, image.Height));
        }
        Assert.Empty(Directory.GetFiles(Data + "/Scenes", "*.tmp"));
    }

    [Fact]
    public void Each_kind_of_file_reads_in_either_form()
    {
        // The forms are swapped on purpose: plain JSON goes to the scene folder and compressed
        // text to the pose folder, the reverse of what saving does. The loader therefore has to
        // tell them apart by content, not by folder.
        var record = PosingSceneManager.GetCurrentSceneDescription("either", 3);
        var plain = Data + "/Scenes/plain.json";
        var packed = Data + "/PoseScenes/packed.json";
        File.WriteAllText(plain, record.ToJson());
        // No pose has been saved in this test, so the folder may not exist yet; the call does
        // nothing if it does.
        Directory.CreateDirectory(Data + "/PoseScenes");
        File.WriteAllText(packed, StringCompressor.CompressString(record.ToJson()));
        Assert.Equal(record.ToJson(), PosingSceneManager.LoadSceneDescriptionFormDirectory(plain).ToJson());
        Assert.Equal(record.ToJson(), PosingSceneManager.LoadSceneDescriptionFormDirectory(packed).ToJson());

        // A record from another writer: a byte-order mark, unknown and missing members, nulls and other number forms.
        File.WriteAllText(plain, "{\"sceneName\":\"other\",\"extra\":{\"a\":[1,2]},\"lights\":null,\"cameraPos\":{\"x\":1.0,\"y\":1e-05,\"z\":-0.0},"
            + "\"manneqiuns\":[],\"bgImageData\":{\"bgTexture2D\":{\"instanceID\":1234},\"bgTextureBytes\":null}}", new UTF8Encoding(true));
        // Null lights and null texture bytes come back as empty collections, and the foreign
        // texture reference comes back as null. The -0.0 matches the expected 0 because the two
        // compare as equal floats.
        var other = PosingSceneManager.LoadSceneDescriptionFormDirectory(plain);
        Assert.Equal("other", other.sceneName);
        Assert.Empty(other.lights);
        Assert.Equal(new Vector3(1f, 1e-05f, 0f), other.cameraPos);
        Assert.Null(other.bgImageData.bgTexture2D);
        Assert.Empty(other.bgImageData.bgTextureBytes);
    }

    [Fact]
    public void Scene_numbers_count_the_folder_before_the_write_and_overwrites_are_logged()
    {
        // The number is the count of scene files present before the write: b finds one and gets 1,
        // c finds two and gets 2, and the second save of a finds three and gets 3. Previews and
        // stray.txt do not count. Each flush puts the earlier files on disk before the next count.
        Manager.SaveSceneToFile("a");
        SceneFileJobs.Flush();
        Manager.SaveSceneToFile("b");
        SceneFileJobs.Flush();
        File.WriteAllText(Data + "/Scenes/stray.txt", "");
        Manager.SaveSceneToFile("c");
        SceneFileJobs.Flush();
        Manager.SaveSceneToFile("a");
        int Number(string n) => PosingSceneManager.LoadSceneDescriptionFormDirectory(ScenePath(n)).sceneNumber;
        Assert.Equal((1, 2, 3), (Number("b"), Number("c"), Number("a")));
        Assert.True(Log.Contains("File already existed, overwriting it", LogLevel.Warning));
    }

    /// <summary>
    /// Covers an empty name, the two dot names, both kinds of separator and a NUL character. The
    /// backslash must be refused even on systems where it is not a separator.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("..\\up")]
    [InlineData("nul\0byte")]
    public void A_name_that_is_not_a_plain_file_name_writes_nothing(string name)
    {
        // The listing is recursive and includes folders, so a new directory, a lone preview or a
        // file written outside the scene folder but under the data path would all show up as a
        // difference.
        var before = Directory.GetFileSystemEntries(Data, "*", SearchOption.AllDirectories);
        Manager.SaveSceneToFile(name);
        Manager.SavePoseToFile(name);
        SceneFileJobs.Flush();
        Assert.Equal(before, Directory.GetFileSystemEntries(Data, "*", SearchOption.AllDirectories));
        Assert.False(Log.Contains("Scene Saved!"));
        Assert.False(Log.Contains("Pose Saved!"));
    }

    [Fact]
    public void A_name_the_file_system_refuses_stops_before_the_preview_and_the_tip()
    {
        // The name holds only ordinary letters, so it passes as a plain name, but it exceeds the
        // 255 that common file systems allow. The failure therefore comes from the write itself
        // and has to reach the user as a message.
        Manager.SaveSceneToFile(new string('n', 300));
        SceneFileJobs.Flush();
        Assert.Empty(Directory.GetFiles(Data + "/Scenes"));
        Assert.False(Log.Contains("Scene Saved!"));
        Assert.StartsWith("Scene not saved: The scene could not be saved", QuickMessage());
    }

    /// <summary>
    /// Each case pairs a label with a function from the good file's compressed text to the damaged
    /// one. Cases that edit the JSON unpack it first and return it plain, which the loader also
    /// accepts. The extra "q" key takes over the old number so the JSON stays well formed:
    /// {"x":0.5, becomes {"x":"NaN","q":0.5,. If a replacement matched nothing, the file would load
    /// and the test would fail.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damaged => new()
    {
        { "cut short", t => t[..(t.Length / 2)] },
        { "one letter changed", t => t[..40] + (t[40] == 'A' ? 'B' : 'A') + t[41..] },
        { "empty", _ => "" },
        { "not text", _ => "\u0001\u0002garbage\uFFFD" },
        { "json of another shape", _ => "[1,2,3]" },
        { "a NaN hip", t => Plain(t).Replace("\"hipLocalPosition\":{\"x\":", "\"hipLocalPosition\":{\"x\":\"NaN\",\"q\":") },
        { "a huge scale", t => Plain(t).Replace("\"baseArmatureContainerLocalScale\":{\"x\":", "\"baseArmatureContainerLocalScale\":{\"x\":1e20,\"q\":") },
        { "an unknown body part", t => Plain(t).Replace("\"bodyPartNames\":[\"", "\"bodyPartNames\":[\"tail\",\"") },
        { "a null mannequin", t => Plain(t).Replace("\"manneqiuns\":[", "\"manneqiuns\":[null,") },
        { "a picture without its pixels", t => Plain(t).Replace("\"widthHeight\":{\"x\":0,\"y\":0},\"textureFormat\":0", "\"widthHeight\":{\"x\":4000,\"y\":4000},\"textureFormat\":4").Replace("\"bgTextureBytes\":[]", "\"bgTextureBytes\":[1,2,3]") },
        { "more mannequins than a stage holds", t => ManyMannequins(Plain(t), SceneRecordCheck.MaxMannequins + 1) },
    };

    private static string Plain(string compressed) => StringCompressor.DecompressString(compressed);

    /// <summary>
    /// Needs at least one mannequin in the record. The list repeats one object n times, and writing
    /// it out turns that into n separate entries.
    /// </summary>
    private static string ManyMannequins(string json, int n)
    {
        var sd = SceneDescription.FromJson(json);
        var one = sd.manneqiuns[0];
        sd.manneqiuns = Enumerable.Repeat(one, n).ToList();
        return sd.ToJson();
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_impossible_scene_leaves_the_stage_as_it_was_and_says_so(string damage, Func<string, string> spoil)
    {
        PoseTwoMannequins();
        Manager.SaveSceneToFile("good");
        var path = Data + "/Scenes/bad.json";
        File.WriteAllText(path, spoil(File.ReadAllText(ScenePath("good"))));
        // Taken after the save and just before the load, so any difference found later comes from
        // the refused load.
        var left = StageText();
        // The objects themselves are compared later, so a load that removed the mannequins and
        // built equal ones in their place would fail too.
        var armatures = EngineObject.FindObjectsByType<DuvirerBaseArmature>();
        Log.Clear();

        Assert.False(Manager.LoadPosingSceneFromDirectory(path), damage);
        stage.Step(2);
        SameRecord(left, StageText());
        Assert.Equal(armatures, EngineObject.FindObjectsByType<DuvirerBaseArmature>());
        Assert.StartsWith("Scene not opened: This scene cannot be opened", QuickMessage());
    }

    [Fact]
    public void A_restore_rebuilds_the_record_exactly_and_the_delayed_one_uses_the_record_as_it_was()
    {
        PoseTwoMannequins();
        var record = PosingSceneManager.GetCurrentSceneDescription("kept", 0);
        // Kept as text because the record object itself is emptied further down.
        var text = record.ToJson();

        // An empty record is a valid one: loading it succeeds and clears the stage, including the
        // background picture.
        Assert.True(Manager.LoadPosingScene(new SceneDescription()));
        stage.Step();
        Assert.Empty(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
        Assert.Empty(Manager.baseArmaturesInScene);
        Assert.Null(PosingSceneManager.bgTexture2D);

        // The record is emptied right after the start, while the stage is still bare. The
        // mannequins can return only if the sequence took its own copy by the time StartSequence
        // came back.
        Manager.StartSequence(Manager.DelayiedLoadPosingScene(record));
        record.manneqiuns.Clear();
        record.cameraPos = new Vector3(9f, 9f, 9f);
        Assert.Empty(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
        stage.Step(2);
        SameRecordWithin(Normalised(SceneDescription.FromJson(text)), StageText());
    }

    [Theory]
    [InlineData(80, true)]
    [InlineData(SceneRecordCheck.MaxMannequins, true)]
    [InlineData(SceneRecordCheck.MaxMannequins + 1, false)]
    public void A_crowded_scene_is_refused_only_past_what_any_stage_holds(int mannequins, bool opens)
    {
        // Only the record check runs here, without building the mannequins. It returns null for an
        // acceptable record, and MaxMannequins itself is still allowed.
        var sd = SceneDescription.FromJson(ManyMannequins(StageText(), mannequins));
        Assert.Equal(opens, SceneRecordCheck.Problem(sd) is null);
    }

    [Fact]
    public void A_stored_picture_comes_back_as_a_texture_of_its_pixels()
    {
        var sd = new SceneDescription();
        sd.bgImageData.widthHeight = new Vector2(2, 1);
        sd.bgImageData.textureFormat = BGImageData.FormatArgb32;
        // Four bytes for each pixel with alpha first, so 2 x 1 pixels need 8 bytes, and 255, 10,
        // 20, 30 becomes the colour (10, 20, 30) with alpha 255.
        sd.bgImageData.bgTextureBytes = [255, 10, 20, 30, 128, 40, 50, 60];
        Assert.True(Manager.LoadPosingScene(sd));
        var picture = PosingSceneManager.bgTexture2D!;
        Assert.Equal(("bgTexture", 2, 1), (picture.name, picture.width, picture.height));
        Assert.Equal(new[] { new Color32(10, 20, 30, 255), new Color32(40, 50, 60, 128) }, picture.GetPixels32());
        Assert.True(Log.Contains("We have a bgTexture to load (from bytes)"));
    }

    [Fact]
    public void F5_writes_the_autosave_off_the_main_thread_in_the_posing_stage_only()
    {
        // The key is held for one frame and released in the next, so the second press further down
        // counts as a new one.
        stage.Input.KeyDown(Key.F5);
        stage.Step();
        stage.Input.KeyUp(Key.F5);
        stage.Step();
        SceneFileJobs.Flush();
        var autosave = Manager.autoSavePath;
        var sd = PosingSceneManager.LoadSceneDescriptionFormDirectory(autosave);
        Assert.Equal(("TrelkaAutoSave", 0), (sd.sceneName, sd.sceneNumber));
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(Data + "/TrelkaAutoSave.jpg"), out _));
        Assert.True(Log.Contains("Scene saved in " + autosave));

        // Removed so that its absence at the end proves that the key press in the workshop wrote
        // nothing.
        File.Delete(autosave);
        EngineObject.FindFirstObjectByType<SwitchScene>()!.Button_GoToNextScene();
        stage.Step();
        stage.Input.KeyDown(Key.F5);
        stage.Step();
        stage.Input.KeyUp(Key.F5);
        stage.Step();
        SceneFileJobs.Flush();
        Assert.False(File.Exists(autosave));
    }

    [Fact]
    public void Autosaves_in_quick_succession_leave_the_newest_text_whole()
    {
        var texts = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            // Moving the camera gives each autosave a different text, so an older one left on disk
            // would be recognised.
            stage.Camera.transform.localPosition += new Vector3(0.01f, 0f, 0f);
            Manager.AutoSaveSceneToFile();
            // The field holds the text of the latest autosave, so it is read before the next call
            // replaces it. There is no flush inside the loop, which lets a new save arrive while
            // an earlier one may still be pending.
            texts.Add(Manager.fileForThread!);
        }
        SceneFileJobs.Flush();
        Assert.Equal(texts[^1], File.ReadAllText(Manager.autoSavePath));
    }

    [Fact]
    public void Leaving_for_the_workshop_and_coming_back_keeps_the_stage()
    {
        PoseTwoMannequins();
        var left = StageText();
        var button = EngineObject.FindFirstObjectByType<SwitchScene>()!;

        button.Button_GoToNextScene();
        stage.Step();
        Assert.Equal(StageIndex.Workshop, StageManager.ActiveIndex);
        Assert.True(Log.Contains("storing scene"));
        // Leaving stores the stage in a static record under a reserved name and number; the return
        // is rebuilt from it.
        Assert.Equal((PosingSceneManager.HandOverName, PosingSceneManager.HandOverNumber),
            (PosingSceneManager.lastSceneDescription.sceneName, PosingSceneManager.lastSceneDescription.sceneNumber));

        // Every later return replays the view taken when the posing stage was last left.
        for (int visit = 0; visit < 2; visit++)
        {
            EngineObject.FindFirstObjectByType<SwitchScene>()!.Button_GoToNextScene();
            stage.Step(2);
            Assert.Equal(StageIndex.Posing, StageManager.ActiveIndex);
            Assert.Equal(2, EngineObject.FindObjectsByType<DuvirerBaseArmature>().Count);
            // Compared with the record from before the first departure, so rounding from both
            // round trips together has to stay within the tolerance.
            SameRecordWithin(left, StageText());
            // The persistent manager captures previews through the new stage's exporter.
            Manager.SaveSceneToFile("after visit " + visit);
            SceneFileJobs.Flush();
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(Data + "/Scenes/after visit " + visit + ".jpg"), out _));
            // Goes back to the workshop after the first visit only, because each pass of the loop
            // has to start there.
            if (visit == 0)
            {
                EngineObject.FindFirstObjectByType<SwitchScene>()!.Button_GoToNextScene();
                stage.Step();
            }
        }
    }
}
