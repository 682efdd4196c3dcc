/*
 * Tests the pose rows in two settings. The first two tests register their own pictures and records
 * in Resources, build a row on a bare canvas and step a HeadlessHost; the later ones run the real
 * stage through StageRun and use the mouse, finding buttons by object name. Those names, a kind
 * followed by a running index such as Hand0, link the rows to the shipped pose lists and files.
 * Resources, MainLogic and UndoRedo are static, so the class belongs to the "System" collection,
 * whose tests xUnit runs one at a time.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using Trelka.Scenes;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Posing;

/// <summary>
/// The pose panels: rows of pose pictures built from the pose resources (a small set of our own
/// here, the shipped poses on the real stage), sized by their pictures, and clicked with the mouse.
/// </summary>
[Collection("System")]
public sealed class PosePanelTests
{
    private static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);

    /// <summary>
    /// The bytes are taken as present: a file name that yields null makes GetString throw, which
    /// fails the test at once.
    /// </summary>
    private static string CommittedText(string file) => System.Text.Encoding.UTF8.GetString(BuiltInPoses.Committed(file)!);

    /// <summary>A pose record (the shipped first hand pose) carrying number <paramref name="n"/>.</summary>
    private static string Record(int n)
    {
        // Only the number differs from the shipped record, so a row's choice of picture and poseN
        // can be traced to that number and not to the pose.
        var record = StoredManneuqin.FromJson(CommittedText("HandPose0.json"));
        record.storedMannequinNumber = n;
        return record.ToJson(false);
    }

    private static void Picture(string path, int width, int height)
    {
        // The texture is named after its resource path, so a test can tell which picture a button
        // shows by reading sprite.texture.name.
        var texture = new Texture2D(width, height) { name = path };
        var sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
        // The same path is registered once per type, texture and sprite, and both factories hand
        // back the one instance made above, whose size sets the button's proportions.
        Resources.RegisterTyped(path, () => texture);
        Resources.RegisterTyped(path, () => sprite);
    }

    /// <summary>A bare stage with a 600 x 150 content rectangle on a canvas, for a row to fill.</summary>
    private static RectTransform Content()
    {
        var canvas = InterfaceBuilder.CreateCanvas("Canvas", new Vector2(1280f, 720f), 1f);
        // The 150 here is the row height the tests count on: a picture of 75 x 100 must give a
        // button 112.5 wide.
        return PosingInterface.Element("Content", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 150f));
    }

    [Fact]
    public void A_row_has_a_button_per_readable_record_up_to_the_first_gap_sized_by_its_picture()
    {
        using var home = Trelka.Engine.Tests.TestHome.Fresh();
        var host = new HeadlessHost();
        // Five pictures (0, 1, 2, 3 and 5), so records 0 to 4 are read: record 2 is missing and
        // record 4 cannot be read, both skipped; record 5 stays hidden behind the gap at 4.
        // Record 1 carries number 3 and record 3 number 7, which has no picture.
        Picture("HandPoses/HandPose0", 200, 100);
        Picture("HandPoses/HandPose1", 100, 100);
        Picture("HandPoses/HandPose2", 100, 100);
        Picture("HandPoses/HandPose3", 50, 100);
        Picture("HandPoses/HandPose5", 100, 100);
        Resources.Register("HandPoses/HandPose0", Record(0));
        Resources.Register("HandPoses/HandPose1", Record(3));
        Resources.Register("HandPoses/HandPose3", Record(7));
        Resources.Register("HandPoses/HandPose4", "{not a record");
        Resources.Register("HandPoses/HandPose5", Record(5));

        var row = PosePanels.BuildHand(Content());
        host.Step(2);

        // Names count the buttons that were made, while poseN is the number inside the record.
        // Records 0, 1 and 3 survive, so the names run Hand0 to Hand2 and the numbers are 0, 3 and
        // 7.
        var buttons = Children(row.transform).Select(c => c.GetComponent<ItemButton>()!).ToList();
        Assert.Equal(new[] { "Hand0", "Hand1", "Hand2" }, buttons.Select(b => b.gameObject.name));
        Assert.Equal(new[] { 0, 3, 7 }, buttons.Select(b => b.poseN));
        Assert.All(buttons, b => Assert.Equal(ItemButton.ItemFor.hand, b.itemFor));
        // The pictures follow each record's own number; number 7 has none.
        Assert.Equal(new[] { "HandPoses/HandPose0", "HandPoses/HandPose3", null }, buttons.Select(b => b.image!.sprite?.texture.name));

        // As high as the row; as wide as the picture's proportions, the template's 100 without one.
        float h = row.rt!.rect.height;
        Assert.Equal(150f, h, 3);
        // Width is height times picture width over picture height: 200 x 100 gives 300, 50 x 100
        // (the picture of number 3, not of record 1) gives 75, and the button without a picture
        // stays at 100.
        var widths = buttons.Select(b => b.GetComponent<RectTransform>()!.rect.width).ToArray();
        Assert.Equal(new[] { 2f * h, 0.5f * h, 100f }, widths);
        Assert.All(buttons, b => Assert.Equal(h, b.GetComponent<RectTransform>()!.rect.height, 3));
        // Screen positions are compared with rect widths directly, which works only while one
        // canvas unit is one pixel; the stage test has to multiply by pixelScale.
        var left = buttons.Select(b => b.GetComponent<RectTransform>()!.screenRect.xMin).ToArray();
        Assert.Equal(left[0] + widths[0] + PosePanels.Spacing, left[1], 3);
        Assert.Equal(left[1] + widths[1] + PosePanels.Spacing, left[2], 3);
        // Each button brings one spacing, the last one included, so three buttons of 300, 75 and
        // 100 need 475 plus three spacings and not two.
        Assert.Equal(widths.Sum() + PosePanels.Spacing * 3, row.rt.rect.width, 3);

        // The previews mirror for one hand and come back for the other.
        row.PreviewsForLeft(false);
        Assert.All(buttons, b => Assert.True(b.image!.mirrored));
        row.PreviewsForLeft(true);
        Assert.All(buttons, b => Assert.False(b.image!.mirrored));
    }

    [Fact]
    public void A_folder_without_pictures_gives_an_empty_row_of_width_zero_until_a_picture_comes()
    {
        using var home = Trelka.Engine.Tests.TestHome.Fresh();
        var host = new HeadlessHost();
        // The record is readable but has no picture. The number of records tried follows from the
        // pictures, so with none of them even record 0 gives no button.
        Resources.Register("BodyPoses/BodyPose0", Record(0));
        var content = Content();
        var view = PosePanels.BuildBody(content, "Gallery_bodyPoses");
        var row = view.GetComponentInChildren<PopulatePosePanel>()!;
        host.Step(2);
        Assert.Equal(0, row.transform.childCount);
        Assert.Equal(0f, row.rt!.rect.width);

        // A picture added later shows once the row is built again.
        Picture("BodyPoses/BodyPose0", 75, 100);
        // Registering a picture does not touch a row that is already built; PopulatePanel has to
        // run again to read the resources anew.
        row.PopulatePanel();
        host.Step(2);
        var button = Assert.Single(Children(row.transform));
        Assert.Equal("Body0", button.gameObject.name);
        Assert.Equal(ItemButton.ItemFor.body, button.GetComponent<ItemButton>()!.itemFor);
        Assert.Equal(0.75f * 150f, button.GetComponent<RectTransform>()!.rect.width, 3);
    }

    /// <summary>
    /// Fails with a null reference when no object has the name, so a lookup also proves that the
    /// button exists.
    /// </summary>
    private static RectTransform Rect(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!;

    private static Vector2 Centre(string name) => Rect(name).screenRect.center;

    /// <summary>
    /// A slide without a gui has a null name here and is passed over; First throws when no slide
    /// carries the panel's name.
    /// </summary>
    private static Trelka.Shell.SlideUIelement Slide(string panel) =>
        EngineObject.FindObjectsByType<Trelka.Shell.SlideUIelement>(true).First(p => p.gui?.gameObject.name == panel);

    [Fact]
    public void The_stage_rows_hold_every_shipped_pose_as_high_as_the_row_and_as_wide_as_its_picture()
    {
        using var stage = new StageRun();
        stage.Host.StepSeconds(1.1f);
        // Counts and the body proportions come from the authoring code, so a newly shipped pose is
        // covered without editing this list. Hand pictures are expected to be square, hence 1.
        foreach (var (button, kind, count, aspect) in new[]
        {
            ("Button_handPoses", "Hand", PoseAuthoring.HandPoses.Length, 1f),
            ("Button_bodyPoses", "Body", PoseAuthoring.BodyPoses.Length, (float)BuiltInPoses.BodyPreviewWidth / BuiltInPoses.BodyPreviewHeight),
        })
        {
            stage.Click(Centre(button));
            stage.Host.StepSeconds(1.1f);
            // The row is reached as the parent of its first button, because the two rows are told
            // apart here only by the prefix of their buttons.
            var row = Rect(kind + "0").transform.parent!.GetComponent<RectTransform>()!;
            var buttons = Enumerable.Range(0, count).Select(k => Rect(kind + k)).ToList();
            // The lookups by name prove that no button is missing; the child count proves that
            // there are no others.
            Assert.Equal(count, row.transform.childCount);
            float h = row.rect.height;
            Assert.True(h > 100f, $"{kind} row {h} high");
            for (int k = 0; k < count; k++)
            {
                Assert.Equal(h, buttons[k].rect.height, 2);
                Assert.Equal(h * aspect, buttons[k].rect.width, 2);
                Assert.Equal(k, buttons[k].GetComponent<ItemButton>()!.poseN);
                // Spacing is in canvas units and screenRect in pixels, so the gap is scaled before
                // the two are added.
                if (k > 0)
                    Assert.Equal(buttons[k - 1].screenRect.xMax + PosePanels.Spacing * buttons[k].pixelScale.X, buttons[k].screenRect.xMin, 2);
            }
            Assert.Equal(count * (h * aspect + PosePanels.Spacing), row.rect.width, 2);
        }
    }

    [Fact]
    public void Selecting_a_hand_slides_its_panel_in_with_the_previews_mirrored_for_the_left_hand_and_a_click_poses_that_hand()
    {
        using var stage = new StageRun();
        stage.Host.StepSeconds(1.1f);
        var hands = Slide(Trelka.Shell.SlideUIelement.HandPosesPanelName);
        stage.Select(BodyPart.handL);
        stage.Host.StepSeconds(1.1f);
        Assert.False(hands.hidden);
        // The image components are kept in a list so that the same ones can be checked again after
        // the right hand is selected.
        var pictures = Enumerable.Range(0, PoseAuthoring.HandPoses.Length).Select(k => SceneObject.Find("Hand" + k)!.GetComponent<ItemButton>()!.image!).ToList();
        Assert.All(pictures, p => Assert.True(p.mirrored));

        // The index serves as button name and as file number. If no pose were called "fist" it
        // would be -1, and the lookup of "Hand-1" would fail.
        int fist = Array.FindIndex(PoseAuthoring.HandPoses, h => h.name == "fist");
        stage.Click(Centre("Hand" + fist));
        stage.Host.StepSeconds(0.7f);
        var stored = StoredManneuqin.FromJson(CommittedText("HandPose" + fist + ".json")).leftFingerLocalRotation;
        var left = MainLogic.FingerJoints(stage.Mannequin.handL!.respectiveTwinBodyPart!.transform);
        // Stored rotations and joints are matched by index, so this also checks that FingerJoints
        // lists the joints in the order of the record.
        for (int k = 0; k < left.Count; k++)
            Assert.True(Quat.Angle(stored[k], left[k].localRotation) < 0.05f, left[k].name);
        var right = MainLogic.FingerJoints(stage.Mannequin.handR!.respectiveTwinBodyPart!.transform);
        // Had the click posed both hands, each right joint would equal the mirrored left one. One
        // joint more than 5 away is enough to show that it did not.
        Assert.True(right.Zip(left).Any(p => Quat.Angle(MainLogic.MirrorForRightHand(p.Second.localRotation), p.First.localRotation) > 5f), "the right hand kept its own pose");

        // The other hand: the panel stays out (a second slide would have closed it) and the pictures show as drawn.
        stage.Select(BodyPart.handR);
        stage.Host.StepSeconds(1.1f);
        Assert.False(hands.hidden);
        Assert.All(pictures, p => Assert.False(p.mirrored));
    }

    [Fact]
    public void A_drag_along_the_body_row_scrolls_it_and_poses_nothing_and_a_click_with_nothing_selected_does_nothing()
    {
        using var stage = new StageRun();
        stage.Host.StepSeconds(1.1f);
        stage.Click(Centre("Button_bodyPoses"));
        stage.Host.StepSeconds(1.1f);
        // ToList takes the rotations now; a lazy query would be evaluated at the comparison and
        // would compare the figure with itself. Being taken before the click on Body2, the list
        // covers that click as well as the drag.
        var rest = stage.Mannequin.duvirerBaseParts.Select(p => p.transform.localRotation).ToList();
        int steps = UndoRedo.history.Count;
        var row = Rect("Body0").transform.parent!.GetComponent<RectTransform>()!;
        float before = row.anchoredPosition.X;

        stage.Click(Centre("Body2"));
        stage.Host.StepSeconds(0.7f);
        Assert.False(MainLogic.coroutineRunning);

        // With the hip selected a click on the row could pose the body, so the unchanged rotations
        // show that the drag was not taken for a click.
        stage.Select(BodyPart.hip);
        var from = Centre("Body3");
        stage.Drag(from, from - new Vector2(300f, 0f), 6);
        stage.Host.StepSeconds(0.7f);
        Assert.True(row.anchoredPosition.X < before - 100f, $"the row moved from {before} to {row.anchoredPosition.X}");
        Assert.Equal(rest, stage.Mannequin.duvirerBaseParts.Select(p => p.transform.localRotation));
        Assert.Equal(steps, UndoRedo.history.Count);

        // The wheel over the row scrolls it back.
        stage.Input.MoveMouse(Centre("Body3"));
        stage.Input.Scroll(10f);
        stage.Step(2);
        Assert.Equal(before, row.anchoredPosition.X, 2);
    }

    [Fact]
    public void The_authoring_command_rebuilds_the_rows_once_over_with_the_left_hand_previews_still_mirrored()
    {
        using var stage = new StageRun();
        var folder = Directory.CreateTempSubdirectory("trelka-rows").FullName;
        try
        {
            // The folder is set while the component is being added, and points to a temporary
            // directory that the finally block removes even when an assertion fails.
            var tool = new SceneObject("PoseAuthoring").AddComponent<SaveHandOrBodyToJson>(t => t.folder = folder);
            stage.Host.StepSeconds(1.1f);
            stage.Select(BodyPart.handL);
            stage.Host.StepSeconds(1.1f);
            tool.CallSavePoseDuvirerVersion();
            stage.Step(2);
            foreach (var (kind, count) in new[] { ("Hand", PoseAuthoring.HandPoses.Length), ("Body", PoseAuthoring.BodyPoses.Length) })
            {
                // Single fails if the rebuild left a second row of the same kind beside the first.
                var row = EngineObject.FindObjectsByType<PopulatePosePanel>(true).Single(r => r.isForHand == (kind == "Hand"));
                // Buttons left over from before the rebuild would show up as extra names, and an
                // imageList that was only appended to would hold twice the count.
                Assert.Equal(Enumerable.Range(0, count).Select(k => kind + k), Children(row.transform).Select(c => c.gameObject.name));
                Assert.Equal(count, row.imageList.Count);
            }
            var hands = EngineObject.FindObjectsByType<PopulatePosePanel>(true).Single(r => r.isForHand);
            // These images were made after the left hand was selected, so the rebuild itself has
            // to apply the mirroring again.
            Assert.All(hands.imageList, i => Assert.True(i.mirrored));
            // The rebuilt buttons still pose the selected hand.
            int fist = Array.FindIndex(PoseAuthoring.HandPoses, h => h.name == "fist");
            stage.Click(Centre("Hand" + fist));
            stage.Host.StepSeconds(0.7f);
            var stored = StoredManneuqin.FromJson(CommittedText("HandPose" + fist + ".json")).leftFingerLocalRotation;
            var left = MainLogic.FingerJoints(stage.Mannequin.handL!.respectiveTwinBodyPart!.transform);
            // One joint is enough as a sample here; the selection test compares the whole hand.
            Assert.True(Quat.Angle(stored[3], left[3].localRotation) < 0.05f);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
