/*
 * Supplies the content tests with each archetype and part pair, loads the template for a pair, and
 * turns a part into the side and key used in object names. Key builds on Side, so both follow the
 * capital L or R at the end of the enum names.
 */
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>Every archetype piece template, as test data.</summary>
internal static class Pieces
{
    public static IEnumerable<(string Archetype, DuvirerPart.BodyPart Part)> All() =>
        from a in ArchetypeProportions.All
        from p in NativeMannequins.PieceParts
        select (a.name, p);

    public static TheoryData<string, DuvirerPart.BodyPart> Data()
    {
        var data = new TheoryData<string, DuvirerPart.BodyPart>();
        foreach (var (a, p) in All())
            data.Add(a, p);
        return data;
    }

    public static SceneObject Template(string archetype, DuvirerPart.BodyPart part)
    {
        // Registration runs on each call, so a test needs no set-up of its own and does not depend
        // on which test ran first.
        ContentLibrary.RegisterAll();
        var template = Resources.Load<SceneObject>(ContentLibrary.PiecePath(archetype, part));
        Assert.NotNull(template);
        return template!;
    }

    /// <summary>The piece's side: "l", "r", or "" for the middle pieces.</summary>
    public static string Side(DuvirerPart.BodyPart part)
    {
        var name = part.ToString();
        // The match is case-sensitive: "shinL" gives "l", while "hip" has no capital at its end
        // and gives "".
        return name.EndsWith('L') ? "l" : name.EndsWith('R') ? "r" : "";
    }

    /// <summary>The piece name in object names: "upperArm.l" for upperArmL.</summary>
    public static string Key(DuvirerPart.BodyPart part)
    {
        var name = part.ToString();
        var side = Side(part);
        return side.Length == 0 ? name : name[..^1] + "." + side;
    }

    public static List<Transform> Walk(SceneObject template) => template.transform.GetComponentsInChildren<Transform>(true);
}
