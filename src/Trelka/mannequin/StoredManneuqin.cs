using System.Numerics;
using Trelka.Engine;

namespace Trelka.Mannequin;

/// <summary>
/// The plain record of one mannequin: its pieces, pose, pins, place, size, material and colour.
/// The per-entry lists run in parallel. Field names and order are the file format.
/// </summary>
public class StoredManneuqin
{
    public string storedMannequinName = "";
    public int storedMannequinNumber;
    public List<string> bodyPartNames = new();
    public List<bool> isBodyPartLocked = new();
    public List<string> archetypeBodyPartNames = new();
    public List<Vector3> bodyPartsScale = new();
    public List<Quaternion> bodyPartsLocalRotation = new();
    public List<BodyPartBlendShapes> bodyPartsblendShapesValues = new();
    public List<ExtraPartData> extraPartsDatas = new();
    public List<Quaternion> rightFingerLocalRotation = new();
    public List<Quaternion> leftFingerLocalRotation = new();
    public Vector3 headLocalPosition;
    public Vector3 upperArmRLocalPosition;
    public Vector3 upperArmLLocalPosition;
    public Vector3 hipLocalPosition;
    public Vector3 baseArmatureContainerLocalPosition;
    public Vector3 baseArmatureContainerLocalScale;
    public MaterilaType materialID;
    public Color materialColor;

    public string ToJson(bool indented) => PlainJson.ToJson(this, indented);

    public static StoredManneuqin FromJson(string json) => PlainJson.FromJson<StoredManneuqin>(json);

    /// <summary>A deep copy through the file form, so a snapshot never shares lists with its source.</summary>
    public StoredManneuqin Copy() => FromJson(ToJson(false));
}
