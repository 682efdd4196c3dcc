/*
 * Drives the pose authoring tool as a developer would, with keys on a running stage, then plays
 * the written file back through MainLogic and compares the rotations. The constructor adds the
 * tool to the stage with a temporary folder as its output, and Dispose removes both. The current
 * selection is static state in MainLogic, so each test sets it before it relies on it.
 */
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using System.Numerics;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Content;

/// <summary>The developer's pose authoring command on the real posing stage.</summary>
[Collection("System")]
public sealed class PoseAuthoringCommandTests : IDisposable
{
    private readonly StageRun stage = new();
    private readonly string folder = Directory.CreateTempSubdirectory("trelka-authoring").FullName;
    private readonly SaveHandOrBodyToJson tool;

    public PoseAuthoringCommandTests()
    {
        tool = new SceneObject("PoseAuthoring").AddComponent<SaveHandOrBodyToJson>(s => s.folder = folder);
        // Runs a step with the tool in place before a test sends it any keys.
        stage.Step();
    }

    public void Dispose()
    {
        stage.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>The parts a body pose turns: all but the hip, which keeps the mannequin's heading, and the clavicles and neck, which follow the upper arms and the head.</summary>
    private Transform[] Parts => stage.Mannequin.duvirerBaseParts
        .Where(p => p.name != stage.Mannequin.hip!.name && !p.name.Contains("clavicle", StringComparison.Ordinal) && !p.name.Contains("neck", StringComparison.Ordinal))
        .Select(p => p.transform).ToArray();

    [Fact]
    public void A_pose_written_with_the_keys_blends_back_to_the_same_rotations()
    {
        var parts = Parts;
        // The remainders give neighbouring parts different turns, so rotations stored under the
        // wrong part would show. Part 5, for example, gets (8, 1, 4) degrees; the pattern repeats
        // after 12 parts.
        for (int i = 0; i < parts.Length; i++)
            parts[i].localRotation *= Quat.Euler(6f + 2f * (i % 4), -5f + 3f * (i % 3), 4f * (i % 2));
        var authored = parts.Select(p => p.localRotation).ToArray();
        stage.Select(DuvirerPart.BodyPart.chest);
        // Read after the selection, so the comparison uses the rotations in place just before the
        // keys go down.
        authored = parts.Select(p => p.localRotation).ToArray();

        stage.Input.KeyDown(Key.LeftControl);
        stage.Input.KeyDown(Key.LeftAlt);
        stage.Input.KeyDown(Key.B);
        stage.Step();
        // Releasing the keys and stepping once more keeps the shortcut from staying held during
        // the later playback.
        stage.Input.ReleaseAll();
        stage.Step();

        // The number of existing poses is the index of the next one: with poses 0 to 3 present,
        // the file is BodyPose4.
        int n = PoseAuthoring.BodyPoses.Length;
        string file = folder + "/Resources/BodyPoses/BodyPose" + n + ".json";
        Assert.True(File.Exists(file), "no pose file at " + file);
        string text = File.ReadAllText(file);
        Assert.DoesNotContain("\n", text);
        var record = StoredManneuqin.FromJson(text);
        Assert.Equal("pose", record.storedMannequinName);

        // Clears the authored rotations, so a match at the end can only come from the played pose.
        foreach (var p in parts)
            p.localRotation = Quaternion.Identity;
        // Playback finds poses by resource path, so the text just written is registered under
        // index n before AssumePose asks for it.
        Resources.Register("BodyPoses/BodyPose" + n, text);
        MainLogic.selectedDuvirerPart = stage.Mannequin.hip;
        stage.Main.AssumePose(0.5f, ItemButton.ItemFor.body, true, n);
        // Runs beyond the 0.5 given to AssumePose, so the blend has ended when the rotations are
        // read.
        stage.Host.StepSeconds(0.7f);

        // Collecting the misses first makes one failure list each part that is off by a degree or
        // more.
        var failures = new List<string>();
        for (int i = 0; i < parts.Length; i++)
            if (Quat.Angle(authored[i], parts[i].localRotation) >= 1f)
                failures.Add($"{parts[i].name} is {Quat.Angle(authored[i], parts[i].localRotation)} degrees off");
        Assert.Empty(failures);
    }

    [Fact]
    public void With_nothing_selected_no_file_is_written()
    {
        MainLogic.selectedDuvirerPart = null;
        Assert.Null(tool.SavePoseToJsonGeneis(3));
        Assert.False(Directory.Exists(folder + "/Resources"));
    }
}
