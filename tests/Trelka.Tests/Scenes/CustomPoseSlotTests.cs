/*
 * Exercises the binary file that keeps custom poses in numbered slots, through the
 * CustomPosesGalleryHandler found on a real posing stage. Slot 0 is a hidden entry made with the
 * file, so saved poses count from 1. The actions on an existing slot take their target from the
 * handler's poseN, which must be set first, either directly or through a slot button. The tests
 * bend the left forearm to known angles to tell poses apart, and compare raw file bytes where an
 * action must change nothing.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Tests.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Scenes;

/// <summary>The older custom-pose slot file on the real posing stage.</summary>
[Collection("System")]
public sealed class CustomPoseSlotTests : IDisposable
{
    private readonly StageRun stage = new();
    private readonly CustomPosesGalleryHandler slots;

    public CustomPoseSlotTests()
    {
        // The stage's own strip; its start made the file, which these tests make themselves.
        slots = EngineObject.FindFirstObjectByType<CustomPosesGalleryHandler>(true)!;
        // File.Delete accepts a missing file, but the folder has to exist.
        File.Delete(SlotFile);
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Built from the handler's own path at each use, so the tests and the handler look at the same
    /// file.
    /// </summary>
    private string SlotFile => slots.path + "/" + CustomPosesGalleryHandler.FileName;

    private Transform ForeArm => stage.Bone(DuvirerPart.BodyPart.foreArmL);

    /// <summary>
    /// Sets the rotation outright and does not add to it: Bend(35) followed by Bend(-70) leaves the
    /// arm at -70.
    /// </summary>
    private void Bend(float degrees) => ForeArm.localRotation = Quat.Euler(degrees, 0f, 0f);

    [Fact]
    public void Without_a_file_reading_makes_one_of_the_hidden_first_slot_alone()
    {
        Assert.False(File.Exists(SlotFile));
        // Reading is not free of side effects: with no file present it also writes one, as the
        // next check shows.
        var read = slots.LoadAllPosesAsBinary();
        Assert.True(File.Exists(SlotFile));
        Assert.Single(read.saveFiles);
        Assert.Equal(0, read.saveFiles[0].fileNumber);
        Assert.Single(read.saveFiles[0].poseDatas);
    }

    [Fact]
    public void A_stored_slot_reads_back_whole_and_applying_it_brings_back_the_pose()
    {
        Bend(35f);
        stage.Step();
        var joints = CustomPosesGalleryHandler.Joints(stage.Mannequin).ToArray();
        // ToArray copies the values now. A lazy query would read the joints after the second bend
        // and compare the pose with itself.
        var stored = joints.Select(t => (t.localPosition, t.localRotation)).ToArray();
        slots.SaveCustomPose();
        var read = slots.LoadAllPosesAsBinary();
        // The first save into a missing file yields two entries, the hidden slot 0 and the new
        // slot 1.
        Assert.Equal(new[] { 0, 1 }, read.saveFiles.Select(s => s.fileNumber));
        var slot = read.saveFiles[1];
        Assert.Equal(stage.Mannequin.gameObject.name, Assert.Single(slot.modelsName));
        Assert.Equal(3, slot.matsColor.Count);
        Assert.Equal(stored.Length, slot.poseDatas[0].jointDetails.Length);
        Assert.Equal(LightLogicCount(), slot.lightsData.Count);

        // Spoils the pose and locks the hand, so that the checks below can pass only if applying
        // the slot turns the joints back and releases the lock.
        Bend(-70f);
        var pin = stage.Bone(DuvirerPart.BodyPart.handL).GetComponent<LockJointOrientation>()!;
        pin.locked = true;
        var button = new SceneObject("Slot").AddComponent<GoInPosition>(g => g.saveFile = slot);
        // Hands the slot to the dialog, which sets poseN to the slot's number; TakeThisPose then
        // works from that.
        button.PassThisButtonToDialog();
        Assert.Equal(1, slots.poseN);
        slots.TakeThisPose();

        Assert.False(pin.locked);
        // The joints must be the same objects as before: the pose is put on the standing figure,
        // not on a new one.
        Assert.Equal(joints, CustomPosesGalleryHandler.Joints(stage.Mannequin));
        for (int i = 0; i < joints.Length; i++)
        {
            var t = joints[i];
            var (p, q) = stored[i];
            // Angles and positions are compared with a small tolerance, as rotations pass through
            // floating-point numbers in the file.
            Assert.True(Quat.Angle(q, t.localRotation) < 0.05f, $"{t.name} turned {Quat.Angle(q, t.localRotation)} degrees");
            Assert.True(Vector3.Distance(p, t.localPosition) < 1e-4f, t.name);
        }
    }

    private static int LightLogicCount() => Trelka.Surroundings.LightLogic.StageLights().Count;

    [Fact]
    public void Deleting_a_slot_moves_the_later_slots_and_their_previews_down_one()
    {
        // Slots 0 to 3, each slot n with the forearm bent 10n degrees and a preview holding n.
        slots.LoadAllPosesAsBinary();
        for (int n = 1; n <= 3; n++)
        {
            Bend(10f * n);
            slots.SaveCustomPose();
            // The preview is a plain number instead of a picture, so its content tells which slot
            // it came from after the files are renamed.
            File.WriteAllText(CustomPosesGalleryHandler.PreviewPath(slots.path, n), n.ToString());
        }

        slots.poseN = 1;
        slots.DeleteCustomPoseSlot();

        var read = slots.LoadAllPosesAsBinary().saveFiles;
        Assert.Equal(new[] { 0, 1, 2 }, read.Select(s => s.fileNumber));
        // With slot 1 gone, slot n holds what n + 1 held: slot 1 has the 20 degree bend and
        // preview "2", slot 2 has 30 degrees and "3".
        for (int n = 1; n <= 2; n++)
        {
            var q = read[n].poseDatas[0].jointDetails.Single(j => j.jointName == ForeArm.name).quaternion;
            // The four numbers are stored as x, y, z, w. The bend is about one axis from no
            // rotation, so the angle to the identity is the bend itself.
            Assert.Equal(10f * (n + 1), Quat.Angle(Quaternion.Identity, new Quaternion(q[0], q[1], q[2], q[3])), 1);
            Assert.Equal((n + 1).ToString(), File.ReadAllText(CustomPosesGalleryHandler.PreviewPath(slots.path, n)));
        }
        Assert.False(File.Exists(CustomPosesGalleryHandler.PreviewPath(slots.path, 3)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Deleting_or_overwriting_a_slot_that_is_not_shown_leaves_the_file_as_it_was(int poseN)
    {
        // Two saves make slots 0, 1 and 2, so the cases are the hidden slot, a number past the end
        // and a negative one.
        slots.SaveCustomPose();
        slots.SaveCustomPose();
        var before = File.ReadAllBytes(SlotFile);
        slots.poseN = poseN;
        slots.DeleteCustomPoseSlot();
        slots.ReplacePose();
        Assert.Equal(before, File.ReadAllBytes(SlotFile));
    }

    [Fact]
    public void A_file_that_is_not_a_slot_file_fails_the_action_and_stays_as_it_was()
    {
        Directory.CreateDirectory(slots.path);
        // Stored in the right encoding but with a number where the list belongs, so the failure
        // comes from the content and not from the decoding.
        SaveAndLoadBinaryStrings.SaveString(SlotFile, "{\"saveFiles\": 7}");
        var before = File.ReadAllBytes(SlotFile);
        Assert.Throws<FormatException>(() => slots.SaveCustomPose());
        Assert.Equal(before, File.ReadAllBytes(SlotFile));
        File.WriteAllBytes(SlotFile, new byte[] { 1, 2, 3 });
        Assert.Throws<FormatException>(() => slots.LoadAllPosesAsBinary());
        SaveAndLoadBinaryStrings.SaveString(SlotFile, "{\"saveFiles\": [null]}");
        // The file was replaced since the first reading, so the bytes to compare with are taken
        // again.
        before = File.ReadAllBytes(SlotFile);
        slots.poseN = 1;
        Assert.Throws<FormatException>(() => slots.DeleteCustomPoseSlot());
        Assert.Equal(before, File.ReadAllBytes(SlotFile));
    }
}
