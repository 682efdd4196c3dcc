using System.Numerics;
using Trelka.Engine;

namespace Trelka.Mannequin;

/// <summary>
/// Decides whether a mannequin record may be built. Records arrive from files anyone can edit (custom
/// mannequins, scenes, poses, autosaves), so before anything is put on the stage every number is
/// checked: a value that is not finite, or a scale or colour far outside anything the program makes
/// (a scale that vanishes without being zero among them), refuses the record whole. Entries a file left null take the value a missing entry has.
/// </summary>
public static class MannequinRecordCheck
{
    /// <summary>The most entries a record may list; a whole mannequin has eighteen.</summary>
    public const int MaxEntries = 64;

    /// <summary>The largest scale component of a piece or of the whole mannequin, either sign.</summary>
    public const float MaxScale = 1000f;

    /// <summary>
    /// The smallest scale component other than zero, either sign. A flat piece or mannequin (zero) is
    /// allowed; one scaled by a vanishing amount would turn into infinities when a point is brought
    /// back into its space.
    /// </summary>
    public const float MinScale = 1e-4f;

    /// <summary>The largest position component, either sign.</summary>
    public const float MaxCoordinate = 1e21f;

    /// <summary>The largest colour component and blend-shape weight, either sign (weights run 0 to 100).</summary>
    public const float MaxLevel = 1000f;

    /// <summary>
    /// Why <paramref name="record"/> must not be built, or null when it may. On the way it replaces
    /// null entries by empty ones and scales rotations too large to be made unit length safely.
    /// </summary>
    public static string? Problem(StoredManneuqin record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.bodyPartNames ??= new();
        record.isBodyPartLocked ??= new();
        record.archetypeBodyPartNames ??= new();
        record.bodyPartsScale ??= new();
        record.bodyPartsLocalRotation ??= new();
        record.bodyPartsblendShapesValues ??= new();
        record.extraPartsDatas ??= new();
        record.rightFingerLocalRotation ??= new();
        record.leftFingerLocalRotation ??= new();
        record.storedMannequinName ??= "";
        if (record.bodyPartNames.Count > MaxEntries)
            return $"it lists {record.bodyPartNames.Count} body parts, more than {MaxEntries}";

        for (int i = 0; i < record.bodyPartNames.Count; i++)
            record.bodyPartNames[i] ??= "";
        for (int i = 0; i < record.archetypeBodyPartNames.Count; i++)
            record.archetypeBodyPartNames[i] ??= "";
        for (int i = 0; i < record.bodyPartsblendShapesValues.Count; i++)
            (record.bodyPartsblendShapesValues[i] ??= new BodyPartBlendShapes()).blendShapesValues ??= new();
        for (int i = 0; i < record.extraPartsDatas.Count; i++)
            record.extraPartsDatas[i] ??= new ExtraPartData();

        return Scales("bodyPartsScale", record.bodyPartsScale)
            ?? Scale("baseArmatureContainerLocalScale", record.baseArmatureContainerLocalScale)
            ?? Rotations("bodyPartsLocalRotation", record.bodyPartsLocalRotation)
            ?? Rotations("rightFingerLocalRotation", record.rightFingerLocalRotation)
            ?? Rotations("leftFingerLocalRotation", record.leftFingerLocalRotation)
            ?? Position("headLocalPosition", record.headLocalPosition)
            ?? Position("upperArmRLocalPosition", record.upperArmRLocalPosition)
            ?? Position("upperArmLLocalPosition", record.upperArmLLocalPosition)
            ?? Position("hipLocalPosition", record.hipLocalPosition)
            ?? Position("baseArmatureContainerLocalPosition", record.baseArmatureContainerLocalPosition)
            ?? Colour(record.materialColor)
            ?? Weights(record.bodyPartsblendShapesValues)
            ?? Angles(record.extraPartsDatas);
    }

    private static string? Within(string field, float value, float limit) =>
        !float.IsFinite(value) ? $"{field} holds {value}"
        : MathF.Abs(value) > limit ? $"{field} holds {value}, beyond {limit}"
        : null;

    private static string? Within(string field, Vector3 v, float limit) =>
        Within(field + ".x", v.X, limit) ?? Within(field + ".y", v.Y, limit) ?? Within(field + ".z", v.Z, limit);

    private static string? Scale(string field, Vector3 scale) =>
        Within(field, scale, MaxScale) ?? NotVanishing(field + ".x", scale.X) ?? NotVanishing(field + ".y", scale.Y) ?? NotVanishing(field + ".z", scale.Z);

    private static string? NotVanishing(string field, float value) =>
        value != 0 && MathF.Abs(value) < MinScale ? $"{field} holds {value}, below {MinScale}" : null;

    private static string? Position(string field, Vector3 position) => Within(field, position, MaxCoordinate);

    private static string? Scales(string field, List<Vector3> scales)
    {
        for (int i = 0; i < scales.Count; i++)
            if (Scale($"{field}[{i}]", scales[i]) is { } problem)
                return problem;
        return null;
    }

    private static string? Rotations(string field, List<Quaternion> rotations)
    {
        for (int i = 0; i < rotations.Count; i++)
        {
            Quaternion q = rotations[i];
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
                return $"{field}[{i}] holds {q}";
            rotations[i] = Unit(q);
        }
        return null;
    }

    // Transforms bring a rotation to unit length themselves, but the squares of components beyond 1e18
    // overflow on the way; such a rotation is divided by its largest component first. Others keep their bits.
    private static Quaternion Unit(Quaternion q)
    {
        float largest = MathF.Max(MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)), MathF.Max(MathF.Abs(q.Z), MathF.Abs(q.W)));
        return largest <= 1e18f ? q : Quaternion.Normalize(new Quaternion(q.X / largest, q.Y / largest, q.Z / largest, q.W / largest));
    }

    private static string? Colour(Color c) =>
        Within("materialColor.r", c.r, MaxLevel) ?? Within("materialColor.g", c.g, MaxLevel)
        ?? Within("materialColor.b", c.b, MaxLevel) ?? Within("materialColor.a", c.a, MaxLevel);

    private static string? Weights(List<BodyPartBlendShapes> entries)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            List<float> values = entries[i].blendShapesValues;
            for (int k = 0; k < values.Count; k++)
                if (Within($"bodyPartsblendShapesValues[{i}][{k}]", values[k], MaxLevel) is { } problem)
                    return problem;
        }
        return null;
    }

    private static string? Angles(List<ExtraPartData> parts)
    {
        for (int i = 0; i < parts.Count; i++)
            if (Within($"extraPartsDatas[{i}].localEuler", parts[i].localEuler, float.MaxValue) is { } problem)
                return problem;
        return null;
    }
}
