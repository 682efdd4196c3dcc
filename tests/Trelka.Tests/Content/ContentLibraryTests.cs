/*
 * Exercises ContentLibrary.RegisterAll and then reads the registry back through Resources by path,
 * by folder and by type. The tests cover repeated registration, refilling after a clear, the
 * ordering and naming of the piece paths, and the textures, records and previews that go with each
 * archetype. Each test registers for itself, so none relies on another having run first. Counts
 * and names are written out for the three archetypes, so adding an archetype or a piece means
 * updating them here.
 */
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>Registration: every resource under its path, once, in a listing order the archive can rely on.</summary>
[Collection("System")]
public sealed class ContentLibraryTests
{
    [Fact]
    public void Registering_again_keeps_the_same_objects_under_the_same_paths()
    {
        ContentLibrary.RegisterAll();
        // The empty prefix lists the whole registry. The objects are kept so that the second
        // registration can be compared by identity.
        var before = Resources.PathsIn("").ToDictionary(p => p, p => Resources.Load<object>(p));
        ContentLibrary.RegisterAll();
        var after = Resources.PathsIn("").ToDictionary(p => p, p => Resources.Load<object>(p));
        // Compares the keys as a sequence, so a changed listing order fails as well as a changed
        // path.
        Assert.Equal(before.Keys, after.Keys);
        foreach (var (path, value) in before)
            Assert.Same(value, after[path]);
    }

    [Fact]
    public void A_cleared_registry_is_filled_again()
    {
        // RegisterAll has to notice that the registry was emptied; remembering only that it once
        // ran would leave the loads below without results.
        Resources.Clear();
        ContentLibrary.RegisterAll();
        // Sixteen pieces per archetype and the two clavicle pieces every record names.
        Assert.Equal(50, Resources.LoadAll<SceneObject>(Duvirer_MannequinsArchive.ArchetypesFolder).Count);
        Assert.NotNull(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Adam"));
    }

    [Fact]
    public void Pieces_list_by_archetype_then_body_part_and_each_path_names_its_piece()
    {
        ContentLibrary.RegisterAll();
        var paths = Resources.PathsIn(Duvirer_MannequinsArchive.ArchetypesFolder);
        Assert.Equal(50, paths.Count);
        // Ordinal order compares plain character codes, so the expected listing does not depend on
        // the machine's culture.
        Assert.Equal(paths.OrderBy(p => p, StringComparer.Ordinal), paths);
        foreach (var path in paths)
        {
            var template = Resources.Load<SceneObject>(path)!;
            var part = template.GetComponent<DuvirerPart>()!;
            // Rebuilds the path from the part's own fields, so a piece filed under another
            // archetype or body part is caught.
            Assert.Equal(ContentLibrary.PiecePath(part.mannequinName, part.bodyPart), path);
            Assert.True(template.IsTemplate);
        }
        // Takes the name after the folder up to its first underscore. Distinct keeps the order of
        // first appearance, so this checks the archetypes' order too.
        var archetypes = paths.Select(p => p.Split('/')[1].Split('_')[0]).Distinct();
        Assert.Equal(new[] { "Adam", "Bruno", "Eira" }, archetypes);
    }

    [Fact]
    public void Every_archetype_has_its_normal_map_record_and_preview()
    {
        ContentLibrary.RegisterAll();
        var normals = Resources.LoadAll<Texture>(ContentLibrary.TexturesFolder);
        // Compared in listing order, so a missing, extra or reordered map fails.
        Assert.Equal(new[] { "Adam_normal", "Bruno_normal", "Eira_normal" }, normals.Select(t => t.name));
        foreach (var a in ArchetypeProportions.All)
        {
            Assert.NotNull(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + a.name));
            var preview = Resources.Load<Sprite>(ContentLibrary.PreviewsFolder + "/" + a.name);
            Assert.NotNull(preview);
            Assert.Equal(ArchetypePreviews.Size, preview.texture.width);
        }
    }

    [Fact]
    public void A_preview_shows_the_standing_figure_on_a_clear_ground()
    {
        ContentLibrary.RegisterAll();
        foreach (var a in ArchetypeProportions.All)
        {
            var texture = Resources.Load<Sprite>(ContentLibrary.PreviewsFolder + "/" + a.name)!.texture;
            int size = texture.width;
            var opaque = new List<(int x, int y)>();
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    if (texture.GetPixel(x, y).a > 0.5f)
                        opaque.Add((x, y));
            // Two opposite corners stand for the background and have to be fully transparent.
            Assert.Equal(0f, texture.GetPixel(0, 0).a);
            Assert.Equal(0f, texture.GetPixel(size - 1, size - 1).a);
            // The distance between the outermost solid rows, one less than the number of rows
            // covered.
            var tall = opaque.Max(p => p.y) - opaque.Min(p => p.y);
            var wide = opaque.Max(p => p.x) - opaque.Min(p => p.x);
            Assert.InRange(tall, size * 0.8, size);
            // A figure 180 pixels tall has to be between 45 and 108 wide, which rules out a blank
            // block or a sliver.
            Assert.InRange((double)wide / tall, 0.25, 0.6);
            // The wood shows through the lighting: the figure's colour leans to red over blue.
            var figure = texture.GetPixel(size / 2, size / 2);
            Assert.True(figure.r > figure.b, $"{a.name} preview centre {figure}");
        }
    }

    [Fact]
    public void Only_normal_maps_live_under_textures_so_the_metal_look_finds_its_own()
    {
        // The material switch takes the last texture under "Textures" whose name holds the archetype.
        ContentLibrary.RegisterAll();
        // Checks every path under the folder, whatever type is stored there.
        Assert.All(Resources.PathsIn(ContentLibrary.TexturesFolder), p => Assert.EndsWith("_normal", p));
    }
}
