using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// The built-in mannequin records. Each is written by the system itself (assembling the archetype
/// at rest and describing it with the record writer) and committed as a data file under
/// content/NativeMannequins, shipped inside the assembly; the rest record here is only the
/// hand-written seed that first assembly starts from.
/// </summary>
public static class NativeMannequins
{
    /// <summary>Where the data files live, relative to the system project's folder.</summary>
    public const string Folder = "content/NativeMannequins";

    private const string ResourcePrefix = "Trelka.Content.NativeMannequins.";

    /// <summary>The body parts that have a piece template, in the order the record writer lists them for an unposed figure.</summary>
    public static IReadOnlyList<DuvirerPart.BodyPart> PieceParts { get; } = new[]
    {
        DuvirerPart.BodyPart.head,
        DuvirerPart.BodyPart.handL, DuvirerPart.BodyPart.foreArmL, DuvirerPart.BodyPart.upperArmL,
        DuvirerPart.BodyPart.handR, DuvirerPart.BodyPart.foreArmR, DuvirerPart.BodyPart.upperArmR,
        DuvirerPart.BodyPart.chest, DuvirerPart.BodyPart.abs,
        DuvirerPart.BodyPart.footL, DuvirerPart.BodyPart.shinL, DuvirerPart.BodyPart.upperLegL,
        DuvirerPart.BodyPart.footR, DuvirerPart.BodyPart.shinR, DuvirerPart.BodyPart.upperLegR,
        DuvirerPart.BodyPart.hip,
    };

    /// <summary>
    /// The seed record of an archetype: the two clavicle entries of the base armature, then its
    /// sixteen pieces, unscaled, unturned, in plain white wood.
    /// </summary>
    public static StoredManneuqin RestRecord(ArchetypeProportions archetype, int number)
    {
        var r = new StoredManneuqin
        {
            storedMannequinName = archetype.name,
            storedMannequinNumber = number,
            baseArmatureContainerLocalScale = Vector3.One,
            materialID = MaterilaType.DefaultWood,
            materialColor = Color.White,
        };
        foreach (var part in new[] { DuvirerPart.BodyPart.clavicleL, DuvirerPart.BodyPart.clavicleR }.Concat(PieceParts))
        {
            r.bodyPartNames.Add(part.ToString());
            r.archetypeBodyPartNames.Add(part is DuvirerPart.BodyPart.clavicleL or DuvirerPart.BodyPart.clavicleR
                ? BaseArmatureFactory.BaseMannequinName
                : archetype.name);
            r.bodyPartsScale.Add(Vector3.One);
            r.bodyPartsLocalRotation.Add(Quaternion.Identity);
            r.bodyPartsblendShapesValues.Add(new BodyPartBlendShapes());
        }
        return r;
    }

    /// <summary>The committed record text of a built-in mannequin, or null when it has not been generated.</summary>
    public static string? Committed(string archetypeName)
    {
        using var stream = typeof(NativeMannequins).Assembly.GetManifestResourceStream(ResourcePrefix + archetypeName + ".json");
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The file name of a built-in record inside <see cref="Folder"/>.</summary>
    public static string FileName(string archetypeName) => archetypeName + ".json";
}
