using Trelka.Engine;

namespace Trelka.Posing;

/// <summary>One joint of the older pose record: its name, local position and local rotation. Field names and order are the file format.</summary>
public class JointDataPositionAndQuaternion
{
    public string jointName = "";
    public float[] position = new float[3];
    public float[] quaternion = new float[4];
}

/// <summary>
/// The older pose record: the pose's number and one entry per joint, in hierarchy order. Older
/// history steps and custom-pose slots hold it. Field names and order are the file format.
/// </summary>
public class PoseData
{
    public int poseNumber;
    public JointDataPositionAndQuaternion[] jointDetails = Array.Empty<JointDataPositionAndQuaternion>();

    public PoseData()
    {
    }

    public PoseData(int pn, JointDataPositionAndQuaternion[] jd)
    {
        poseNumber = pn;
        jointDetails = jd;
    }

    public string ToJson(bool indented) => PlainJson.ToJson(this, indented);

    /// <summary>Reads a record; text that is not one fails with a <see cref="FormatException"/>.</summary>
    public static PoseData FromJson(string json) => PlainJson.FromJson<PoseData>(json);
}
