/*
 * Render turns meshes into a pixel array in three passes. It projects all vertices onto the
 * camera's axes while gathering their bounds, then fills a finer sample grid triangle by triangle
 * with weights from Edge, and last averages each block of samples into one pixel. Scale and centre
 * come from the bounds, so these must be complete before anything is drawn. The sample buffers
 * belong to the instance and are refilled on each call: it can be reused, but not by two threads
 * at once.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// Draws skinned meshes into a picture on the CPU, for the archetype previews: an orthographic view
/// fitted to the figure, a z-buffer, the material's base map and colour, a warm key light from the
/// upper front, a cool fill and a soft ambient. Pixels are supersampled and averaged, and empty
/// pixels stay transparent. Not a drawing path of the program: the renderer of the desktop is.
/// </summary>
internal sealed class PreviewRenderer
{
    private readonly int width;
    private readonly int height;
    private readonly int supersample;
    private readonly float[] depth;
    private readonly Vector4[] color;

    public PreviewRenderer(int width, int height, int supersample = 3)
    {
        this.width = width;
        this.height = height;
        this.supersample = supersample;
        depth = new float[width * supersample * height * supersample];
        color = new Vector4[depth.Length];
    }

    /// <summary>The view looks at the figure from the side that <paramref name="yawDegrees"/> turns +z to (0: the front).</summary>
    public Color32[] Render(IReadOnlyList<SkinnedMeshRenderer> renderers, float yawDegrees, float margin = 0.06f)
    {
        var turn = Quat.AngleAxis(yawDegrees, Vector3.UnitY);
        // Camera frame: it looks along −toward; screen right is up × forward of the camera.
        var toward = Vector3.Transform(Vector3.UnitZ, turn);
        var forward = -toward;
        // At yaw 0 forward is −z and the cross product gives −x, so the figure's +x side lands on
        // the left of the picture.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.UnitY;

        var meshes = new List<(Vector3[] p, Vector3[] n, Vector2[] uv, int[] tris, Material? material)>();
        // Reversed limits, so the first vertex sets all four. With no mesh they stay reversed and
        // the picture comes out fully transparent.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var r in renderers)
        {
            var m = r.GetSkinnedMesh();
            if (m is null)
                continue;
            var world = r.transform.localToWorldMatrix;
            var p = new Vector3[m.vertexCount];
            var n = new Vector3[m.vertexCount];
            for (int i = 0; i < p.Length; i++)
            {
                var w = Vector3.Transform(m.vertices[i], world);
                // Positions go into camera axes, Z growing away from the viewer; normals stay in
                // world axes, where the lights are given too.
                p[i] = new Vector3(Vector3.Dot(w, right), Vector3.Dot(w, up), Vector3.Dot(w, forward));
                n[i] = Vector3.Normalize(Vector3.TransformNormal(m.normals[i], world));
                minX = MathF.Min(minX, p[i].X);
                maxX = MathF.Max(maxX, p[i].X);
                minY = MathF.Min(minY, p[i].Y);
                maxY = MathF.Max(maxY, p[i].Y);
            }
            meshes.Add((p, n, m.uv, m.triangles, r.sharedMaterial));
        }

        int sw = width * supersample, sh = height * supersample;
        Array.Fill(depth, float.MaxValue);
        Array.Fill(color, Vector4.Zero);
        // The larger extent plus its margins is fitted to the shorter side of the grid, so neither
        // direction is cut off. An extent of 1.8 at margin 0.06 gives 2.016, and on a 432 by 768
        // grid about 214 samples per unit.
        var span = MathF.Max(maxX - minX, maxY - minY) * (1f + 2f * margin);
        var scale = MathF.Min(sw, sh) / MathF.Max(span, 1e-6f);
        var cx = (minX + maxX) * 0.5f;
        var cy = (minY + maxY) * 0.5f;

        var key = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.55f));
        var fill = Vector3.Normalize(new Vector3(0.7f, 0.2f, 0.4f));
        var keyColor = new Vector3(1.05f, 0.93f, 0.78f);
        var fillColor = new Vector3(0.30f, 0.36f, 0.45f);
        var ambient = new Vector3(0.32f, 0.32f, 0.34f);
        var eye = -forward;

        foreach (var (p, n, uv, tris, material) in meshes)
        {
            var texture = material?.GetTexture(Material.BaseMap) as Texture2D;
            var tint = material?.GetColor(Material.BaseColor) ?? Color.White;
            var pixels = texture is null ? default : texture.pixelData;
            var s = new Vector2[p.Length];
            for (int i = 0; i < p.Length; i++)
                s[i] = new Vector2((p[i].X - cx) * scale + sw * 0.5f, (p[i].Y - cy) * scale + sh * 0.5f);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // The sign is kept: dividing by it makes the weights of inside points positive for
                // either winding, so back faces are drawn too. Edge-on triangles are skipped, as
                // they would divide by nearly zero.
                var area = Edge(s[a], s[b], s[c]);
                if (MathF.Abs(area) < 1e-9f)
                    continue;
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(s[a].X, MathF.Min(s[b].X, s[c].X))));
                int x1 = Math.Min(sw - 1, (int)MathF.Ceiling(MathF.Max(s[a].X, MathF.Max(s[b].X, s[c].X))));
                int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(s[a].Y, MathF.Min(s[b].Y, s[c].Y))));
                int y1 = Math.Min(sh - 1, (int)MathF.Ceiling(MathF.Max(s[a].Y, MathF.Max(s[b].Y, s[c].Y))));
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        var q = new Vector2(x + 0.5f, y + 0.5f);
                        var wa = Edge(s[b], s[c], q) / area;
                        var wb = Edge(s[c], s[a], q) / area;
                        var wc = 1f - wa - wb;
                        if (wa < 0f || wb < 0f || wc < 0f)
                            continue;
                        var z = wa * p[a].Z + wb * p[b].Z + wc * p[c].Z;
                        int index = y * sw + x;
                        // Smaller z is nearer; at equal depth the surface drawn first stays.
                        if (z >= depth[index])
                            continue;
                        var normal = Vector3.Normalize(wa * n[a] + wb * n[b] + wc * n[c]);
                        // Faces seen from behind are lit as if they faced the viewer.
                        if (Vector3.Dot(normal, eye) < 0f)
                            normal = -normal;
                        var albedo = new Vector3(tint.r, tint.g, tint.b);
                        if (texture is not null)
                        {
                            var st = wa * uv[a] + wb * uv[b] + wc * uv[c];
                            // Nearest texel, wrapped. The remainder keeps the sign of its left
                            // operand, hence the addition: at width 8, −0.25 floors to texel −2
                            // and wraps to 6.
                            int tx = ((int)MathF.Floor(st.X * texture.width) % texture.width + texture.width) % texture.width;
                            int ty = ((int)MathF.Floor(st.Y * texture.height) % texture.height + texture.height) % texture.height;
                            var px = pixels[ty * texture.width + tx];
                            albedo *= new Vector3(px.r, px.g, px.b) / 255f;
                        }
                        // Squaring approximates gamma decoding and the square root below undoes
                        // it, so light adds up in near-linear values: 0.5 becomes 0.25 and, under
                        // a light of 1, returns as 0.5.
                        var linear = Vector3.Multiply(albedo, albedo);
                        var lit = ambient * (0.75f + 0.25f * normal.Y)
                                  + keyColor * MathF.Max(0f, Vector3.Dot(normal, key))
                                  + fillColor * MathF.Max(0f, Vector3.Dot(normal, fill));
                        // The view is orthographic, so one eye direction serves every sample. The
                        // highlight is added after the albedo and thus stays white.
                        var half = Vector3.Normalize(key + eye);
                        var spec = 0.12f * MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, half)), 28f);
                        var rgb = linear * lit + new Vector3(spec);
                        depth[index] = z;
                        color[index] = new Vector4(MathF.Sqrt(MathF.Min(rgb.X, 1f)), MathF.Sqrt(MathF.Min(rgb.Y, 1f)), MathF.Sqrt(MathF.Min(rgb.Z, 1f)), 1f);
                    }
                }
            }
        }

        var result = new Color32[width * height];
        float inv = 1f / (supersample * supersample);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var sum = Vector4.Zero;
                for (int j = 0; j < supersample; j++)
                    for (int i = 0; i < supersample; i++)
                        sum += color[(y * supersample + j) * sw + x * supersample + i];
                // Covered samples have alpha 1 and empty ones are all zero, so avg.W is the
                // covered share. With 3 of 9 covered it is 1/3, and dividing by it gives the mean
                // colour of those three.
                var avg = sum * inv;
                // Colour sums carry coverage: un-premultiply so the edges keep the wood's tone.
                var rgb = avg.W > 0f ? new Vector3(avg.X, avg.Y, avg.Z) / avg.W : Vector3.Zero;
                result[y * width + x] = new Color(rgb.X, rgb.Y, rgb.Z, avg.W);
            }
        }
        return result;
    }

    /// <summary>
    /// Twice the signed area of the triangle, positive when c lies left of the line from a to b
    /// with y up: (0,0), (4,0), (0,3) gives 12.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
