using Trelka.Content;
using Trelka.Engine;

namespace Trelka.Tests.Content;

/// <summary>The generated grain: the same pixels every run, no seam where a piece's uvs wrap, and each archetype its own wood.</summary>
[Collection("System")]
public sealed class WoodTextureTests
{
    public static TheoryData<string> Archetypes => new(ArchetypeProportions.All.Select(a => a.name));

    private static float Difference(Color32 a, Color32 b) => (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b)) / 3f;

    /// <summary>The mean step from each column to the next, the last one wrapping around to the first.</summary>
    private static double[] ColumnSteps(Texture2D t, bool alongRows)
    {
        var p = t.pixelData;
        int w = t.width, h = t.height;
        int lines = alongRows ? h : w, length = alongRows ? w : h;
        var steps = new double[lines];
        for (int i = 0; i < lines; i++)
        {
            double sum = 0;
            for (int k = 0; k < length; k++)
                sum += alongRows
                    ? Difference(p[i * w + k], p[(i + 1) % h * w + k])
                    : Difference(p[k * w + i], p[k * w + (i + 1) % w]);
            steps[i] = sum / length;
        }
        return steps;
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Grain_and_relief_tile_without_a_seam(string archetype)
    {
        foreach (var texture in new[] { ContentLibrary.GrainTexture(archetype), ContentLibrary.NormalTexture(archetype) })
        {
            foreach (var alongRows in new[] { false, true })
            {
                // The step across the wrap must look like any step inside the picture.
                var steps = ColumnSteps(texture, alongRows);
                var inside = steps[..^1].OrderBy(x => x).ToArray();
                Assert.InRange(steps[^1], inside[0] * 0.9, inside[^1] * 1.1);
            }
        }
    }

    [Fact]
    public void The_same_archetype_gives_the_same_pixels_every_time()
    {
        var (albedo, normal) = WoodTextures.Make(ArchetypeProportions.Eira);
        Assert.True(albedo.pixelData.SequenceEqual(ContentLibrary.GrainTexture("Eira").pixelData));
        Assert.True(normal.pixelData.SequenceEqual(ContentLibrary.NormalTexture("Eira").pixelData));
    }

    [Fact]
    public void Maple_is_lighter_than_honey_which_is_lighter_than_walnut()
    {
        float Brightness(string a)
        {
            var p = ContentLibrary.GrainTexture(a).pixelData;
            double sum = 0;
            foreach (var c in p)
                sum += 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;
            return (float)(sum / p.Length);
        }
        Assert.True(Brightness("Adam") > Brightness("Eira") + 10);
        Assert.True(Brightness("Eira") > Brightness("Bruno") + 30);
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void The_grain_shows_light_and_dark_wood_and_the_relief_stays_gentle(string archetype)
    {
        var albedo = ContentLibrary.GrainTexture(archetype).pixelData.ToArray();
        var greens = albedo.Select(c => (int)c.g).OrderBy(g => g).ToArray();
        // Rings and streaks: a tenth of the picture at least 12 levels apart from another tenth.
        Assert.True(greens[greens.Length * 9 / 10] - greens[greens.Length / 10] >= 12);

        foreach (var c in ContentLibrary.NormalTexture(archetype).pixelData)
        {
            var n = new System.Numerics.Vector3(c.r / 127.5f - 1f, c.g / 127.5f - 1f, c.b / 127.5f - 1f);
            Assert.InRange(n.Length(), 0.98f, 1.02f);
            Assert.True(n.Z > 0.85f, "a relief steeper than about 30 degrees");
        }
    }
}
