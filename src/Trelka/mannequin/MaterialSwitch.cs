/*
 * Steps the selected mannequin from wood to clay to metal and back by rewriting the textures and
 * shader values on each piece's material. SwitchMannequinMaterial derives the next type from the
 * one stored on the armature and passes it to SwitchToMaterial, which repaints the pieces and then
 * stores the new type, so the next call continues from there. SwitchToMaterial is static and does
 * not look at the selection, so it works for whatever armature, type and texture list it is given.
 */
using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Mannequin;

/// <summary>Applies a material type (wood, clay, metal) to every piece of a mannequin, and cycles the selected mannequin through them.</summary>
public class MaterialSwitch : Component
{
    public DuvirerBaseArmature? duvirerBaseArmature;

    public void SwitchMannequinMaterial()
    {
        var textures = Resources.LoadAll<Texture>("Textures");
        var selected = MainLogic.selectedDuvirerPart;
        if (selected == null)
            return;
        var armature = selected.GetComponentInParent<DuvirerBaseArmature>();
        if (armature is null)
            return;
        duvirerBaseArmature = armature;
        var next = armature.materilaType switch
        {
            MaterilaType.DefaultWood => MaterilaType.Clay,
            MaterilaType.Clay => MaterilaType.Metal,
            _ => MaterilaType.DefaultWood,
        };
        SwitchToMaterial(armature, next, textures);
    }

    public static void SwitchToMaterial(DuvirerBaseArmature baseArmature, MaterilaType materilaType, IReadOnlyList<Texture> normalTextures)
    {
        bool any = false;
        foreach (var renderer in baseArmature.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            // Props parented under the armature keep their own look.
            if (renderer.CompareTag("Prop"))
                continue;
            var piece = renderer.GetComponentInParent<DuvirerPart>();
            if (piece is null)
                continue;
            any = true;
            var material = renderer.material;
            Texture? normal;
            float metallic;
            if (materilaType == MaterilaType.DefaultWood)
            {
                material.SetTexture("_BaseMap", piece.defaultAlbedo);
                normal = piece.defaultNormal;
                metallic = 0f;
            }
            else
            {
                material.SetTexture("_BaseMap", null);
                normal = null;
                // The search does not stop at a hit, so when several texture names contain the
                // piece's name, the last in the list wins. Case matters.
                foreach (var t in normalTextures)
                {
                    if (!t.name.Contains(piece.mannequinName, StringComparison.Ordinal))
                        continue;
                    normal = t;
                    if (materilaType == MaterilaType.Metal)
                        Log.Info("normalFound for " + piece.mannequinName);
                }
                if (normal is null && materilaType == MaterilaType.Metal)
                    Log.Warning("Normal map for " + piece.mannequinName + " not found");
                // Clay and metal without a match use the piece's own normal map.
                normal ??= piece.defaultNormal;
                metallic = materilaType == MaterilaType.Metal ? 1f : 0f;
            }
            material.SetTexture("_BumpMap", normal);
            material.SetFloat("_Metallic", metallic);
            material.SetFloat(Material.Subsurface, materilaType == MaterilaType.Clay ? 1f : 0f);
        }
        // When no piece was repainted the stored type stays as it was, so the next switch tries
        // the same type again.
        if (any)
            baseArmature.materilaType = materilaType;
    }
}
