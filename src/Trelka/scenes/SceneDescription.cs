using System.Numerics;
using System.Text.Json.Serialization;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Scenes;

/// <summary>
/// A snapshot of the whole posing stage: what scene, pose and autosave files hold, what crosses a
/// stage switch and what an undo step keeps. Field names and order are the file format.
/// </summary>
public class SceneDescription
{
    public string sceneName = "";
    public int sceneNumber;
    public List<LightData> lights = new();
    public Vector3 cameraPos;
    public List<StoredManneuqin> manneqiuns = new();
    public List<PropData> props = new();
    public List<CameraBookMark> cameraBookMarks = new();
    public Quaternion modelContainerRot;
    public Vector3 modelContainerPos;
    public BGImageData bgImageData = new();

    public string ToJson() => PlainJson.ToJson(this);

    /// <summary>The compact JSON as UTF-8 bytes, the form files are compressed from.</summary>
    public byte[] ToUtf8Json() => SceneJson.Write(this);

    /// <summary>A copy of the record itself whose picture has no pixels (everything else shared).</summary>
    internal SceneDescription WithoutPixels()
    {
        var shallow = (SceneDescription)MemberwiseClone();
        shallow.bgImageData = bgImageData.Copy();
        shallow.bgImageData.bgTextureBytes = Array.Empty<byte>();
        return shallow;
    }

    /// <summary>The record a JSON text holds; malformed JSON throws FormatException.</summary>
    public static SceneDescription FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return FromUtf8Json(System.Text.Encoding.UTF8.GetBytes(json));
    }

    /// <summary>The record UTF-8 JSON holds; malformed JSON throws FormatException.</summary>
    public static SceneDescription FromUtf8Json(ReadOnlyMemory<byte> json) => SceneJson.Read(json);

    /// <summary>
    /// A copy that shares nothing the stage may change later (the bookmarks included), except the
    /// picture's texture and pixels, which are never changed once taken.
    /// </summary>
    public SceneDescription Copy()
    {
        // Everything but the picture goes through the file form; the picture's pixels would only cost time there.
        var shallow = (SceneDescription)MemberwiseClone();
        shallow.bgImageData = new BGImageData();
        var copy = FromJson(PlainJson.ToJson(shallow));
        copy.bgImageData = bgImageData.Copy();
        return copy;
    }
}

/// <summary>The background reference picture of a scene: where it sits, its tint and, when there is one, its pixels.</summary>
public class BGImageData
{
    /// <summary>The pixel-format numbers the record stores.</summary>
    public const int FormatRgb24 = 3, FormatRgba32 = 4, FormatArgb32 = 5;

    public Vector2 widthHeight;
    public int textureFormat;
    public Vector3 scaling;
    public Vector3 offset;
    public Color color;
    public bool bgImageIsActive;

    /// <summary>The picture while the record lives in memory; a file carries nothing for it, so it is not written and any value read for it is skipped.</summary>
    [JsonIgnore]
    public Texture2D? bgTexture2D;

    /// <summary>Raw pixels in <see cref="textureFormat"/>, bottom row first, left to right.</summary>
    public byte[] bgTextureBytes = Array.Empty<byte>();

    /// <summary>A copy that shares the texture and the pixels, which are never changed once taken.</summary>
    public BGImageData Copy() => (BGImageData)MemberwiseClone();
}

/// <summary>One light of a scene.</summary>
public class LightData
{
    public float intensity;
    public Quaternion localRot;
    public Vector3 localPos;
    public int lightType;
    public float lightRange;
    public bool boundToCamera;
    public Color lightColor;
    public Color ambientColor;
}

/// <summary>One prop of a scene.</summary>
public class PropData
{
    public string propName = "";
    public string propParent = "";
    public string propLastParent = "";
    public int propMannequinId;
    public int propMaterialID;
    public Color propColor;
    public bool isMagnetic;
    public Vector3 propPosition;
    public Quaternion propRotation;
    public Vector3 propScale;
    public float propFlexStatus;
    public List<PropChildTramsform> propChildTramsforms = new();
}

/// <summary>The pose of one collider object of a prop.</summary>
public class PropChildTramsform
{
    public int index;
    public Vector3 childPosition;
    public Quaternion childRotation;
    public Vector3 childScale;
}

/// <summary>One stored camera view.</summary>
public class CameraBookMark
{
    public Vector3 CameraPos;
    public float CameraFovSlider;
    public Vector3 WorldPos;
    public Quaternion WorldRotation;
    public bool Booked;

    public CameraBookMark()
    {
    }

    public CameraBookMark(Vector3 camPos, float CamFovSlider, Vector3 worldPos, Quaternion worldQuat, bool booked)
    {
        CameraPos = camPos;
        CameraFovSlider = CamFovSlider;
        WorldPos = worldPos;
        WorldRotation = worldQuat;
        Booked = booked;
    }
}
