/*
 * Checks how a mixed list of extensions, patterns and MIME types becomes a file filter, and which
 * paths and names pass. FileTypeFilter.From reduces the list to lower-case extensions without a
 * dot, and an empty result means any file. Matches then compares a path's last extension with
 * them, while PlainFileName.Is judges a bare name on its own.
 */
namespace Trelka.Engine.Tests.Services;

[Collection("Engine")]
public sealed class FileTypeFilterTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Extensions keep the order of first appearance without repeats: image/JPEG gives jpg and
    /// jpeg, so the jpg after it adds nothing and png comes last. A wildcard for everything empties
    /// the list even when a known type stands beside it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "png" }, "png")]
    [InlineData(new[] { ".PNG", "*.jpg", " obj " }, "png jpg obj")]
    [InlineData(new[] { "image/*" }, "png jpg jpeg")]
    [InlineData(new[] { "image/JPEG", "jpg", "image/png" }, "jpg jpeg png")]
    [InlineData(new[] { "model/obj" }, "obj")]
    [InlineData(new[] { "image/png", "*/*" }, "")]
    [InlineData(new[] { "*" }, "")]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "", "*." }, "")]
    public void Types_become_lower_case_extensions_and_any_file_when_none_is_known(string[] types, string extensions)
    {
        var filter = FileTypeFilter.From(types);

        Assert.Equal(extensions, string.Join(' ', filter.Extensions));
        Assert.Equal(extensions.Length == 0, filter.AcceptsAny);
    }

    [Fact]
    public void An_unknown_mime_type_is_left_out_with_a_warning()
    {
        var filter = FileTypeFilter.From(["application/x-unknown", "obj"]);

        // The known entry keeps the filter narrow; the unknown type does not open it to any file.
        Assert.Equal(["obj"], filter.Extensions);
        Assert.True(Log.Contains("No file extension is known for the type \"application/x-unknown\"; it is left out of the file filter.", LogLevel.Warning));
    }

    /// <summary>
    /// Only what follows the last dot of the last path segment counts, so a dot in a folder name or
    /// an earlier .png does not match.
    /// </summary>
    [Theory]
    [InlineData("/a/photo.png", true)]
    [InlineData("/a/PHOTO.JPG", true)]
    [InlineData("/a/b.c/photo.jpeg", true)]
    [InlineData("/a/photo.png.txt", false)]
    [InlineData("/a/png", false)]
    [InlineData("/a/photo.", false)]
    [InlineData("/a.png/photo", false)]
    public void A_file_matches_by_its_own_extension_in_any_case(string path, bool matches)
    {
        Assert.Equal(matches, FileTypeFilter.Pictures.Matches(path));
        Assert.True(FileTypeFilter.AnyFile.Matches(path));
    }

    /// <summary>
    /// A name made only of dots is refused at any length, but "a." passes. Both kinds of slash are
    /// refused whatever the platform.
    /// </summary>
    [Theory]
    [InlineData("trelka.png", true)]
    [InlineData(".obj", true)]
    [InlineData("a b", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("...", false)]
    [InlineData("a.", true)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a\0b", false)]
    public void Only_plain_file_names_are_plain(string? name, bool plain)
    {
        Assert.Equal(plain, PlainFileName.Is(name));
    }
}
