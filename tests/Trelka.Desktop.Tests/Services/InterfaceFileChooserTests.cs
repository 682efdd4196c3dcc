/*
 * Works the file chooser that is drawn in the program's own interface, through simulated mouse and
 * keyboard input. A pick goes through FileDialogs to InterfaceFileChooser, which opens a
 * FileChooserPanel; clicks and keys act on that panel, and the chosen path or null travels back to
 * the answers list a frame later. Each test steps the host once after opening, before it reads or
 * clicks the rows.
 */
using Trelka.Engine;
using System.Numerics;
using Trelka.Engine.Tests.Storage;

namespace Trelka.Desktop.Tests.Services;

[Collection("Engine")]
public sealed class InterfaceFileChooserTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly InterfaceFileChooser chooser = new();
    private readonly FileDialogs dialogs;
    private readonly List<string?> answers = new();

    public InterfaceFileChooserTests()
    {
        dialogs = new FileDialogs(chooser);
        Directory.CreateDirectory(folder["album"]);
        File.WriteAllBytes(folder["album/inside.png"], [1]);
        File.WriteAllBytes(folder["photo.png"], [1]);
        File.WriteAllBytes(folder["notes.txt"], [1]);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Throws when no panel is open, so a test that reaches for a closed panel stops with a clear
    /// message.
    /// </summary>
    private FileChooserPanel Panel => chooser.OpenPanel ?? throw new InvalidOperationException("No chooser is open.");

    /// <summary>
    /// Looked up afresh for each click, since the rows change with the folder. Single also fails
    /// the test if a name is missing or listed twice.
    /// </summary>
    private Button Row(string name) => Panel.Rows.Single(r => r.Entry.Name == name).Button;

    private string[] RowNames() => Panel.Rows.Select(r => r.Entry.Name).ToArray();

    // Ends a frame after the release: an answer given by the click arrives at the start of that frame.
    private void Click(Button button)
    {
        // The position is read before any step, so the button must already be laid out. Move,
        // press and release then each get a frame of their own, as with a real pointer.
        var at = button.GetComponent<RectTransform>()!.screenRect.center;
        host.Input.MoveMouse(at);
        host.Step();
        host.Input.Press();
        host.Step();
        host.Input.Release();
        host.Step(2);
    }

    private void PressKey(Key key)
    {
        host.Input.KeyDown(key);
        host.Step();
        host.Input.KeyUp(key);
        // The first step handles the release, and the second lets an answer given by the key
        // arrive.
        host.Step(2);
    }

    private void OpenPictures() => dialogs.Pick(FileTypeFilter.Pictures, folder.Path, "Choose a picture", answers.Add);

    [Fact]
    public void Going_into_a_folder_and_opening_a_picture_answers_its_path_and_closes_the_panel()
    {
        OpenPictures();
        host.Step();
        Assert.Equal(["album", "photo.png"], RowNames());
        // Nothing is selected yet. Going into a folder selects nothing either; only the click on
        // inside.png enables the button.
        Assert.False(Panel.OpenButton.interactable);

        Click(Row("album"));
        Assert.Equal(folder["album"], Panel.Browser.Folder);
        Assert.Equal(["inside.png"], RowNames());
        Click(Row("inside.png"));
        Assert.True(Panel.OpenButton.interactable);
        Click(Panel.OpenButton);

        Assert.Equal([folder["album/inside.png"]], answers);
        Assert.False(chooser.IsOpen);
        Assert.False(dialogs.IsBusy);
        Assert.Null(SceneObject.Find("File chooser"));
    }

    [Fact]
    public void A_second_click_on_the_selected_file_opens_it_and_up_goes_back()
    {
        dialogs.Pick(FileTypeFilter.Pictures, folder["album"], "", answers.Add);
        host.Step();

        Click(Panel.UpButton);
        Assert.Equal(folder.Path, Panel.Browser.Folder);
        Click(Row("photo.png"));
        // The first click only selects the file; the answer comes with the second click on the
        // same row.
        Assert.Empty(answers);
        Click(Row("photo.png"));

        Assert.Equal([folder["photo.png"]], answers);
    }

    [Fact]
    public void Cancel_and_escape_answer_null()
    {
        OpenPictures();
        host.Step();
        Click(Panel.CancelButton);
        // This second pick would be refused if the cancelled one were still busy, but Click has
        // already run the frame that delivers its null.
        OpenPictures();
        host.Step();
        PressKey(Key.Escape);

        Assert.Equal([null, null], answers);
        Assert.False(chooser.IsOpen);
    }

    [Fact]
    public void Enter_opens_the_selection_and_backspace_goes_up()
    {
        dialogs.Pick(FileTypeFilter.Pictures, folder["album"], "", answers.Add);
        host.Step();

        // The pick starts inside album, where there is no photo.png, so the row lookup below works
        // only if Backspace went up.
        PressKey(Key.Backspace);
        Click(Row("photo.png"));
        PressKey(Key.Enter);

        Assert.Equal([folder["photo.png"]], answers);
    }

    [Fact]
    public void The_panel_covers_the_window_so_the_stage_gets_no_pointer_while_it_is_open()
    {
        OpenPictures();
        host.Step();

        // Points two pixels in from opposite corners stand for the whole window.
        Assert.True(EventSystem.IsPointerOverInterface(new Vector2(2f, 2f)));
        Assert.True(EventSystem.IsPointerOverInterface(new Vector2(host.Runtime.ScreenWidth - 2f, host.Runtime.ScreenHeight - 2f)));
    }

    [Fact]
    public void A_dropped_picture_answers_the_open_panel_and_closes_it()
    {
        OpenPictures();
        host.Step();

        // notes.txt is passed over for its type. inside.png is taken although the panel is showing
        // its parent folder, so a dropped file need not be among the rows.
        Assert.True(dialogs.OfferDroppedFiles([folder["notes.txt"], folder["album/inside.png"]]));
        host.Step(2);

        Assert.Equal([folder["album/inside.png"]], answers);
        Assert.False(chooser.IsOpen);
        Assert.Null(SceneObject.Find("File chooser"));
    }

    [Fact]
    public void The_panel_stays_open_across_a_stage_load()
    {
        StageManager.Register(0, "Behind", _ => { });
        OpenPictures();
        host.Step();

        // The load happens while the panel is open; afterwards its rows must still take clicks and
        // the waiting callback must still run.
        StageManager.Load(0);
        host.Step();
        Click(Row("photo.png"));
        Click(Panel.OpenButton);

        Assert.Equal([folder["photo.png"]], answers);
    }

    [Fact]
    public void A_folder_with_nothing_of_the_kind_or_too_many_entries_says_so()
    {
        // No .obj file exists yet. The top folder still has the album row to show, while album
        // holds only a png and so comes up empty with the message.
        dialogs.Pick(FileTypeFilter.From(["obj"]), folder.Path, "", answers.Add);
        host.Step();
        Assert.Equal(["album"], RowNames());
        Click(Row("album"));
        Assert.Equal("Nothing here is of the kind asked for: Accepted files (obj).", Panel.Message);

        // Five files more than the limit. They are written while the panel is already showing
        // album, so the test goes up and back in to have the folder read again.
        for (int i = 0; i < FileChooserPanel.MaxRows + 5; i++)
            File.WriteAllBytes(Path.Combine(folder["album"], $"m{i:D4}.obj"), [1]);
        Click(Panel.UpButton);
        Click(Row("album"));

        Assert.Equal(FileChooserPanel.MaxRows, Panel.Rows.Count());
        Assert.Equal($"Showing the first {FileChooserPanel.MaxRows} of {FileChooserPanel.MaxRows + 5} entries.", Panel.Message);
    }
}
