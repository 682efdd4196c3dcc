using System.Globalization;
using System.Numerics;
using System.Text;
using Trelka.Engine;

namespace Trelka.Export;

/// <summary>
/// The lines of a Wavefront OBJ text. Numbers are written in the invariant culture's general format
/// with at most 7 significant digits ("-2.25", "0.0001", "1E-05", "3000000", "3E+07"), whatever the
/// user's locale. Every line ends with a single line feed.
///
/// Every block writes exactly one "v", "vn" and "vt" line per vertex, because a face names one
/// number for all three: a mesh without normals gets normals computed from its triangles, one
/// without texture coordinates gets "vt 0 0", and a triangle whose index lies outside the mesh is
/// left out. Otherwise one short channel would shift the numbering of every mesh after it.
/// </summary>
public static class ObjText
{
    /// <summary>Written after "usemtl " and "usemap " for a sub-mesh whose material slot is empty or unnamed.</summary>
    public const string NoMaterialName = "None";

    /// <summary>Negative zero is written as "0"; a value that is not a number has no OBJ form and is written as 0 too.</summary>
    public static void Number(StringBuilder text, float value)
    {
        Span<char> digits = stackalloc char[24];
        text.Append(digits[..NumberInto(value, digits)]);
    }

    /// <summary>"o " and the name, with any line break or other control character in it turned into a space.</summary>
    public static void ObjectLine(StringBuilder text, string name)
    {
        text.Append("o ");
        AppendName(text, name);
        text.Append('\n');
    }

    // Each line is put together in a small buffer and appended whole: a file holds millions of them.

    public static void Vectors(StringBuilder text, string keyword, ReadOnlySpan<Vector3> values)
    {
        Span<char> line = stackalloc char[80];
        keyword.AsSpan().CopyTo(line);
        line[keyword.Length] = ' ';
        int start = keyword.Length + 1;
        foreach (var v in values)
        {
            int at = start;
            at += NumberInto(v.X, line[at..]);
            line[at++] = ' ';
            at += NumberInto(v.Y, line[at..]);
            line[at++] = ' ';
            at += NumberInto(v.Z, line[at..]);
            line[at++] = '\n';
            text.Append(line[..at]);
        }
    }

    /// <summary>One "vt" line per vertex: the mesh's first texture coordinates, or "vt 0 0" where it has none.</summary>
    public static void TextureCoordinates(StringBuilder text, ReadOnlySpan<Vector2> uv, int vertexCount)
    {
        Span<char> line = stackalloc char[64];
        line[0] = 'v';
        line[1] = 't';
        line[2] = ' ';
        for (int i = 0; i < vertexCount; i++)
        {
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            int at = 3;
            at += NumberInto(t.X, line[at..]);
            line[at++] = ' ';
            at += NumberInto(t.Y, line[at..]);
            line[at++] = '\n';
            text.Append(line[..at]);
        }
    }

    private static int NumberInto(float value, Span<char> into)
    {
        if (value == 0f || !float.IsFinite(value))
        {
            into[0] = '0';
            return 1;
        }
        return SevenDigits.Format(value, into);
    }

    /// <summary>
    /// The face block of every sub-mesh: an empty line, "usemtl" and "usemap" with the name of the
    /// renderer's material for that sub-mesh, then one "f" line per triangle in the mesh's order and
    /// winding, each index counted from <paramref name="vertexOffset"/> + 1.
    /// </summary>
    public static void Faces(StringBuilder text, Mesh mesh, Renderer? renderer, int vertexOffset, int vertexCount)
    {
        Span<char> line = stackalloc char[112];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            text.Append("\nusemtl ");
            MaterialName(text, renderer, s);
            text.Append("\nusemap ");
            MaterialName(text, renderer, s);
            text.Append('\n');
            var triangles = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                    continue;
                line[0] = 'f';
                int at = 1;
                at += Corner(line[at..], vertexOffset + a + 1);
                at += Corner(line[at..], vertexOffset + b + 1);
                at += Corner(line[at..], vertexOffset + c + 1);
                line[at++] = '\n';
                text.Append(line[..at]);
            }
        }
    }

    /// <summary>Unit normals from the triangles of <paramref name="mesh"/> laid over <paramref name="positions"/>, for a mesh that has none.</summary>
    public static Vector3[] NormalsFromTriangles(Mesh mesh, ReadOnlySpan<Vector3> positions)
    {
        var normals = new Vector3[positions.Length];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
                    continue;
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = UnitOrZero(normals[i]);
        return normals;
    }

    /// <summary>The vector scaled to length 1, or the zero vector when its length is 1e-5 or less.</summary>
    public static Vector3 UnitOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    /// <summary>" i/i/i" into the line; returns its length.</summary>
    private static int Corner(Span<char> into, int index)
    {
        into[0] = ' ';
        index.TryFormat(into[1..], out int n, default, CultureInfo.InvariantCulture);
        into[n + 1] = '/';
        into[1..(n + 1)].CopyTo(into[(n + 2)..]);
        into[2 * n + 2] = '/';
        into[1..(n + 1)].CopyTo(into[(2 * n + 3)..]);
        return 3 * n + 3;
    }

    private static void MaterialName(StringBuilder text, Renderer? renderer, int slot)
    {
        var material = renderer is not null && slot < renderer.materialCount ? renderer.GetSharedMaterial(slot) : null;
        if (material == null || material.name.Length == 0)
            text.Append(NoMaterialName);
        else
            AppendName(text, material.name);
    }

    /// <summary>The name as a line of the file writes it: any line break or other control character turned into a space.</summary>
    public static string CleanName(string name)
    {
        var text = new StringBuilder(name.Length);
        AppendName(text, name);
        return text.ToString();
    }

    private static void AppendName(StringBuilder text, string name)
    {
        foreach (char c in name)
            text.Append(char.IsControl(c) ? ' ' : c);
    }
}
