/*
 * Builds all the assets of one archetype in a single pass: textures first, then the material that
 * uses them, then the rest skeleton from which the piece builders shape the templates. The order
 * matters, because each builder call takes the finished skeleton and, except for the clavicles,
 * the material. The properties have no setters, so a kit keeps the same objects for its lifetime.
 */
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>Everything one archetype ships with: its wood, its material and its sixteen piece templates.</summary>
internal sealed class ArchetypeKit
{
    private ArchetypeKit(ArchetypeProportions proportions)
    {
        this.proportions = proportions;
        (albedo, normal) = WoodTextures.Make(proportions);
        // One material instance goes to all sixteen piece builders.
        material = new Material
        {
            name = proportions.name + "_wood",
        };
        material.SetTexture(Material.BaseMap, albedo);
        material.SetTexture(Material.BumpMap, normal);
        material.SetColor(Material.BaseColor, Color.White);
        material.SetFloat(Material.Metallic, 0f);

        var sk = RestSkeleton.For(proportions);
        var list = new List<(DuvirerPart.BodyPart, SceneObject)>
        {
            (DuvirerPart.BodyPart.hip, TorsoShells.Hip(sk, material)),
            (DuvirerPart.BodyPart.abs, TorsoShells.Abs(sk, material)),
            (DuvirerPart.BodyPart.chest, TorsoShells.Chest(sk, material)),
            (DuvirerPart.BodyPart.head, TorsoShells.Head(sk, material)),
        };
        // Adds six pieces per side, left side first, after the four torso and head pieces: 4 + 2 ×
        // 6 = 16.
        foreach (var side in new[] { "l", "r" })
        {
            bool left = side == "l";
            list.Add((left ? DuvirerPart.BodyPart.upperArmL : DuvirerPart.BodyPart.upperArmR, LimbShells.UpperArmPiece(sk, side, material)));
            list.Add((left ? DuvirerPart.BodyPart.foreArmL : DuvirerPart.BodyPart.foreArmR, LimbShells.ForeArmPiece(sk, side, material)));
            list.Add((left ? DuvirerPart.BodyPart.handL : DuvirerPart.BodyPart.handR, ExtremityShells.Hand(sk, side, material)));
            list.Add((left ? DuvirerPart.BodyPart.upperLegL : DuvirerPart.BodyPart.upperLegR, LimbShells.UpperLegPiece(sk, side, material)));
            list.Add((left ? DuvirerPart.BodyPart.shinL : DuvirerPart.BodyPart.shinR, LimbShells.ShinPiece(sk, side, material)));
            list.Add((left ? DuvirerPart.BodyPart.footL : DuvirerPart.BodyPart.footR, ExtremityShells.Foot(sk, side, material)));
        }
        pieces = list;
        // Index 0 is left and 1 is right. They are kept out of pieces and built without the
        // material.
        clavicles = new[] { TorsoShells.Clavicle(sk, "l"), TorsoShells.Clavicle(sk, "r") };
    }

    /// <summary>
    /// Nothing is cached here: each call makes new textures, material and templates, so keep the
    /// returned kit rather than calling again.
    /// </summary>
    public static ArchetypeKit Make(ArchetypeProportions proportions) => new(proportions);

    public ArchetypeProportions proportions { get; }

    public Texture2D albedo { get; }

    public Texture2D normal { get; }

    public Material material { get; }

    public IReadOnlyList<(DuvirerPart.BodyPart bodyPart, SceneObject template)> pieces { get; }

    /// <summary>The left and right clavicle pieces (registered for the base armature's archetype only).</summary>
    public IReadOnlyList<SceneObject> clavicles { get; }
}
