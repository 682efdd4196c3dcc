/*
 * Turns OBJ text into blocks, one for each "o" line, and fails the running test by assertion when
 * a line does not fit. Parse walks the text once, adding each line's data to the block opened
 * last, and each face to the submesh opened by the latest "usemtl". Face numbers are kept as
 * written: they start at 1 and count on across blocks, so a caller joins the positions of the
 * blocks in order and subtracts one to look a corner up.
 */
using System.Globalization;
using System.Numerics;

namespace Trelka.Tests.Export;

/// <summary>An OBJ text read back line by line, strictly: any line outside the grammar the exporter writes fails the test.</summary>
public sealed class ObjFile
{
    public sealed class Block
    {
        public required string Name;
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> TextureCoordinates = new();
        public readonly List<(string Material, List<int[]> Faces)> SubMeshes = new();

        public int FaceCount => SubMeshes.Sum(s => s.Faces.Count);
    }

    public readonly List<Block> Blocks = new();

    public int VertexLines => Blocks.Sum(b => b.Positions.Count);

    public int FaceLines => Blocks.Sum(b => b.FaceCount);

    public static ObjFile Parse(string text)
    {
        Assert.DoesNotContain('\r', text);
        Assert.True(text.Length == 0 || text.EndsWith('\n'), "the text ends with a line feed");
        var file = new ObjFile();
        Block? block = null;
        int lineNumber = 0;
        // A closing line feed leaves an empty last piece, which the range drops: "a\nb\n" splits
        // into "a", "b" and "". Empty text splits into one empty piece, so the loop does not run
        // and the result has no blocks.
        foreach (var line in text.Split('\n')[..^1])
        {
            // Counted before blank lines are skipped, so failure messages give the true line,
            // starting at 1.
            lineNumber++;
            if (line.Length == 0)
                continue;
            var (keyword, rest) = Split(line);
            if (keyword == "o")
            {
                block = new Block { Name = rest };
                file.Blocks.Add(block);
                continue;
            }
            Assert.True(block is not null, $"line {lineNumber} comes before any object: {line}");
            switch (keyword)
            {
                case "v":
                    block.Positions.Add(Vector(rest, lineNumber));
                    break;
                case "vn":
                    block.Normals.Add(Vector(rest, lineNumber));
                    break;
                case "vt":
                    var uv = Numbers(rest, 2, lineNumber);
                    block.TextureCoordinates.Add(new Vector2(uv[0], uv[1]));
                    break;
                case "usemtl":
                    block.SubMeshes.Add((rest, new List<int[]>()));
                    break;
                case "usemap":
                    // Needs a "usemtl" earlier in the same block; on an empty list the index from
                    // the end throws, which also ends the test.
                    Assert.Equal(block.SubMeshes[^1].Material, rest);
                    break;
                case "f":
                    block.SubMeshes[^1].Faces.Add(Face(rest, lineNumber));
                    break;
                default:
                    Assert.Fail($"line {lineNumber} is not one the exporter writes: {line}");
                    break;
            }
        }
        return file;
    }

    private static (string, string) Split(string line)
    {
        // Only the first space cuts, so names keep their own: "o Bare line" gives "o" and "Bare
        // line".
        int space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..]);
    }

    private static Vector3 Vector(string rest, int lineNumber)
    {
        var n = Numbers(rest, 3, lineNumber);
        return new Vector3(n[0], n[1], n[2]);
    }

    private static float[] Numbers(string rest, int count, int lineNumber)
    {
        // Empty pieces are kept, so a doubled or trailing space raises the count and fails: "0 0
        // -1" has four parts, not three.
        var parts = rest.Split(' ');
        Assert.True(parts.Length == count, $"line {lineNumber} has {parts.Length} numbers, not {count}: {rest}");
        return parts.Select(p =>
        {
            // The parser accepts "NaN" and "Infinity" as floats, hence the separate finite check.
            Assert.True(float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f), $"line {lineNumber}: {p} is not a number");
            return f;
        }).ToArray();
    }

    /// <summary>The three corner numbers; each corner names the same number for vertex, texture coordinate and normal.</summary>
    private static int[] Face(string rest, int lineNumber)
    {
        var corners = rest.Split(' ');
        Assert.True(corners.Length == 3, $"line {lineNumber} is not a triangle: {rest}");
        return corners.Select(c =>
        {
            var ids = c.Split('/');
            Assert.True(ids.Length == 3 && ids[0] == ids[1] && ids[1] == ids[2], $"line {lineNumber}: corner {c}");
            return int.Parse(ids[0], CultureInfo.InvariantCulture);
        }).ToArray();
    }
}
