/*
 * Drives the three camera bookmark buttons with a simulated mouse. Holding a button for more than
 * two seconds stores the camera position, the field of view slider and the container's rotation
 * and position in that slot; a shorter press loads the slot with a short blend, or only reports
 * that it is empty. The constructor starts the program and opens the camera panel so that the
 * buttons can be reached. The last two tests check how the slots pass through saved scenes and how
 * an incomplete list is repaired.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;

namespace Trelka.Tests.Settings;

[Collection("System")]
public sealed class BookmarkTests : IDisposable
{
    private readonly Starts starts = new();
    private readonly HeadlessHost host;

    public BookmarkTests()
    {
        host = starts.Start();
        host.StepSeconds(1.1f);
        starts.OpenPanel("Button_camera");
    }

    public void Dispose() => starts.Dispose();

    /// <summary>
    /// Found again on every use, since one test starts the program a second time and must then see
    /// the new component.
    /// </summary>
    private static CameraBookMarks Bookmarks => EngineObject.FindFirstObjectByType<CameraBookMarks>()!;

    private static Transform Container => SceneObject.Find("ModelContainer")!.transform;

    private static Transform CameraT => Camera.main!.transform;

    private static Slider Fov => FOV_logic.slider!;

    /// <summary>
    /// Slots count from 0 but the button names from 1, so slot 0 is Button_bookmark1.
    /// </summary>
    private static string Button(int slot) => "Button_bookmark" + (slot + 1);

    private static string Tip => EngineObject.FindFirstObjectByType<PopUpTip>()!.textMeshProUGUI!.text;

    /// <summary>Presses a bookmark button with the mouse, holds it for the given seconds, releases it.</summary>
    private void Hold(int slot, float seconds)
    {
        starts.Input.MoveMouse(Starts.Centre(Button(slot)));
        host.Step();
        starts.Input.Press();
        host.Step();
        // The step after the press already counts as one frame of holding, so it is taken off.
        // With frames of 0.1 s, a hold of 2.1 s is 0.1 plus 2.0.
        host.StepSeconds(seconds - host.FrameTime);
        starts.Input.Release();
        // The release needs a frame of its own, because a press is told apart as load or store by
        // the time the button is let go.
        host.Step();
    }

    private void SetView(Vector3 camera, float fov, Quaternion rotation, Vector3 position)
    {
        // Sets the four values that a bookmark stores, so each test can start from a known view or
        // move away from a stored one.
        CameraT.position = camera;
        Fov.value = fov;
        Container.rotation = rotation;
        Container.position = position;
    }

    [Fact]
    public void A_hold_past_two_seconds_stores_the_view_and_a_shorter_one_does_not()
    {
        Assert.Equal(3, Bookmarks.cameraBookMarks.Count);
        Assert.All(Bookmarks.cameraBookMarks, b => Assert.False(b.Booked));
        var camera = new Vector3(0.5f, 1.2f, 2.6f);
        var rotation = Quat.AngleAxis(35f, Vector3.UnitY);
        SetView(camera, 0.3f, rotation, Vector3.Zero);

        Hold(1, 1.9f);
        Assert.False(Bookmarks.cameraBookMarks[1].Booked);
        // Letting go at 1.9 s counts as a click. On an empty slot that only logs the message and
        // must leave the camera alone.
        Assert.Contains("slot is empty, nothing to load", starts.Said);
        Assert.Equal(camera, CameraT.position);

        Hold(1, 2.1f);
        var stored = Bookmarks.cameraBookMarks[1];
        Assert.True(stored.Booked);
        Assert.Equal(camera, stored.CameraPos);
        Assert.Equal(0.3f, stored.CameraFovSlider, 5);
        Assert.Equal(rotation, stored.WorldRotation);
        // The message uses the slot index, so the second button reports 1.
        Assert.Contains("bookmark n 1 has been saved", starts.Said);
        Assert.Equal(CameraBookMarks.SavedTip, Tip);
        Assert.Same(Bookmarks.bookmarkTaken, Starts.Control<Image>(Button(1)).sprite);
        Assert.Same(Bookmarks.bookmarkFree, Starts.Control<Image>(Button(0)).sprite);
        Assert.False(Bookmarks.cameraBookMarks[0].Booked);
        // The release after a store loads nothing and puts the button back.
        Assert.Equal(1f, Starts.Control<Image>(Button(1)).fillAmount);
        // Half a second gives the button time to return to its normal scale, which must then be
        // exactly one.
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, Starts.Control<RectTransform>(Button(1)).transform.localScale);
    }

    [Theory]
    [InlineData(2.3, true)]
    [InlineData(1.7, false)]
    public void On_slow_frames_the_window_times_of_the_press_and_release_decide(double heldSeconds, bool stores)
    {
        // Ten frames of 0.1 s sum to one second, whatever the window says the press lasted.
        host.FrameTime = 0.1f;
        starts.Input.MoveMouse(Starts.Centre(Button(0)));
        host.Step();
        // The second argument is the window's time for the event. Release comes at 102.3 or 101.7,
        // so the hold lasts 2.3 or 1.7 seconds although the frames add up to 1.0 in both rows.
        starts.Input.Press(0, 100.0);
        host.Step(10);
        starts.Input.Release(0, 100.0 + heldSeconds);
        host.Step();
        Assert.Equal(stores, Bookmarks.cameraBookMarks[0].Booked);
        // A press that does not store must act as a click on the empty slot, so exactly one of the
        // two outcomes occurs.
        Assert.Equal(!stores, starts.Said.Contains("slot is empty, nothing to load"));
        // The hold timer must be stopped and cleared in either case, so that the next press starts
        // from zero.
        Assert.False(Bookmarks.runTimer);
        Assert.Equal(0f, Bookmarks.timer);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(0.15f)]
    public void A_click_blends_back_to_the_stored_view_and_ends_on_it_exactly(float frame)
    {
        var camera = new Vector3(1.1f, 1.3f, 2.2f);
        var rotation = Quat.AngleAxis(-50f, Vector3.UnitY) * Quat.AngleAxis(10f, Vector3.UnitX);
        var position = new Vector3(0.2f, 0f, -0.3f);
        SetView(camera, 0.8f, rotation, position);
        Hold(2, 2.1f);

        var farCamera = new Vector3(-2f, 0.5f, 3f);
        SetView(farCamera, 0.1f, Quaternion.Identity, Vector3.Zero);
        // The frame length changes only after the bookmark is stored, so both rows store the same
        // view and differ only in the blend.
        host.FrameTime = frame;
        starts.Click(Starts.Centre(Button(2)));
        // Partway the camera travels on an arc about the origin: its distance stays between the two.
        if (frame < 0.1f)
        {
            // The stored camera is about 2.78 from the origin and the far one about 3.64, so the
            // distance must stay between these, give or take 0.001. At 0.15 s a frame this check
            // is skipped.
            float d = CameraT.position.Length();
            Assert.InRange(d, MathF.Min(camera.Length(), farCamera.Length()) - 1e-3f, MathF.Max(camera.Length(), farCamera.Length()) + 1e-3f);
        }
        host.StepSeconds(0.25f);
        // No tolerance is allowed: the blend has to finish on the stored values themselves and not
        // just come close, even when long frames overshoot its end.
        Assert.Equal(camera, CameraT.position);
        Assert.Equal(0.8f, Fov.value);
        Assert.Equal(rotation, Container.rotation);
        Assert.Equal(position, Container.position);
    }

    [Fact]
    public void The_bookmarks_travel_with_a_saved_scene_and_come_back_when_it_is_opened()
    {
        var camera = new Vector3(0.7f, 1.0f, 2.4f);
        SetView(camera, 0.6f, Quat.AngleAxis(20f, Vector3.UnitY), Vector3.Zero);
        Hold(0, 2.1f);
        var manager = PosingSceneManager.instance!;
        manager.SaveSceneToFile("views");
        // The file is read directly below, so the queued write has to be finished first.
        SceneFileJobs.Flush();
        var file = Path.Combine(starts.Data, "Scenes", "views.json");
        var record = PosingSceneManager.LoadSceneDescriptionFormDirectory(file);
        Assert.True(record.cameraBookMarks[0].Booked);
        Assert.Equal(camera, record.cameraBookMarks[0].CameraPos);

        // A fresh start has empty slots; opening the scene brings the stored one back, buttons and all.
        starts.Start();
        Assert.False(Bookmarks.cameraBookMarks[0].Booked);
        // The manager is searched for again because the second start has built a new stage.
        Assert.True(EngineObject.FindFirstObjectByType<PosingSceneManager>()!.LoadPosingSceneFromDirectory(file));
        Assert.True(Bookmarks.cameraBookMarks[0].Booked);
        Assert.Equal(camera, Bookmarks.cameraBookMarks[0].CameraPos);
        Assert.Same(Bookmarks.bookmarkTaken, Starts.Control<Image>(Button(0)).sprite);
        Assert.Same(Bookmarks.bookmarkFree, Starts.Control<Image>(Button(1)).sprite);
        // Snapshots share the live list.
        Assert.Same(Bookmarks.cameraBookMarks, PosingSceneManager.GetCurrentSceneDescription("now", 0).cameraBookMarks);
    }

    [Fact]
    public void A_restored_list_that_is_short_or_holds_a_rotation_without_length_is_made_whole()
    {
        var sd = PosingSceneManager.GetCurrentSceneDescription("short", 0).Copy();
        // One slot where three are expected, marked as booked, with a rotation of all zeros that
        // cannot be normalised.
        sd.cameraBookMarks = new List<CameraBookMark>
        {
            new(new Vector3(0f, 1f, 3f), 0.5f, Vector3.Zero, new Quaternion(0f, 0f, 0f, 0f), true),
        };
        Assert.True(PosingSceneManager.instance!.LoadPosingScene(sd));
        // Loading fills the list up to three with empty slots, while the given one stays booked
        // and shows the taken picture.
        Assert.Equal(3, Bookmarks.cameraBookMarks.Count);
        Assert.False(Bookmarks.cameraBookMarks[2].Booked);
        Assert.Same(Bookmarks.bookmarkTaken, Starts.Control<Image>(Button(0)).sprite);

        starts.Click(Starts.Centre(Button(0)));
        host.StepSeconds(0.3f);
        // The zero rotation must be treated as no rotation. Blending with it unchanged could put
        // invalid numbers into the container's transform.
        Assert.Equal(Quaternion.Identity, Container.rotation);
        Assert.Equal(new Vector3(0f, 1f, 3f), CameraT.position);
    }
}
