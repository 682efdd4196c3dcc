/*
 * Checks that settings carry over from one program start to the next, and what a start does when
 * their stored files are missing, damaged or cannot be written. Most tests drive one Starts
 * object: they plant files, call Start, work the controls, call Quit and start again. Results are
 * read in three places: the controls, the static values the program runs on, and the files as
 * ReadStatus and ReadPrefs load them. Files must be planted before the Start that is to read them,
 * and the log in Said covers the current start alone. The foot drag runs on a StageRun instead,
 * and the last two tests call ProgressAndAchievement directly.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Settings;

namespace Trelka.Tests.Settings;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. That matters here because Starts
/// sets the process-wide TRELKA_HOME variable and the tests read and write static fields of
/// MainLogic.
/// </summary>
[Collection("System")]
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own home
    /// folder with a fresh GUID in its name.
    /// </summary>
    private readonly Starts starts = new();

    /// <summary>
    /// Quits a program that is still running, so a test may end without calling Quit itself.
    /// </summary>
    public void Dispose() => starts.Dispose();

    /// <summary>
    /// Finds the toggle even inside a closed panel; Control uses Single, so a missing or duplicated
    /// name throws.
    /// </summary>
    private static Toggle Toggle(string name) => Starts.Control<Toggle>(name);

    private static Slider Slider(string name) => Starts.Control<Slider>(name);

    [Fact]
    public void A_first_run_clears_old_preferences_and_writes_the_status_and_every_default()
    {
        // Left over from an install whose status file is gone: a first run forgets it.
        starts.WritePrefs("""{"strings": {"stray": "x"}, "ints": {"stickyFeet": 0}, "floats": {"zoomSens": 0.9}}""");
        starts.Start();

        // Said is emptied when Start begins, so this line must come from the start just made.
        Assert.Contains("cant find " + Application.persistentDataPath + "/Status.pos", starts.Said);
        var status = starts.ReadStatus();
        // 100 is what VersionNumber makes of "1.0.0"; Start got no version here, so the program's
        // own one is stored.
        Assert.Equal(100, status.lastOpenedVersion);
        Assert.False(status.firstTimeAppOpen);

        var prefs = starts.ReadPrefs();
        Assert.False(prefs.HasKey("stray"));
        // Walking the Defaults table covers the presence of new entries without an edit here; the
        // expected values are spelled out below.
        foreach (var p in ProgressAndAchievement.Defaults)
            Assert.True(prefs.HasKey(p.key), p.key + " is not stored");
        Assert.Equal("right", prefs.GetString("preferredHand"));
        Assert.Equal(2, prefs.GetInt("graphics"));
        // The planted file held 0, so a 1 shows that the old value was dropped and not merged with
        // the defaults.
        Assert.Equal(1, prefs.GetInt("stickyFeet"));
        Assert.Equal(1, prefs.GetInt("jointTwist"));
        Assert.Equal(0, prefs.GetInt("autoHide"));
        Assert.Equal(1, prefs.GetInt("showWelcome"));
        foreach (var key in new[] { "zoomSens", "posingSens", "camSens" })
            Assert.Equal(0.5f, prefs.GetFloat(key));

        // The interaction runs at the middle of every slider; one wheel notch dollies 5 x 0.05.
        Assert.Equal(5f, MainLogic.dollySpeed, 5);
        Assert.Equal(1f, MainLogic.posingSens, 5);
        Assert.Equal(1f, MainLogic.camSens, 5);
        Assert.True(Toggle("Toggle_stickyFeet").isOn);
        Assert.Equal(0.5f, Slider("Slider_zoomSens").value);
    }

    [Fact]
    public void Settings_changed_with_the_mouse_are_kept_for_the_next_start_in_the_controls_and_the_interaction()
    {
        starts.Start();
        starts.OpenPanel("Button_quality");
        starts.Click(Starts.Centre("Toggle_stickyFeet"));
        starts.Click(Starts.Centre("Toggle_jointTwist"));
        Assert.False(Toggle("Toggle_stickyFeet").isOn);
        // The zoom slider dragged to its left end, the camera slider clicked at its right end.
        var zoom = Slider("Slider_zoomSens").GetComponent<RectTransform>()!.screenRect;
        // Moving, pressing, dragging and releasing each get a frame of their own, so the interface
        // sees them as separate pointer events.
        starts.Input.MoveMouse(zoom.center);
        starts.Host!.Step();
        starts.Input.Press();
        starts.Host.Step();
        // Ends 40 units beyond the slider's left edge, so the value is held at its lower end and
        // can be compared with exactly 0 below.
        starts.Input.MoveMouse(new Vector2(zoom.xMin - 40f, zoom.center.Y));
        starts.Host.Step();
        starts.Input.Release();
        starts.Host.Step();
        var camRect = Slider("Slider_camSens").GetComponent<RectTransform>()!.screenRect;
        // One unit inside the right edge keeps the click on the slider; the value lands just under
        // 1, hence a range below 1.9 instead of an exact number.
        starts.Click(new Vector2(camRect.xMax - 1f, camRect.center.Y));
        // Slider 0 gives sensitivity 0.1, and the zoom speed is five times that: 0.5.
        Assert.Equal(0.5f, MainLogic.dollySpeed, 5);
        Assert.InRange(MainLogic.camSens, 1.85f, 1.9f);
        // Written once the pointer let go: a kill now loses nothing.
        var written = starts.ReadPrefs();
        Assert.Equal(0, written.GetInt("stickyFeet"));
        Assert.Equal(0f, written.GetFloat("zoomSens"));
        starts.Quit();

        // The field is static and would still hold 0.5 from the first start. Setting it to 1 means
        // the 0.5 expected below has to come from the stored preference.
        MainLogic.dollySpeed = 1f;
        starts.Start();
        // The status file of the first start is there now, so this start must not count as a first
        // run, which would clear the changes.
        Assert.DoesNotContain(starts.Said, l => l.StartsWith("cant find", StringComparison.Ordinal));
        Assert.False(Toggle("Toggle_stickyFeet").isOn);
        Assert.False(Toggle("Toggle_jointTwist").isOn);
        // Settings that were not touched keep their defaults beside the changed ones.
        Assert.True(Toggle("Toggle_helperText").isOn);
        Assert.Equal(0f, Slider("Slider_zoomSens").value);
        Assert.Equal(0.5f, Slider("Slider_posingSens").value);
        Assert.Equal(0.5f, MainLogic.dollySpeed, 5);
        Assert.Equal(1f, MainLogic.posingSens, 5);
        Assert.False(ProgressAndAchievement.StickyFeetOn);
        Assert.False(ProgressAndAchievement.JointTwistOn);

        // The stored zoom speed is the wheel's: one notch moves the camera 0.5 x 0.05 along its view.
        var camera = Camera.main!.transform;
        var before = camera.position;
        starts.Input.MoveMouse(new Vector2(200f, 600f));
        starts.Input.Scroll(1f);
        starts.Host.Step();
        Assert.Equal(0.025f, Vector3.Distance(before, camera.position), 4);
    }

    [Fact]
    public void With_sticky_feet_switched_off_in_the_panel_a_foot_pushed_into_the_ground_follows_the_drag()
    {
        using var stage = new Posing.StageRun();
        stage.Host.StepSeconds(1.1f);
        stage.Click(Starts.Centre("Button_quality"));
        // The panel needs this time to slide out; Centre reads the toggle's current place, so a
        // click computed earlier could miss.
        stage.Host.StepSeconds(1.1f);
        stage.Click(Starts.Centre("Toggle_stickyFeet"));
        stage.Click(Starts.Centre("Button_quality"));
        stage.Host.StepSeconds(1.1f);
        Assert.False(ProgressAndAchievement.StickyFeetOn);

        var foot = stage.Select(DuvirerPart.BodyPart.footR);
        // Read after Select, since the selection decides which target this static holds.
        var target = MainLogic.selectedIkReady!.IKcontroller!;
        var start = target.position;
        var from = stage.ScreenOf(foot.position);
        stage.Input.MoveMouse(from);
        stage.Step();
        stage.Input.Press(2);
        stage.Step();
        for (int i = 1; i <= 4; i++)
        {
            // Each offset is counted from the fixed starting point, so the steps do not add up:
            // (-20, -15), (-40, -30), (-60, -45), (-80, -60).
            stage.Input.MoveMouse(from + new Vector2(-80f, -60f) * (i / 4f));
            stage.Step();
        }
        // Without the setting the target goes into the floor and sideways with the pointer.
        Assert.True(target.position.Y < start.Y - 0.03f, $"the foot stayed at {target.position}, from {start}");
        Assert.True(MathF.Abs(target.position.X - start.X) > 0.03f, $"the foot did not follow sideways: {target.position}");
        stage.Input.Release(2);
        stage.Step();
    }

    [Fact]
    public void With_joint_twist_off_the_limb_shells_are_left_alone_late_in_the_frame()
    {
        starts.Start();
        starts.Host!.Step(3);
        var mids = EngineObject.FindObjectsByType<MidJoint>();
        Assert.NotEmpty(mids);
        Toggle("Toggle_jointTwist").isOn = false;
        // The switch resets every shell joint to its rest at once...
        Assert.All(mids.Where(m => !m.isForeArm), m => Assert.Equal(Quaternion.Identity, m.transform.localRotation));
        // The test follows a single shell that is not a forearm, the same kind whose reset was
        // just checked.
        var upper = mids.First(m => !m.isForeArm);
        // Twists the base joint by 40 degrees, so that a twist pass that still ran would have
        // something to pass on to the shell.
        upper.baseJointT!.localRotation *= Quat.AngleAxis(40f, Vector3.UnitX);
        starts.Host.Step(2);
        // ...and nothing turns it afterwards while the setting is off.
        Assert.Equal(Quaternion.Identity, upper.transform.localRotation);
        Assert.Equal(0f, upper.blend);

        // The 40 degree twist is still in place. That the shell turns within one frame proves the
        // setting held it still before, not a lack of twist.
        Toggle("Toggle_jointTwist").isOn = true;
        starts.Host.Step();
        Assert.NotEqual(Quaternion.Identity, upper.transform.localRotation);
    }

    /// <summary>
    /// Each row is a label for the failure message and the raw file content. The short one keeps 20
    /// bytes of a valid record, the large number lies above the 32-bit maximum of 2147483647, and
    /// the last row is one byte over the size limit.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedStatusFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut short", NrbfString.Write("""{"lastOpenedVersion":100,"firstTimeAppOpen":false}""")[..20] },
        { "plain text", "lastOpenedVersion=100"u8.ToArray() },
        { "not JSON inside", NrbfString.Write("hello") },
        { "JSON of another shape", NrbfString.Write("""{"lastOpenedVersion":"many"}""") },
        { "a number too large", NrbfString.Write("""{"lastOpenedVersion":99999999999,"firstTimeAppOpen":false}""") },
        { "too large to be one", new byte[ProgressAndAchievement.MaxStatusBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(DamagedStatusFiles))]
    public void A_damaged_status_file_starts_as_a_first_run_and_is_written_whole_again(string what, byte[] bytes)
    {
        // Both files are planted before the first start. The stored stickyFeet of 0 must give way
        // to the default 1, which shows that an unreadable status file clears the preferences as a
        // missing one does.
        starts.WriteStatusBytes(bytes);
        starts.WritePrefs("""{"ints": {"stickyFeet": 0}}""");
        starts.Start();

        Assert.Contains(starts.Said, l => l.StartsWith("The status file", StringComparison.Ordinal) && l.Contains("could not be read", StringComparison.Ordinal));
        var status = starts.ReadStatus();
        Assert.Equal(100, status.lastOpenedVersion);
        Assert.True(Toggle("Toggle_stickyFeet").isOn, what);
        Assert.Equal(5f, MainLogic.dollySpeed, 5);
        // The rest of the start ran: the joint-twist switch is wired.
        var upper = EngineObject.FindObjectsByType<MidJoint>().First(m => !m.isForeArm);
        // Turned by hand so that the reset has something to undo; no frame runs before the check,
        // so the switch itself must do it.
        upper.transform.localRotation = Quat.AngleAxis(30f, Vector3.UnitZ);
        Toggle("Toggle_jointTwist").isOn = false;
        Assert.Equal(Quaternion.Identity, upper.transform.localRotation);
    }

    [Fact]
    public void Folders_that_cannot_be_written_leave_the_settings_in_memory_and_say_so()
    {
        // The preferences folder is a file, and the status file's place is taken by a folder.
        Directory.CreateDirectory(starts.Home);
        // A file named config stands where the folder is needed, so saving fails without any
        // change of access rights.
        File.WriteAllText(Path.Combine(starts.Home, "config"), "");
        Directory.CreateDirectory(starts.StatusFile);
        starts.Start();
        Assert.Contains(starts.Said, l => l.StartsWith("The preferences could not be saved", StringComparison.Ordinal));
        Assert.Contains(starts.Said, l => l.StartsWith("The status file could not be written", StringComparison.Ordinal));
        Assert.Equal(5f, MainLogic.dollySpeed, 5);
        starts.Click(Starts.Centre("Button_quality"));
        starts.Host!.StepSeconds(1.1f);
        starts.Click(Starts.Centre("Toggle_stickyFeet"));
        // The click takes effect in memory although nothing can be stored.
        Assert.False(ProgressAndAchievement.StickyFeetOn);
        // Nothing is asserted after these frames; they fail the test only by throwing.
        starts.Host.Step(3);
    }

    [Theory]
    [InlineData("{\"ints\": {\"stickyFeet\": 0")]
    [InlineData("not json at all")]
    [InlineData("{\"floats\": {\"zoomSens\": 1e99}}")]
    public void A_damaged_preferences_file_gives_the_defaults_and_is_written_whole_again(string text)
    {
        // This first start leaves a valid status file, so the next one is no first run and has to
        // read the damaged preferences.
        starts.Start();
        starts.Quit();
        starts.WritePrefs(text);

        starts.Start();
        Assert.Contains(starts.Said, l => l.StartsWith("The preferences could not be read", StringComparison.Ordinal));
        Assert.True(Toggle("Toggle_stickyFeet").isOn);
        Assert.Equal(0.5f, Slider("Slider_zoomSens").value);
        Assert.Equal(5f, MainLogic.dollySpeed, 5);
        var prefs = starts.ReadPrefs();
        // The cut-off text still shows a readable stickyFeet of 0, yet the default is expected:
        // nothing is salvaged from a file that fails to parse.
        Assert.Equal(1, prefs.GetInt("stickyFeet"));
        Assert.Equal(0.5f, prefs.GetFloat("zoomSens"));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("-Infinity")]
    [InlineData("7")]
    [InlineData("-0.5")]
    public void A_stored_sensitivity_that_is_no_slider_value_gives_the_middle(string value)
    {
        starts.Start();
        starts.Quit();
        var text = File.ReadAllText(starts.PrefsFile);
        // JSON has no number for NaN or -Infinity, so these go in as quoted strings; 7 and -0.5
        // are valid numbers outside the slider's 0 to 1.
        var number = value is "NaN" or "-Infinity" ? "\"" + value + "\"" : value;
        starts.WritePrefs(System.Text.RegularExpressions.Regex.Replace(text, "\"posingSens\": [^,\\n}]+", "\"posingSens\": " + number));
        // Guards the replacement: had the pattern matched nothing, the untouched 0.5 would let the
        // test pass for the wrong reason.
        Assert.NotEqual(text, File.ReadAllText(starts.PrefsFile));

        starts.Start();
        Assert.Equal(0.5f, Slider("Slider_posingSens").value);
        Assert.Equal(1f, MainLogic.posingSens, 5);
        Assert.True(float.IsFinite(MainLogic.posingSens));
    }

    /// <summary>
    /// Version 2.0.5 counts as 205, so 198 is older and shows the notice, while 199 and 0 lie
    /// outside the range. Version 1.0.0 counts as 100: a stored 99 is older, a stored 100 is not.
    /// </summary>
    [Theory]
    [InlineData("2.0.5", 1, true)]
    [InlineData("2.0.5", 198, true)]
    [InlineData("2.0.5", 199, false)]
    [InlineData("2.0.5", 0, false)]
    [InlineData("1.0.0", 100, false)]
    [InlineData("1.0.0", 99, true)]
    public void The_old_version_notice_shows_for_stored_versions_1_to_198_older_than_this_one(string version, int stored, bool shown)
    {
        starts.Start(version);
        starts.Quit();
        // Written between the two starts, because Quit must come before and the second start reads
        // it.
        starts.WriteStatus($$"""{"lastOpenedVersion":{{stored}},"firstTimeAppOpen":false}""");
        starts.Start(version);
        Assert.Equal(shown, Starts.Control<RectTransform>(Stages.SettingsInterface.WarningName).gameObject.activeSelf);
        // The current version replaces the stored one whether or not the notice shows.
        Assert.Equal(ProgressAndAchievement.VersionNumber(version), starts.ReadStatus().lastOpenedVersion);
    }

    /// <summary>
    /// Dots are dropped and the digits read as one number, so "10" gives 10, less than the 100 of
    /// "1.0.0". Empty text, letters and a number too large for an int give null.
    /// </summary>
    [Theory]
    [InlineData("2.0.5", 205)]
    [InlineData("1.0.0", 100)]
    [InlineData("10", 10)]
    [InlineData("", null)]
    [InlineData("2.0.5-beta", null)]
    [InlineData("9.9.9.9.9.9.9.9.9.9.9", null)]
    public void The_version_number_is_the_version_without_its_dots(string text, int? number) =>
        Assert.Equal(number, ProgressAndAchievement.VersionNumber(text));

    /// <summary>
    /// The three points lie on 0.1 + 1.8 x slider: 0.5 gives 1, and the zoom speed is 5 x 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0.5f)]
    [InlineData(0.5f, 1f, 5f)]
    [InlineData(1f, 1.9f, 9.5f)]
    public void A_slider_maps_to_its_sensitivity_and_the_zoom_slider_to_five_times_that(float slider, float sensitivity, float dolly)
    {
        Assert.Equal(sensitivity, ProgressAndAchievement.Sensitivity(slider), 5);
        Assert.Equal(dolly, ProgressAndAchievement.DollySpeed(slider), 5);
    }
}
