namespace Trelka.Engine;

/// <summary>Shows a texture (a picture, a render texture) through a uv rectangle; a plain rectangle of its colour without one.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (v = 0 at the bottom row).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public override Texture? mainTexture => texture is not null && texture ? texture : null;

    public override float preferredWidth => mainTexture is { } t ? t.width * uvRect.width : 0f;

    public override float preferredHeight => mainTexture is { } t ? t.height * uvRect.height : 0f;

    protected override void OnPopulateMesh(InterfaceGeometry geometry) => geometry.AddQuad(geometry.Rect, uvRect, geometry.Color);
}
