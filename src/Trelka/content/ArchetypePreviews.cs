using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// A preview picture per archetype: the figure standing at rest, seen from three quarters in
/// front, on a transparent background. Drawn on the CPU from the piece templates hung on the
/// archetype's rest skeleton, so it needs neither a stage nor a window.
/// </summary>
internal static class ArchetypePreviews
{
    public const int Size = 256;

    /// <summary>The view turns from the front toward the figure's right side.</summary>
    private const float Yaw = 30f;

    public static Sprite Make(ArchetypeKit kit)
    {
        var sk = RestSkeleton.For(kit.proportions);
        var items = new List<(Mesh, Matrix4x4, Material?)>();
        foreach (var (_, template) in kit.pieces)
        {
            var renderer = template.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
            var frame = sk[template.name["cont.jnt.shell.".Length..]];
            items.Add((renderer.sharedMesh!, Matrix4x4.CreateFromQuaternion(frame.rotation) * Matrix4x4.CreateTranslation(frame.position), renderer.sharedMaterial));
        }
        var pixels = new PreviewRenderer(Size, Size).Render(items, Yaw);
        var texture = new Texture2D(Size, Size) { name = kit.proportions.name + "_preview" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}
