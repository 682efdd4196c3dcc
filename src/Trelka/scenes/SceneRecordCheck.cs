using System.Collections;
using System.Numerics;
using System.Reflection;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Scenes;

/// <summary>
/// Decides whether a scene record read from outside can be put on the stage: every number finite
/// and of a size a stage can hold, list lengths a stage can hold, body parts the armature knows, and
/// a background picture whose pixels match its size. A record is checked whole before a restore
/// removes anything.
/// </summary>
public static class SceneRecordCheck
{
    /// <summary>Larger than any position, scale, angle or pixel offset a stage uses.</summary>
    public const float MaxMagnitude = 1e6f;
    public const int MaxMannequins = 1000;
    public const int MaxProps = 4096;
    public const int MaxListLength = 4096;
    public const int MaxPictureSide = 16384;
    public const long MaxPicturePixels = 64L * 1024 * 1024;

    /// <summary>Null when the record can be restored, else what is wrong with it.</summary>
    public static string? Problem(SceneDescription sd)
    {
        if (sd.manneqiuns.Count > MaxMannequins)
            return $"it holds {sd.manneqiuns.Count} mannequins";
        if (sd.props.Count > MaxProps || sd.lights.Count > MaxProps || sd.cameraBookMarks.Count > MaxProps)
            return "it holds more props, lights or bookmarks than a stage can";
        var problem = Walk(sd, "scene", 0);
        if (problem is not null)
            return problem;
        for (int i = 0; i < sd.manneqiuns.Count; i++)
        {
            var m = sd.manneqiuns[i];
            if (m is null)
                return $"mannequin {i} is empty";
            foreach (var name in m.bodyPartNames)
                if (!Enum.TryParse<DuvirerPart.BodyPart>(name, out _) || int.TryParse(name, out _))
                    return $"mannequin {i} has an unknown body part \"{name}\"";
            foreach (var shapes in m.bodyPartsblendShapesValues)
                if (shapes is null)
                    return $"mannequin {i} has an empty blend-shape entry";
        }
        return PictureProblem(sd.bgImageData);
    }

    private static string? PictureProblem(BGImageData bg)
    {
        if (bg.bgTextureBytes.Length == 0)
            return null;
        int bpp = BytesPerPixel(bg.textureFormat);
        if (bpp == 0)
            return $"its picture has the unknown pixel format {bg.textureFormat}";
        float w = bg.widthHeight.X, h = bg.widthHeight.Y;
        if (w < 1 || h < 1 || w > MaxPictureSide || h > MaxPictureSide || (long)w * (long)h > MaxPicturePixels)
            return $"its picture is {w} x {h} pixels";
        if (bg.bgTextureBytes.LongLength < (long)w * (long)h * bpp)
            return "its picture holds fewer pixels than its size";
        return null;
    }

    /// <summary>Bytes per pixel of a stored format number; 0 for a number this system does not read.</summary>
    public static int BytesPerPixel(int textureFormat) => textureFormat switch
    {
        BGImageData.FormatRgb24 => 3,
        BGImageData.FormatRgba32 or BGImageData.FormatArgb32 => 4,
        _ => 0,
    };

    /// <summary>Null when every number in <paramref name="value"/> can stand on a stage, else what is wrong; <paramref name="where"/> names it.</summary>
    public static string? ValuesProblem(object? value, string where) => Walk(value, where, 1);

    private static string? Walk(object? value, string where, int depth)
    {
        switch (value)
        {
            case null or string or bool or int or byte[] or Enum or Texture2D:
                return null;
            case float f:
                return Number(f, where);
            case Vector2 v:
                return Number(v.X, where) ?? Number(v.Y, where);
            case Vector3 v:
                return Number(v.X, where) ?? Number(v.Y, where) ?? Number(v.Z, where);
            case Quaternion q:
                return Number(q.X, where) ?? Number(q.Y, where) ?? Number(q.Z, where) ?? Number(q.W, where);
            case Color c:
                return Number(c.r, where) ?? Number(c.g, where) ?? Number(c.b, where) ?? Number(c.a, where);
            case IList list:
                if (list.Count > MaxListLength)
                    return $"{where} holds {list.Count} entries";
                for (int i = 0; i < list.Count; i++)
                    if (Walk(list[i], where, depth + 1) is { } p)
                        return p;
                return null;
        }
        if (depth > 8)
            return $"{where} nests too deep";
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!(depth == 0 && value is SceneDescription && field.Name == nameof(SceneDescription.props)) && Walk(field.GetValue(value), field.Name, depth + 1) is { } p)
                return p;
        return null;
    }

    /// <summary>
    /// Null when a prop record can be rebuilt, else what is wrong with it. Props are checked one by
    /// one at the restore: a bad one is left out without costing the rest of the scene.
    /// </summary>
    public static string? PropProblem(PropData? prop)
    {
        if (prop is null)
            return "the record is empty";
        if (prop.propChildTramsforms is { Count: > MaxListLength })
            return $"it holds {prop.propChildTramsforms.Count} part poses";
        if (prop.propChildTramsforms is not null && prop.propChildTramsforms.Any(c => c is null))
            return "it has an empty part pose";
        if (Walk(prop, "prop", 1) is { } p)
            return p;
        if (prop.propRotation.LengthSquared() < 1e-8f || (prop.propChildTramsforms?.Any(c => c.childRotation.LengthSquared() < 1e-8f) ?? false))
            return "it holds a rotation of no length";
        return null;
    }

    private static string? Number(float f, string where) =>
        float.IsFinite(f) && MathF.Abs(f) <= MaxMagnitude ? null : $"{where} holds the number {f}";
}
