/*
 * Checks that DirectoryListing returns full paths in ordinal order, whatever order the file system
 * gives. The constructor fills a temporary folder with mixed-case names and one nested file, which
 * no listing may show.
 */
namespace Trelka.Engine.Tests.Storage;

public sealed class DirectoryListingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public DirectoryListingTests()
    {
        foreach (string name in new[] { "b.json", "B.png", "a.json", "_z.json", "c.txt", "a.JSON" })
            File.WriteAllText(folder[name], "");
        foreach (string name in new[] { "poses", "Props", "album" })
            Directory.CreateDirectory(folder[name]);
        File.WriteAllText(folder["poses/inner.json"], "");
    }

    public void Dispose() => folder.Dispose();

    private string[] Full(params string[] names) => Array.ConvertAll(names, n => folder[n]);

    [Fact]
    public void Files_are_listed_as_full_paths_in_ordinal_order()
    {
        // Ordinal order compares character codes: "B" (0x42), "_" (0x5F), "a" (0x61). "a.JSON"
        // precedes "a.json" because "J" is below "j".
        Assert.Equal(Full("B.png", "_z.json", "a.JSON", "a.json", "b.json", "c.txt"), DirectoryListing.Files(folder.Path));
    }

    [Fact]
    public void Pattern_matches_names_without_regard_to_case_and_only_at_the_top_level()
    {
        Assert.Equal(Full("_z.json", "a.JSON", "a.json", "b.json"), DirectoryListing.Files(folder.Path, "*.json"));
    }

    [Fact]
    public void Directories_are_listed_in_ordinal_order()
    {
        Assert.Equal(Full("Props", "album", "poses"), DirectoryListing.Directories(folder.Path));
    }

    [Fact]
    public void A_missing_folder_lists_as_empty()
    {
        // An absent folder, even one whose parent is absent too, gives an empty result instead of
        // an exception.
        Assert.Empty(DirectoryListing.Files(folder["nowhere"]));
        Assert.Empty(DirectoryListing.Directories(folder["nowhere/deeper"]));
    }
}
