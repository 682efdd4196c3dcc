using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The key light's depth from above the casters: a depth texture compared in hardware (each lookup
/// a 2x2 filtered test), seen through an orthographic box fitted to the shadow casters each time it
/// is drawn.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Casters larger than this (a floor, a backdrop) receive shadows but do not widen the map.</summary>
    private const float MaxCasterSize = 40f;

    private uint fbo;
    private uint depthTexture;
    private uint tileTexture;

    /// <summary>Tiles across the caster mask (see <see cref="TileTexture"/>).</summary>
    public const int Tiles = 64;

    private readonly byte[] tiles = new byte[Tiles * Tiles];

    public int Size { get; private set; }

    public uint Texture => depthTexture;

    /// <summary>
    /// A coarse mask over the map: 1 where a caster lies in the tile or next to it, 0 where the map
    /// holds only the cleared far depth. A pixel whose tile is 0 is lit whatever the filter, so the
    /// lit shader skips its taps there: of a floor that fills the window, only the few tiles under
    /// the figures pay for shadows.
    /// </summary>
    public uint TileTexture => tileTexture;

    public Matrix4x4 ViewProj { get; private set; } = Matrix4x4.Identity;

    /// <summary>World units across one texel of the map.</summary>
    public float TexelWorld { get; private set; }

    private void Ensure(int size)
    {
        if (size == Size)
            return;
        Dispose();
        Size = size;
        (depthTexture, fbo) = Gl.DepthOnlyTarget(size, size, Gl.Linear);
        Gl.BindForUpload(depthTexture);
        Gl.TexParameter(Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameter(Gl.TextureCompareFunc, (int)Gl.Lequal);
        if (!Gl.FramebufferIsComplete())
            throw new InvalidOperationException("The shadow map target could not be made complete.");
    }

    /// <summary>Texels finer than this add nothing a hard shadow shows, and cost fill on a software rasteriser.</summary>
    private const float FinestTexel = 0.004f;

    /// <summary>
    /// A soft shadow's penumbra (about 2.5 cm) spans three such texels, each tap a 2x2 filtered test:
    /// finer texels would not change its edge, and the map is drawn again whenever a caster moves.
    /// </summary>
    private const float FinestSoftTexel = 0.008f;

    /// <summary>
    /// Fits the light's box around the casters and sizes the map for it: the quality level's
    /// resolution at most, less when the casters are small enough to need fewer texels. False when
    /// there is nothing to cast.
    /// </summary>
    public bool Fit(Quaternion lightRotation, ReadOnlySpan<Renderer> renderers, int maxSize, bool soft)
    {
        bool any = false;
        Bounds all = default;
        foreach (var r in renderers)
        {
            if (!r.castShadows)
                continue;
            var b = r.bounds;
            var s = b.size;
            if (MathF.Max(s.X, MathF.Max(s.Y, s.Z)) > MaxCasterSize)
                continue;
            if (!any)
                all = b;
            else
                all.Encapsulate(b);
            any = true;
        }
        if (!any)
            return false;
        // Light space: the light's own axes, +z along its beam (left-handed, like every camera).
        var toLight = Mat4.Inverse(Mat4.TRS(Vector3.Zero, lightRotation, Vector3.One));
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var min = all.min;
        var max = all.max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var p = Vector3.Transform(corner, toLight);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        float pad = 0.05f * MathF.Max(hi.X - lo.X, hi.Y - lo.Y) + 0.05f;
        lo -= new Vector3(pad, pad, pad * 4f);
        hi += new Vector3(pad, pad, pad);
        // Receivers below the casters (the floor) must still fall inside the depth range.
        hi.Z += 10f;
        var w = hi.X - lo.X;
        var h = hi.Y - lo.Y;
        int size = 256;
        float finest = soft ? FinestSoftTexel : FinestTexel;
        while (size < maxSize && MathF.Max(w, h) / size > finest)
            size *= 2;
        Ensure(Math.Min(size, maxSize));
        var d = hi.Z - lo.Z;
        var ortho = new Matrix4x4(
            2f / w, 0f, 0f, 0f,
            0f, 2f / h, 0f, 0f,
            0f, 0f, 2f / d, 0f,
            -(hi.X + lo.X) / w, -(hi.Y + lo.Y) / h, -(hi.Z + lo.Z) / d, 1f);
        ViewProj = toLight * ortho;
        lightToWorld = Mat4.TRS(Vector3.Zero, lightRotation, Vector3.One);
        worldToLight = toLight;
        boxLo = lo;
        boxHi = hi;
        TexelWorld = MathF.Max(w, h) / Size;
        return true;
    }

    private Matrix4x4 lightToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLight = Matrix4x4.Identity;
    private Vector3 boxLo, boxHi;
    private readonly Vector3[] corners = new Vector3[8];

    // The twelve edges of a box whose corner i has x from bit 0, y from bit 1, z from bit 2.
    private static readonly (int, int)[] Edges =
        [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];

    /// <summary>
    /// The pixels of a receiver the map can shadow: the screen rectangle around the part of its
    /// bounds inside the light's box (outside the box the lit shader finds no caster and lights the
    /// pixel fully). False when no part is inside; the whole screen when that part reaches behind the eye.
    /// </summary>
    public bool ShadowedRect(in Bounds receiver, in Matrix4x4 viewProj, int width, int height, out PixelRect rect)
    {
        var min = receiver.min;
        var max = receiver.max;
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z), worldToLight);
        var box = ScreenBox.Empty;
        // The corners of the intersection of two boxes are where an edge of one enters or leaves
        // the other: clip every edge of the receiver's box against the light's (in light space),
        // and every edge of the light's against the receiver's (in the world).
        foreach (var (a, b) in Edges)
            if (ClipSegment(corners[a], corners[b], boxLo, boxHi, out var p, out var q))
            {
                box.Add(Vector3.Transform(p, lightToWorld), viewProj);
                box.Add(Vector3.Transform(q, lightToWorld), viewProj);
            }
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? boxHi.X : boxLo.X, (i & 2) != 0 ? boxHi.Y : boxLo.Y, (i & 4) != 0 ? boxHi.Z : boxLo.Z), lightToWorld);
        foreach (var (a, b) in Edges)
            if (ClipSegment(corners[a], corners[b], min, max, out var p, out var q))
            {
                box.Add(p, viewProj);
                box.Add(q, viewProj);
            }
        return box.ToPixels(width, height, 2, out rect);
    }

    /// <summary>
    /// Like <see cref="ShadowedRect(in Bounds, in Matrix4x4, int, int, out PixelRect)"/> but from the
    /// receiver's own triangles, each clipped to the light's box: tight for a large, open receiver
    /// (a floor sweeping up into a wall) whose bounds hold the whole studio.
    /// </summary>
    public bool ShadowedRect(Mesh mesh, in Matrix4x4 model, in Matrix4x4 viewProj, int width, int height, out PixelRect rect)
    {
        var toLight = model * worldToLight;
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        var box = ScreenBox.Empty;
        Span<Vector3> a = stackalloc Vector3[12];
        Span<Vector3> b = stackalloc Vector3[12];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            a[0] = Vector3.Transform(vertices[triangles[t]], toLight);
            a[1] = Vector3.Transform(vertices[triangles[t + 1]], toLight);
            a[2] = Vector3.Transform(vertices[triangles[t + 2]], toLight);
            int n = 3;
            for (int plane = 0; plane < 6 && n > 0; plane++)
            {
                int axis = plane >> 1;
                bool upper = (plane & 1) != 0;
                float limit = upper ? boxHi[axis] : boxLo[axis];
                int m = 0;
                for (int i = 0; i < n; i++)
                {
                    var p = a[i];
                    var q = a[(i + 1) % n];
                    float dp = upper ? limit - p[axis] : p[axis] - limit;
                    float dq = upper ? limit - q[axis] : q[axis] - limit;
                    if (dp >= 0f)
                        b[m++] = p;
                    if ((dp >= 0f) != (dq >= 0f))
                        b[m++] = p + (q - p) * (dp / (dp - dq));
                }
                n = m;
                b[..n].CopyTo(a);
            }
            for (int i = 0; i < n; i++)
                box.Add(Vector3.Transform(a[i], lightToWorld), viewProj);
        }
        return box.ToPixels(width, height, 2, out rect);
    }

    // The part of segment a-b inside the axis-aligned box, by its slabs.
    private static bool ClipSegment(Vector3 a, Vector3 b, Vector3 lo, Vector3 hi, out Vector3 p, out Vector3 q)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float da = d[axis], pa = a[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (pa < lo[axis] || pa > hi[axis])
                {
                    p = q = default;
                    return false;
                }
                continue;
            }
            float ta = (lo[axis] - pa) / da, tb = (hi[axis] - pa) / da;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1)
            {
                p = q = default;
                return false;
            }
        }
        p = a + d * t0;
        q = a + d * t1;
        return true;
    }

    private ulong drawnSignature;

    /// <summary>
    /// True when the casters, their poses and the light's box are what the map already holds, so
    /// drawing it again would give the same depths: on a still stage the map is drawn once.
    /// </summary>
    public bool IsCurrent(ReadOnlySpan<Renderer> renderers)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        void MixMatrix(in Matrix4x4 m)
        {
            Mix(m.M11); Mix(m.M12); Mix(m.M13); Mix(m.M21); Mix(m.M22); Mix(m.M23);
            Mix(m.M31); Mix(m.M32); Mix(m.M33); Mix(m.M41); Mix(m.M42); Mix(m.M43);
        }
        MixMatrix(ViewProj);
        Mix(Size);
        foreach (var r in renderers)
        {
            if (!r.castShadows || r.GetMeshToDraw() is not { } mesh)
                continue;
            h ^= (ulong)mesh.version;
            h *= 1099511628211UL;
            MixMatrix(r.localToWorldMatrix);
        }
        if (h == drawnSignature)
            return true;
        drawnSignature = h;
        return false;
    }

    /// <summary>Starts the caster mask again, empty, for the map about to be drawn.</summary>
    public void BeginTiles() => Array.Clear(tiles);

    /// <summary>Marks the tiles a caster's vertices span (and one tile around, for the filter's reach).</summary>
    public void MarkTiles(ReadOnlySpan<Vector3> vertices, in Matrix4x4 modelToLight)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var m = modelToLight;
        foreach (var v in vertices)
        {
            // Orthographic: no divide, and only x and y matter.
            float x = v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41;
            float y = v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        if (!(x1 >= x0) || !(y1 >= y0))
            return;
        int tx0 = TileOf(x0) - 1, tx1 = TileOf(x1) + 1, ty0 = TileOf(y0) - 1, ty1 = TileOf(y1) + 1;
        if (tx1 < 0 || ty1 < 0 || tx0 >= Tiles || ty0 >= Tiles)
            return;
        tx0 = Math.Max(tx0, 0);
        ty0 = Math.Max(ty0, 0);
        tx1 = Math.Min(tx1, Tiles - 1);
        ty1 = Math.Min(ty1, Tiles - 1);
        for (int ty = ty0; ty <= ty1; ty++)
            tiles.AsSpan(ty * Tiles + tx0, tx1 - tx0 + 1).Fill(255);
    }

    private static int TileOf(float clip) => (int)MathF.Floor(Math.Clamp((clip * 0.5f + 0.5f) * Tiles, -2f, Tiles + 2f));

    /// <summary>Uploads the caster mask marked since <see cref="BeginTiles"/>.</summary>
    public unsafe void EndTiles()
    {
        if (tileTexture == 0)
        {
            tileTexture = Gl.GenTexture();
            Gl.BindTexture(Gl.Texture2D, tileTexture);
            Gl.TexParameter(Gl.TextureMinFilter, Gl.Nearest);
            Gl.TexParameter(Gl.TextureMagFilter, Gl.Nearest);
            Gl.TexParameter(Gl.TextureWrapS, Gl.ClampToEdge);
            Gl.TexParameter(Gl.TextureWrapT, Gl.ClampToEdge);
        }
        Gl.BindTexture(Gl.Texture2D, tileTexture);
        Gl.PixelStore(Gl.UnpackAlignment, 1);
        fixed (byte* p = tiles)
            Gl.TexImage2D(Gl.R8, Tiles, Tiles, Gl.Red, Gl.UnsignedByte, p);
    }

    public void Begin()
    {
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.Viewport(0, 0, Size, Size);
        Gl.DepthMask(true);
        Gl.ClearDepth(1.0);
        Gl.Clear(Gl.DepthBufferBit);
    }

    public void Dispose()
    {
        Gl.DeleteFramebuffer(fbo);
        Gl.DeleteTexture(depthTexture);
        if (tileTexture != 0)
            Gl.DeleteTexture(tileTexture);
        tileTexture = 0;
        fbo = 0;
        depthTexture = 0;
        Size = 0;
        drawnSignature = 0;
    }
}
