/*
 * Checks the services for pictures, files and system settings that DeviceServices hands out. The
 * headless set refuses everything; the scripted set answers as the test tells it and keeps what it
 * was given. A request returns its permission at once, but its callback runs only in a later
 * host.Step, so the tests look at the answers both before and after stepping. Runtime.Reset goes
 * back to the set last given to DeviceServices.Install.
 */
namespace Trelka.Engine.Tests.Services;

[Collection("Engine")]
public sealed class DeviceServicesTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void A_reset_puts_the_headless_services_back_in_place_of_scripted_ones()
    {
        var device = ScriptedDevice.Install();
        // Shows that the scripted set was really in place; otherwise the checks after the reset
        // would pass with nothing replaced.
        Assert.Same(device.Gallery, DeviceServices.Gallery);

        Runtime.Reset();

        Assert.IsType<HeadlessGallery>(DeviceServices.Gallery);
        Assert.IsType<HeadlessFilePicker>(DeviceServices.Files);
        Assert.IsType<HeadlessSystemSettings>(DeviceServices.Settings);
    }

    [Fact]
    public void Installed_services_are_what_a_reset_returns_to()
    {
        var gallery = new ScriptedGallery();
        var files = new ScriptedFilePicker();
        var settings = new ScriptedSystemSettings();
        try
        {
            DeviceServices.Install(gallery, files, settings);
            // Replaces the current services without changing what a reset returns to, so the reset
            // below must bring back the three given to Install.
            ScriptedDevice.Install();

            Runtime.Reset();

            Assert.Same(gallery, DeviceServices.Gallery);
            Assert.Same(files, DeviceServices.Files);
            Assert.Same(settings, DeviceServices.Settings);
        }
        finally
        {
            // What Install sets outlives a reset, so the headless services are put back here even
            // when an assertion fails; later tests would otherwise start with these scripted ones.
            DeviceServices.Install(new HeadlessGallery(), new HeadlessFilePicker(), new HeadlessSystemSettings());
        }
    }

    [Fact]
    public void Headless_services_save_nothing_and_answer_picks_and_exports_in_the_next_frame()
    {
        var answers = new List<string>();

        Assert.Equal(Permission.Denied, DeviceServices.Gallery.SavePicture([1], "Trelka", "trelka.png"));
        Assert.Equal(Permission.Denied, DeviceServices.Gallery.PickPicture(p => answers.Add($"picture {p ?? "none"}")));
        Assert.Equal(Permission.Denied, DeviceServices.Files.PickFile(["obj"], p => answers.Add($"file {p ?? "none"}")));
        Assert.Equal(Permission.Denied, DeviceServices.Files.ExportFile("/tmp/pose.obj", ok => answers.Add($"export {ok}")));
        Assert.Equal(AutoRotation.Unavailable, DeviceServices.Settings.ReadAutoRotation());

        // No callback may run inside the call that asked for it.
        Assert.Empty(answers);
        host.Step();
        // A refused request is still answered, with no path or with false, and the answers keep
        // the order of the requests.
        Assert.Equal(["picture none", "file none", "export False"], answers);
        Assert.False(DeviceServices.Files.IsBusy);
    }

    [Fact]
    public void A_scripted_pick_answers_with_the_path_the_test_set_on_the_main_thread_in_the_next_frame()
    {
        var device = ScriptedDevice.Install();
        device.Gallery.PickedPath = "/pictures/a.png";
        var answers = new List<(string?, int, long)>();
        // Takes the frame count to 1, so the answer in the next step carries 2.
        host.Step();

        device.Gallery.PickPicture(p => answers.Add((p, Environment.CurrentManagedThreadId, Time.frameCount)));

        Assert.Empty(answers);
        host.Step();
        // The thread id on the expected side is read on the test's own thread, so equality shows
        // that the callback ran there.
        Assert.Equal([("/pictures/a.png", Environment.CurrentManagedThreadId, 2L)], answers);
    }

    [Fact]
    public void A_held_scripted_pick_keeps_the_picker_busy_and_refuses_a_second_one()
    {
        var device = ScriptedDevice.Install();
        device.Files.Hold = true;
        device.Files.PickedPath = "/data/scene.json";
        var answers = new List<string?>();

        Assert.Equal(Permission.Granted, device.Files.PickFile(["json"], answers.Add));
        Assert.Equal(Permission.Denied, device.Files.PickFile(["json"], answers.Add));
        host.Step(3);
        // The null belongs to the second pick: it was refused, yet its callback is answered in the
        // next frame. The first stays unanswered while it is held.
        Assert.Equal([null], answers);
        Assert.True(device.Files.IsBusy);

        // Releasing does not answer by itself; the path arrives with the next step.
        device.Files.Release();
        host.Step();

        Assert.Equal([null, "/data/scene.json"], answers);
        Assert.False(device.Files.IsBusy);
        // Only the accepted pick is recorded.
        Assert.Single(device.Files.Picks);
    }

    [Fact]
    public void A_scripted_gallery_keeps_granted_pictures_and_a_scripted_exporter_keeps_the_bytes_handed_over()
    {
        var device = ScriptedDevice.Install();
        string path = Path.Combine(Path.GetTempPath(), $"trelka-export-{Guid.NewGuid():N}.obj");
        File.WriteAllText(path, "v 1 1 1\n");
        var done = new List<bool>();
        try
        {
            device.Gallery.SavePicture([1, 2], "Trelka", "trelka.png");
            device.Gallery.SaveAnswer = Permission.ShouldAsk;
            Assert.Equal(Permission.ShouldAsk, device.Gallery.SavePicture([3], "Trelka", "trelka.png"));
            // The album name ".." is refused with Denied although the scripted answer is still
            // ShouldAsk, so the name is checked before that answer is used.
            Assert.Equal(Permission.Denied, device.Gallery.SavePicture([4], "..", "trelka.png"));

            device.Files.ExportFile(path, done.Add);
            // Overwritten before the step, so the recorded bytes match the old text only if
            // ExportFile read the file during the call.
            File.WriteAllText(path, "changed afterwards");
            host.Step();
        }
        finally
        {
            File.Delete(path);
        }

        // Of the three saves only the granted one is kept.
        var saved = Assert.Single(device.Gallery.Saved);
        Assert.Equal(("Trelka", "trelka.png"), (saved.Album, saved.FileName));
        Assert.Equal(new byte[] { 1, 2 }, saved.Bytes);
        Assert.Equal("v 1 1 1\n", System.Text.Encoding.UTF8.GetString(Assert.Single(device.Files.Exports).Bytes));
        Assert.Equal([true], done);
    }
}
