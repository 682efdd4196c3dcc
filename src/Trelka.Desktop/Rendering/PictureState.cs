using System.Numerics;
using System.Runtime.CompilerServices;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Everything a frame's picture is made from, written down each frame and compared with the last
/// drawn frame's: the window size, the quality level and ambient, every camera, light, renderer
/// (pose, mesh and material versions), line and outline, and the interface's whole draw list. When
/// nothing differs the picture would come out the same, so the host need not draw it. Going by what
/// the renderer reads rather than by a list of features means a running sequence, a blend, a sliding
/// panel or a caret blink is seen through what it changes.
/// </summary>
internal sealed class PictureState
{
    private long[] values = new long[4096];
    private long[] drawn = new long[4096];
    private object?[] refs = new object?[1024];
    private object?[] drawnRefs = new object?[1024];
    private int valueCount;
    private int refCount;
    private int drawnValueCount = -1;
    private int drawnRefCount = -1;

    /// <summary>Writes down the current state; true when it differs from the state last marked drawn.</summary>
    public bool Changed(InterfaceDrawList ui, int width, int height, float scale)
    {
        valueCount = 0;
        refCount = 0;
        Add(width);
        Add(height);
        Add(scale);
        Add(QualitySettings.effective);
        Add(RenderSettings.ambientOcclusion);
        Add(RenderSettings.ambientLight);
        Add(RenderSettings.skybox);
        Add(RenderSettings.skybox?.version ?? 0);
        Add(RenderRegistry.version);
        foreach (var c in RenderRegistry.cameras)
            AddCamera(c);
        foreach (var l in RenderRegistry.lights)
            AddLight(l);
        foreach (var r in RenderRegistry.renderers)
            AddRenderer(r);
        foreach (var l in RenderRegistry.lineRenderers)
            AddLine(l);
        foreach (var o in RenderRegistry.outlines)
        {
            Add(o.isActiveAndEnabled);
            Add(o.transform.version);
            Add(o.OutlineWidth);
            Add(o.OutlineColor);
        }
        Add(ParticleSystem.registryVersion);
        foreach (var p in ParticleSystem.active)
        {
            Add(p);
            Add(p.version);
        }
        AddInterface(ui);
        return !Same();
    }

    /// <summary>The state last written down is what the screen now shows.</summary>
    public void MarkDrawn()
    {
        (values, drawn) = (drawn, values);
        (refs, drawnRefs) = (drawnRefs, refs);
        drawnValueCount = valueCount;
        drawnRefCount = refCount;
    }

    /// <summary>Forgets the drawn state, so the next frame is drawn whatever it holds.</summary>
    public void Invalidate() => drawnValueCount = -1;

    private bool Same()
    {
        if (valueCount != drawnValueCount || refCount != drawnRefCount)
            return false;
        if (!values.AsSpan(0, valueCount).SequenceEqual(drawn.AsSpan(0, valueCount)))
            return false;
        for (int i = 0; i < refCount; i++)
        {
            var a = refs[i];
            var b = drawnRefs[i];
            if (!ReferenceEquals(a, b) && !(a is string s && s.Equals(b as string, StringComparison.Ordinal)))
                return false;
        }
        return true;
    }

    private void AddCamera(Camera c)
    {
        Add(c);
        Add(c.isActiveAndEnabled);
        Add(c.transform.version);
        Add(c.fieldOfView);
        Add(c.nearClipPlane);
        Add(c.farClipPlane);
        Add(c.backgroundColor);
        Add((int)c.clearFlags);
        Add(c.targetTexture);
        Add(c.depth);
        Add(c.cullingMask);
    }

    private void AddLight(Light l)
    {
        Add(l);
        Add(l.isActiveAndEnabled);
        Add(l.transform.version);
        Add((int)l.type);
        Add(l.color);
        Add(l.intensity);
        Add(l.range);
        Add(l.spotAngle);
        Add((int)l.shadows);
        Add(l.shadowStrength);
    }

    private void AddRenderer(Renderer r)
    {
        Add(r);
        Add(r.isActiveAndEnabled);
        Add(r.layer);
        Add(r.castShadows);
        Add(r.receiveShadows);
        Add(r.transform.version);
        var mesh = r.GetMeshToDraw();
        Add(mesh);
        Add(mesh?.version ?? 0);
        int slots = r.materialCount;
        for (int i = 0; i < slots; i++)
        {
            var m = r.GetSharedMaterial(i);
            Add(m);
            if (m is null)
                continue;
            Add(m.version);
            AddTexture(m.GetTexture(Material.BaseMap));
            AddTexture(m.GetTexture(Material.BumpMap));
        }
    }

    private void AddLine(LineRenderer l)
    {
        Add(l);
        Add(l.isActiveAndEnabled);
        Add(l.transform.version);
        Add(l.startWidth);
        Add(l.endWidth);
        Add(l.startColor);
        Add(l.endColor);
        Add(l.useWorldSpace);
        Add(l.loop);
        Add(l.material);
        Add(l.material?.version ?? 0);
        var points = l.positions;
        Add(points.Length);
        foreach (var p in points)
            Add(p);
    }

    private void AddInterface(InterfaceDrawList ui)
    {
        var commands = ui.Commands;
        Add(commands.Length);
        foreach (var c in commands)
        {
            Add((int)c.Kind);
            AddTexture(c.Texture);
            Add(c.First);
            Add(c.Count);
            Add(c.HasClip);
            if (c.HasClip)
                Add(new Vector4(c.Clip.xMin, c.Clip.yMin, c.Clip.width, c.Clip.height));
        }
        var vertices = ui.Vertices;
        Add(vertices.Length);
        foreach (var v in vertices)
        {
            Add(v.Position);
            Add(v.Uv);
            Add(v.Color);
        }
        var runs = ui.TextRuns;
        Add(runs.Length);
        foreach (var t in runs)
        {
            Add(t.Text);
            Add(new Vector4(t.Rect.xMin, t.Rect.yMin, t.Rect.width, t.Rect.height));
            Add(t.FontSize);
            Add(t.Bold);
            Add(t.Color);
        }
    }

    private void AddTexture(Texture? t)
    {
        Add(t);
        Add(t is Texture2D t2 ? t2.version : 0);
    }

    private void Add(object? o)
    {
        if (refCount == refs.Length)
            Array.Resize(ref refs, refs.Length * 2);
        refs[refCount++] = o;
    }

    private void Add(long v)
    {
        if (valueCount == values.Length)
            Array.Resize(ref values, values.Length * 2);
        values[valueCount++] = v;
    }

    private void Add(bool b) => Add(b ? 1L : 0L);

    private void Add(float f) => Add((long)BitConverter.SingleToInt32Bits(f));

    private void Add(Vector2 v) => Add(Pack(v.X, v.Y));

    private void Add(Vector3 v)
    {
        Add(Pack(v.X, v.Y));
        Add(v.Z);
    }

    private void Add(Vector4 v)
    {
        Add(Pack(v.X, v.Y));
        Add(Pack(v.Z, v.W));
    }

    private void Add(Color c) => Add(new Vector4(c.r, c.g, c.b, c.a));

    private void Add(Color32 c) => Add(((long)c.r << 24) | ((long)c.g << 16) | ((long)c.b << 8) | c.a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Pack(float a, float b) => ((long)BitConverter.SingleToInt32Bits(a) << 32) | (uint)BitConverter.SingleToInt32Bits(b);
}
