using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The renderer: draws what the render registry lists with our own GL programs, between raylib's
/// frame calls, and leaves GL as raylib expects it afterwards.
///
/// The left-handed world meets GL in one place, the view-projection built in <see cref="Render"/>:
/// the camera's own projection already yields GL clip coordinates (x right, y up, depth growing
/// into the picture, which is how GL's window space is laid out), so no axis is flipped and the
/// picture is not mirrored. Since nothing is mirrored, a triangle wound clockwise seen from the
/// front (the engine's rule) is still clockwise on screen, and the front face is set to clockwise
/// for our passes; a renderer mirrored by a negative scale swaps it for its own draws.
/// </summary>
public sealed class GlRenderBackend : IRenderBackend, IDisposable
{
    private readonly MeshCache meshes = new();
    private readonly DetailCache details = new();
    private readonly TextureCache textures = new();
    private readonly LitProgram?[] litPrograms = new LitProgram?[256];
    private readonly FlatProgram flat = new();
    private readonly DepthProgram depth = new();
    private readonly ShadowMap shadow = new();
    private readonly LinePass lines = new();
    private readonly ChipPass chips = new();
    private readonly OutlinePass outlines;
    private readonly AmbientOcclusionPass occlusion = new();
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly List<RenderTexture> targets = new();
    private Camera[] cameraOrder = new Camera[8];
    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private LitProgram? currentLit;
    private long pass;
    private LitFeatures frameFeatures;
    private FrameUniforms frameUniforms;
    private int passWidth;
    private int passHeight;

    public GlRenderBackend()
    {
        outlines = new OutlinePass(flat);
    }

    public bool IsHeadless => false;

    /// <summary>The colour the window shows where no camera draws.</summary>
    public Color EmptyScreenColor { get; set; } = new(0.12f, 0.13f, 0.15f, 1f);

    internal MeshCache Meshes => meshes;

    /// <summary>How many times the shadow map was drawn (for tests of a still stage).</summary>
    internal int ShadowMapDraws { get; private set; }

    /// <summary>Whether large receivers are drawn in a shadowed and a plain part (off only to compare pictures).</summary>
    internal bool SplitReceivers { get; set; } = true;

    /// <summary>Whether draws of sub-pixel triangles look the key shadow up per vertex (off only to compare pictures).</summary>
    public bool VertexShadows { get; set; } = true;

    /// <summary>How many draws have looked the key shadow up per vertex since the renderer was made.</summary>
    internal long VertexShadowDraws { get; private set; }

    /// <summary>How many draws have been split since the renderer was made.</summary>
    internal long SplitDraws { get; private set; }

    internal TextureCache Textures => textures;

    /// <summary>Whether meshes drawn small use their coarser levels (off only to compare pictures).</summary>
    public bool DetailLevels { get; set; } = true;

    /// <summary>The coarser levels of meshes (tests make them on the drawing thread).</summary>
    internal DetailCache Details => details;

    /// <summary>How many draws have used a coarser level since the renderer was made.</summary>
    internal long CoarseDraws { get; private set; }

    // A coarser level is taken while its surface stays within this many pixels (or shadow-map texels)
    // of the whole mesh's; one already in use is kept up to the second figure, so a mesh near the
    // line does not switch back and forth as it moves.
    private const float CoarserBelowPixels = 0.5f;
    private const float KeepBelowPixels = 0.6f;

    /// <summary>A coarser level's triangles may be this many pixels across on screen (their root-mean-square edge).</summary>
    private const float EdgePixels = 6f;

    // The soft shadow's filter spreads an edge over three texels: a caster a texel off moves it by
    // less than the blur, so casters may be twice as coarse as what the camera sees.
    private const float ShadowTexelsPerPixel = 0.5f;

    /// <summary>Draws every enabled camera in depth order, each into its target or the screen.</summary>
    public void RenderCameras()
    {
        var cams = RenderRegistry.cameras;
        if (cameraOrder.Length < cams.Length)
            cameraOrder = new Camera[cams.Length * 2];
        int n = 0;
        foreach (var c in cams)
        {
            int i = n++;
            while (i > 0 && cameraOrder[i - 1].depth > c.depth)
            {
                cameraOrder[i] = cameraOrder[i - 1];
                i--;
            }
            cameraOrder[i] = c;
        }
        bool screenCleared = false;
        for (int i = 0; i < n; i++)
        {
            var c = cameraOrder[i];
            if (c.targetTexture is null && !screenCleared && c.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
                ClearScreen();
            screenCleared |= c.targetTexture is null;
            Render(c, c.targetTexture);
        }
        Array.Clear(cameraOrder, 0, n);
        if (!screenCleared)
            ClearScreen();
        long frame = Runtime.Current.FrameNumber;
        meshes.Sweep(frame);
        details.Sweep(frame);
        if (frame % 120 == 0)
        {
            textures.Sweep();
            SweepTargets();
        }
    }

    private void ClearScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        var c = EmptyScreenColor;
        Gl.ClearColor(c.r, c.g, c.b, c.a);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
    }

    /// <summary>What the window shows behind the scene (a reference picture): drawn after a screen camera clears, before its scene.</summary>
    public Action? DrawBehindScene { get; set; }

    public void Render(Camera camera, RenderTexture? target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Rlgl.DrawRenderBatchActive();
        long frame = Runtime.Current.FrameNumber;
        var quality = QualitySettings.effective;
        int width, height;
        uint fbo;
        RenderTarget? offscreen = null;
        if (target is null)
        {
            width = Raylib.GetRenderWidth();
            height = Raylib.GetRenderHeight();
            fbo = 0;
        }
        else
        {
            offscreen = TargetFor(target, quality.antiAliasing);
            width = target.width;
            height = target.height;
            fbo = offscreen.DrawFramebuffer;
        }
        if (width <= 0 || height <= 0)
            return;

        var view = camera.worldToCameraMatrix;
        var proj = Camera.Perspective(camera.fieldOfView, (float)width / height, camera.nearClipPlane, camera.farClipPlane);
        var viewProj = view * proj;
        var eye = camera.transform.position;
        var lights = SceneLights.Gather();
        var renderers = RenderRegistry.renderers;

        Gather(camera, eye, renderers, frame, height);

        bool shadows = quality.shadows && lights.HasKey && lights.KeyShadows != LightShadows.None;
        bool soft = quality.softShadows && lights.KeyShadows == LightShadows.Soft;
        if (shadows)
        {
            shadows = shadow.Fit(lights.KeyRotation, renderers, Math.Clamp(quality.shadowResolution, 256, 8192), soft);
        }
        if (shadows && !shadow.IsCurrent(renderers))
        {
            DrawShadowCasters(renderers, frame);
            ShadowMapDraws++;
        }

        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.Viewport(0, 0, width, height);
        passWidth = width;
        passHeight = height;
        Clear(camera);
        if (target is null && camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && DrawBehindScene is { } behind)
        {
            behind();
            Rlgl.DrawRenderBatchActive();
            Gl.BindFramebuffer(Gl.Framebuffer, fbo);
            Gl.Viewport(0, 0, width, height);
        }

        Gl.Enable(Gl.DepthTest);
        Gl.DepthFunc(Gl.Lequal);
        Gl.DepthMask(true);
        Gl.Enable(Gl.CullFaceCap);
        Gl.CullFace(Gl.Back);
        Gl.Enable(Gl.Blend);
        Gl.BlendEquation(Gl.FuncAdd);
        // Colour blends by the source alpha; alpha itself accumulates coverage, so an opaque surface
        // leaves 1 and a cleared, untouched pixel keeps the clear alpha (a transparent picture stays transparent).
        Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha);

        pass++;
        currentLit = null;
        frameFeatures = lights.FillIsPoint ? LitFeatures.PointFill : LitFeatures.None;
        frameUniforms = new FrameUniforms
        {
            ViewProj = viewProj,
            Eye = eye,
            Ambient = lights.Ambient,
            Sky = lights.Sky,
            Ground = lights.Ground,
            KeyDir = lights.HasKey ? lights.KeyTowards : Vector3.UnitY,
            KeyColor = lights.HasKey ? lights.KeyColor : Vector3.Zero,
            Fill = new Vector4(lights.FillVector, lights.FillIsPoint ? 1f : 0f),
            FillColor = lights.FillColor,
            FillRange = lights.FillRange,
        };
        if (shadows)
        {
            // Soft: a tent over the 3x3 texels around the point; hard: 2x2 taps half a texel either side.
            frameUniforms.Shadow = new Vector4(1f, 1f / shadow.Size, 1f, lights.KeyShadowStrength);
            frameUniforms.NormalOffset = shadow.TexelWorld * 1.5f;
            frameFeatures |= soft ? LitFeatures.KeyShadow | LitFeatures.SoftShadow : LitFeatures.KeyShadow;
            textures.Bind(LitProgram.ShadowMapUnit, shadow.Texture);
            textures.Bind(LitProgram.CasterTilesUnit, shadow.TileTexture);
        }

        Gl.FrontFace(Gl.Cw);
        // Nearest first: the depth test then turns away most hidden pixels before they are shaded.
        opaque.Sort(NearestFirst);
        foreach (var item in opaque)
            DrawLit(item);
        if (RenderSettings.ambientOcclusion && opaque.Count > 0)
        {
            DrawOcclusion(proj, fbo, width, height);
            AmbientOcclusionDraws++;
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(FarthestFirst);
            Gl.DepthMask(false);
            foreach (var item in transparent)
                DrawLit(item);
            Gl.DepthMask(true);
        }
        Gl.FrontFace(Gl.Cw);

        lines.Draw(camera, viewProj, eye);
        chips.Draw(camera, viewProj, lights.HasKey ? lights.KeyTowards : Vector3.UnitY);
        outlines.Draw(camera, viewProj, fbo, width, height, target is null ? Screen.scale : 1f, meshes, frame);

        opaque.Clear();
        transparent.Clear();
        offscreen?.Resolve();
        RestoreRaylibState();
    }

    /// <summary>
    /// Gives the GPU mesh the coarser levels of the renderer's source mesh when they are ready and fit
    /// the mesh drawn, and returns how many world units one mesh unit of error is (0 without levels).
    /// </summary>
    private float AttachLevels(Renderer r, Mesh drawn, GpuMesh gpu, in Matrix4x4 model, long frame)
    {
        if (!DetailLevels)
            return 0f;
        var source = r is SkinnedMeshRenderer skinned ? skinned.sharedMesh : drawn;
        if (source is null || source.vertexCount != drawn.vertexCount || source.subMeshCount != drawn.subMeshCount)
        {
            gpu.UseLevels(null);
            return 0f;
        }
        for (int s = 0; s < source.subMeshCount; s++)
        {
            if (source.GetTriangles(s).Length != drawn.GetTriangles(s).Length)
            {
                gpu.UseLevels(null);
                return 0f;
            }
        }
        gpu.UseLevels(details.Get(source, frame, out float diagonal));
        if (gpu.LevelCount == 0)
            return 0f;
        // A skinned pose may be scaled by its bones: its box against the source's tells by how much.
        float meshScale = ReferenceEquals(source, drawn) || !(diagonal > 0f) ? 1f : drawn.bounds.size.Length() / diagonal;
        float modelScale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        float scale = meshScale * modelScale;
        return float.IsFinite(scale) ? scale : 0f;
    }

    /// <summary>
    /// The coarsest level whose surface, times <paramref name="unitsToPixels"/>, stays within the
    /// allowance of the whole mesh's and whose triangles stay about a pixel across: shading follows
    /// the vertices' normals across each triangle, and over triangles that small a coarser mesh's
    /// light and shade cannot be told from the whole one's.
    /// </summary>
    private static int CoarsestWithin(GpuMesh gpu, float unitsToPixels, int current, float edgePixels)
    {
        for (int l = gpu.LevelCount; l >= 1; l--)
        {
            float slack = l <= current ? KeepBelowPixels / CoarserBelowPixels : 1f;
            if (gpu.LevelError(l) * unitsToPixels <= CoarserBelowPixels * slack && gpu.LevelEdge(l) * unitsToPixels <= edgePixels * slack)
                return l;
        }
        return 0;
    }

    private void Gather(Camera camera, Vector3 eye, ReadOnlySpan<Renderer> renderers, long frame, int height)
    {
        // Pixels per world unit at a distance of one.
        float focal = height / (2f * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f)));
        foreach (var r in renderers)
        {
            if (!camera.IsLayerVisible(r.layer) || r.GetMeshToDraw() is not { } mesh || mesh.vertexCount == 0)
                continue;
            int slots = r.materialCount;
            bool bumped = false;
            for (int s = 0; s < slots && !bumped; s++)
                bumped = r.GetSharedMaterial(s)?.GetTexture(Material.BumpMap) is not null;
            var gpu = meshes.Get(mesh, frame, bumped);
            var model = r.localToWorldMatrix;
            float distance = Vector3.DistanceSquared(Mat4.GetPosition(model), eye);
            int level = 0;
            float scale = AttachLevels(r, mesh, gpu, model, frame);
            if (scale > 0f)
            {
                var box = r.bounds;
                var outside = Vector3.Max(Vector3.Abs(eye - box.center) - box.extents, Vector3.Zero);
                float near = MathF.Max(outside.Length(), MathF.Max(camera.nearClipPlane, 1e-4f));
                level = gpu.DetailLevel = CoarsestWithin(gpu, scale * focal / near, gpu.DetailLevel, EdgePixels);
                if (level > 0)
                    CoarseDraws++;
            }
            for (int s = 0; s < gpu.SubMeshCount; s++)
            {
                var material = slots == 0 ? null : r.GetSharedMaterial(Math.Min(s, slots - 1));
                var item = new DrawItem { Renderer = r, Mesh = gpu, Model = model, SubMesh = s, Material = material, Distance = distance, Level = level };
                if (material is not null && material.color.a < 0.999f)
                    transparent.Add(item);
                else
                    opaque.Add(item);
            }
        }
    }

    /// <summary>How many times ambient occlusion was applied (for tests that it follows the switch).</summary>
    internal int AmbientOcclusionDraws { get; private set; }

    /// <summary>The opaque items' depth at half size, then the occlusion it gives, multiplied into the picture.</summary>
    private void DrawOcclusion(in Matrix4x4 proj, uint fbo, int width, int height)
    {
        occlusion.BeginDepth(width, height);
        Gl.UseProgram(depth.Id);
        currentLit = null;
        var viewProj = frameUniforms.ViewProj;
        foreach (var item in opaque)
        {
            bool mirrored = item.Model.GetDeterminant() < 0f;
            Gl.FrontFace(mirrored ? Gl.Ccw : Gl.Cw);
            Gl.Uniform(depth.ModelViewProj, item.Model * viewProj);
            item.Mesh.Bind();
            item.Mesh.DrawSubMesh(item.SubMesh, item.Level);
        }
        Gl.FrontFace(Gl.Cw);
        occlusion.Apply(proj, fbo, width, height);
    }

    private void DrawShadowCasters(ReadOnlySpan<Renderer> renderers, long frame)
    {
        shadow.Begin();
        Gl.Enable(Gl.DepthTest);
        Gl.DepthFunc(Gl.Lequal);
        Gl.DepthMask(true);
        // Closed casters draw only their faces turned from the light: half the triangles, and the
        // depth kept is of the far side, which lit faces can never self-shadow against.
        Gl.CullFace(Gl.Front);
        Gl.ColorMask(false, false, false, false);
        Gl.Enable(Gl.PolygonOffsetFill);
        Gl.PolygonOffset(1.5f, 2f);
        Gl.UseProgram(depth.Id);
        var lightViewProj = shadow.ViewProj;
        shadow.BeginTiles();
        foreach (var r in renderers)
        {
            if (!r.castShadows || r.GetMeshToDraw() is not { } mesh || mesh.vertexCount == 0)
                continue;
            var gpu = meshes.Get(mesh, frame);
            var model = r.localToWorldMatrix;
            float scale = AttachLevels(r, mesh, gpu, model, frame);
            int level = scale > 0f ? CoarsestWithin(gpu, scale / shadow.TexelWorld * ShadowTexelsPerPixel, 0, float.PositiveInfinity) : 0;
            shadow.MarkTiles(mesh.vertices, model * lightViewProj);
            if (gpu.IsClosed)
            {
                Gl.Enable(Gl.CullFaceCap);
                Gl.FrontFace(model.GetDeterminant() < 0f ? Gl.Ccw : Gl.Cw);
            }
            else
            {
                Gl.Disable(Gl.CullFaceCap);
            }
            Gl.Uniform(depth.ModelViewProj, model * lightViewProj);
            gpu.Bind();
            gpu.DrawAll(level);
        }
        shadow.EndTiles();
        Gl.CullFace(Gl.Back);
        Gl.Disable(Gl.PolygonOffsetFill);
        Gl.ColorMask(true, true, true, true);
    }

    private void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                var c = camera.backgroundColor;
                Gl.ClearColor(c.r, c.g, c.b, c.a);
                Gl.DepthMask(true);
                Gl.ClearDepth(1.0);
                Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
                break;
            case CameraClearFlags.Depth:
                Gl.DepthMask(true);
                Gl.ClearDepth(1.0);
                Gl.Clear(Gl.DepthBufferBit);
                break;
        }
    }

    private void UseLit(LitFeatures features)
    {
        var program = litPrograms[(int)features] ??= new LitProgram(features);
        if (!ReferenceEquals(program, currentLit))
        {
            Gl.UseProgram(program.Id);
            currentLit = program;
        }
        if (program.UniformsPass == pass)
            return;
        program.UniformsPass = pass;
        ref readonly var u = ref frameUniforms;
        Gl.Uniform(program.ViewProj, u.ViewProj);
        Gl.Uniform(program.CameraPos, u.Eye);
        Gl.Uniform(program.Ambient, u.Ambient);
        Gl.Uniform(program.Sky, u.Sky);
        Gl.Uniform(program.Ground, u.Ground);
        Gl.Uniform(program.KeyDir, u.KeyDir);
        Gl.Uniform(program.KeyColor, u.KeyColor);
        Gl.Uniform(program.Fill, u.Fill.X, u.Fill.Y, u.Fill.Z, u.Fill.W);
        Gl.Uniform(program.FillColor, u.FillColor);
        Gl.Uniform(program.FillRange, u.FillRange);
        if (features.HasFlag(LitFeatures.KeyShadow))
        {
            Gl.Uniform(program.Shadow, u.Shadow.X, u.Shadow.Y, u.Shadow.Z, u.Shadow.W);
            Gl.Uniform(program.LightViewProj, shadow.ViewProj);
            Gl.Uniform(program.NormalOffset, u.NormalOffset);
        }
    }

    private const LitFeatures ShadowFeatures = LitFeatures.KeyShadow | LitFeatures.SoftShadow | LitFeatures.VertexShadow;

    /// <summary>Receivers of up to this many triangles are clipped to the light's box triangle by triangle.</summary>
    private const int MaxClippedTriangles = 4096;

    /// <summary>
    /// Draws an item, shading for shadows only the pixels that can be in one: a receiver reaching
    /// well beyond the part of the screen the light's box covers (a floor that fills the window)
    /// is drawn with the shadowed program inside that part and the plain one around it. The two
    /// agree exactly where the box does not reach, so the picture is the same.
    /// </summary>
    private void DrawLit(in DrawItem item)
    {
        var features = frameFeatures;
        if (!item.Renderer.receiveShadows)
            features &= ~ShadowFeatures;
        if ((features & LitFeatures.KeyShadow) == 0)
        {
            DrawLit(item, features);
            return;
        }
        var bounds = item.Renderer.bounds;
        var whole = ScreenBox.Empty;
        whole.AddBox(bounds.min, bounds.max, frameUniforms.ViewProj);
        if (!whole.ToPixels(passWidth, passHeight, 2, out var all))
        {
            DrawLit(item, features);
            return;
        }
        bool perVertex = VertexShadows && ShadowDetail.PerVertex(item.Mesh.IsVertexShadowed(item.SubMesh), all.Area, item.Mesh.SubMeshTriangles(item.SubMesh, item.Level));
        item.Mesh.SetVertexShadowed(item.SubMesh, perVertex);
        if (perVertex)
        {
            features |= LitFeatures.VertexShadow;
            VertexShadowDraws++;
        }
        if (!SplitReceivers)
        {
            DrawLit(item, features);
            return;
        }
        var shadowed = shadow.ShadowedRect(bounds, frameUniforms.ViewProj, passWidth, passHeight, out var s) ? s.Intersect(all) : default;
        // A large receiver of few triangles (a floor, a backdrop): its own surface gives the tight answer.
        if (!shadowed.IsEmpty && shadowed.Area * 10 > all.Area * 7 && all.Area * 4 > (long)passWidth * passHeight
            && item.Renderer.GetMeshToDraw() is { subMeshCount: 1 } mesh && mesh.triangles.Length <= MaxClippedTriangles * 3)
            shadowed = shadow.ShadowedRect(mesh, item.Model, frameUniforms.ViewProj, passWidth, passHeight, out s) ? s.Intersect(all) : default;
        if (shadowed.IsEmpty)
        {
            DrawLit(item, features & ~ShadowFeatures);
            return;
        }
        // Splitting costs four more draws of the item: worth it only for a large share of plain pixels.
        if (shadowed.Area * 10 > all.Area * 7)
        {
            DrawLit(item, features);
            return;
        }
        SplitDraws++;
        Gl.Enable(Gl.ScissorTest);
        shadowed.Scissor();
        DrawLit(item, features);
        var plain = features & ~ShadowFeatures;
        Span<PixelRect> bands =
        [
            new(all.X0, all.Y0, all.X1, shadowed.Y0),
            new(all.X0, shadowed.Y1, all.X1, all.Y1),
            new(all.X0, shadowed.Y0, shadowed.X0, shadowed.Y1),
            new(shadowed.X1, shadowed.Y0, all.X1, shadowed.Y1),
        ];
        foreach (var band in bands)
        {
            if (band.IsEmpty)
                continue;
            band.Scissor();
            DrawLit(item, plain);
        }
        Gl.Disable(Gl.ScissorTest);
    }

    private void DrawLit(in DrawItem item, LitFeatures features)
    {
        var m = item.Material;
        var model = item.Model;
        var bump = m?.GetTexture(Material.BumpMap);
        var baseMap = m?.GetTexture(Material.BaseMap);
        if (bump is not null)
            features |= LitFeatures.Bump;
        if (baseMap is not null)
            features |= LitFeatures.BaseMap;
        if (m is not null && m.GetFloat(Material.Subsurface) > 0.5f)
            features |= LitFeatures.Clay;
        float metallic = m?.GetFloat(Material.Metallic) ?? 0f;
        if (metallic != 0f)
            features |= LitFeatures.Metal;
        UseLit(features);
        var lit = currentLit!;
        Gl.Uniform(lit.Model, model);
        Gl.Uniform(lit.NormalMatrix, Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
        var color = m?.color ?? Color.White;
        var linear = SceneLights.Linear(color);
        Gl.Uniform(lit.BaseColor, linear.X, linear.Y, linear.Z, color.a);
        if (features.HasFlag(LitFeatures.Metal))
            Gl.Uniform(lit.Metallic, metallic);
        if (baseMap is not null)
            textures.Bind(LitProgram.BaseMapUnit, textures.Resolve(baseMap, textures.White));
        if (bump is not null)
            textures.Bind(LitProgram.BumpMapUnit, textures.ResolveNormal(bump));
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored)
            Gl.FrontFace(Gl.Ccw);
        item.Mesh.Bind();
        item.Mesh.DrawSubMesh(item.SubMesh, item.Level);
        if (mirrored)
            Gl.FrontFace(Gl.Cw);
    }

    private RenderTarget TargetFor(RenderTexture rt, int samples)
    {
        if (rt.BackendHandle is RenderTarget existing && existing.Matches(rt.width, rt.height, samples))
            return existing;
        (rt.BackendHandle as RenderTarget)?.Dispose();
        var made = new RenderTarget(rt.width, rt.height, samples, rt.depth > 0);
        rt.BackendHandle = made;
        if (!targets.Contains(rt))
            targets.Add(rt);
        rt.Create();
        return made;
    }

    private void SweepTargets()
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var rt = targets[i];
            if (rt && rt.BackendHandle is not null)
                continue;
            ReleaseRenderTexture(rt);
            targets.RemoveAt(i);
        }
    }

    public DecodedImage ReadRenderTexture(RenderTexture rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var rgba = new byte[rt.width * rt.height * 4];
        if (rt.BackendHandle is RenderTarget target)
        {
            Rlgl.DrawRenderBatchActive();
            Gl.BindFramebuffer(Gl.Framebuffer, target.ReadFramebuffer);
            Gl.ReadPixels(0, 0, target.Width, target.Height, rgba);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
        }
        return new DecodedImage(rt.width, rt.height, rgba);
    }

    /// <summary>The window's back buffer as drawn so far this frame, opaque, at framebuffer size.</summary>
    public DecodedImage ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Math.Max(Raylib.GetRenderWidth(), 1);
        int h = Math.Max(Raylib.GetRenderHeight(), 1);
        var rgba = new byte[w * h * 4];
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        Gl.ReadPixels(0, 0, w, h, rgba);
        for (int i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        return new DecodedImage(w, h, rgba);
    }

    public void ReleaseRenderTexture(RenderTexture rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        (rt.BackendHandle as RenderTarget)?.Dispose();
        rt.BackendHandle = null;
    }

    /// <summary>GL as raylib left it after its own setup: 2D drawing into the window, blended, no depth test.</summary>
    private static void RestoreRaylibState()
    {
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        Gl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Gl.UseProgram(0);
        Gl.BindVertexArray(0);
        Gl.ActiveTexture(0);
        Gl.BindTexture(Gl.Texture2D, 0);
        Gl.Disable(Gl.DepthTest);
        Gl.DepthFunc(Gl.Lequal);
        Gl.DepthMask(true);
        Gl.Enable(Gl.CullFaceCap);
        Gl.CullFace(Gl.Back);
        Gl.FrontFace(Gl.Ccw);
        Gl.Enable(Gl.Blend);
        Gl.BlendEquation(Gl.FuncAdd);
        Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        Gl.Disable(Gl.ScissorTest);
    }

    public void Dispose()
    {
        foreach (var rt in targets)
            ReleaseRenderTexture(rt);
        targets.Clear();
        meshes.Dispose();
        textures.Dispose();
        foreach (var p in litPrograms)
            p?.Dispose();
        flat.Dispose();
        depth.Dispose();
        shadow.Dispose();
        lines.Dispose();
        outlines.Dispose();
        occlusion.Dispose();
        chips.Dispose();
    }
}
