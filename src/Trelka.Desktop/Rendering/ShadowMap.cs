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

    public int Size { get; private set; }

    public uint Texture => depthTexture;

    public Matrix4x4 ViewProj { get; private set; } = Matrix4x4.Identity;

    /// <summary>World units across one texel of the map.</summary>
    public float TexelWorld { get; private set; }

    private void Ensure(int size)
    {
        if (size == Size)
            return;
        Dispose();
        Size = size;
        depthTexture = Gl.GenTexture();
        Gl.BindForUpload(depthTexture);
        unsafe
        {
            Gl.TexImage2D(Gl.DepthComponent24, size, size, Gl.DepthComponent, Gl.UnsignedInt, null);
        }
        Gl.TexParameter(Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameter(Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameter(Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TexParameter(Gl.TextureWrapT, Gl.ClampToEdge);
        Gl.TexParameter(Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameter(Gl.TextureCompareFunc, (int)Gl.Lequal);
        fbo = Gl.GenFramebuffer();
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferTexture(Gl.DepthAttachment, depthTexture);
        Gl.DrawBuffer(Gl.None);
        Gl.ReadBuffer(Gl.None);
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
        TexelWorld = MathF.Max(w, h) / Size;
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
        fbo = 0;
        depthTexture = 0;
        Size = 0;
        drawnSignature = 0;
    }
}
