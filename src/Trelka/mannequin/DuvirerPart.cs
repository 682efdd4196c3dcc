using System.Collections;
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Mannequin;

/// <summary>
/// Marks a base bone or a shell piece of a mannequin: which body part it is, which layer it
/// belongs to, where the next body parts attach, and its twin on the other layer.
/// </summary>
public class DuvirerPart : Component
{
    /// <summary>The 19 body parts, stored in files by name.</summary>
    public enum BodyPart
    {
        hip = 0,
        abs = 1,
        chest = 2,
        neck = 3,
        head = 4,
        clavicleL = 5,
        clavicleR = 6,
        upperArmL = 7,
        foreArmL = 8,
        handL = 9,
        upperLegL = 10,
        shinL = 11,
        footL = 12,
        upperArmR = 13,
        foreArmR = 14,
        handR = 15,
        upperLegR = 16,
        shinR = 17,
        footR = 18,
    }

    public string mannequinName = "Adam";
    public bool isBaseArmature = true;
    public bool toEditSymmetrically = true;
    public Vector3 scale = Vector3.One;
    public BodyPart bodyPart = BodyPart.hip;
    public List<Transform> directChildJoints = new();
    public SceneObject? respectiveTwinBodyPart;
    public Texture? defaultNormal;
    public Texture? defaultAlbedo;

    protected override void Start()
    {
        GetDirectChildJoints();
        var skinned = GetComponentInChildren<SkinnedMeshRenderer>();
        if (skinned is not null)
        {
            var own = skinned.material;
            defaultAlbedo = own.GetTexture("_BaseMap");
            defaultNormal = own.GetTexture("_BumpMap");
        }
    }

    public void GetDirectChildJoints()
    {
        directChildJoints.Clear();
        if (isBaseArmature)
        {
            foreach (var child in transform.Children)
                if (child.name.Contains("jnt_", StringComparison.Ordinal))
                    directChildJoints.Add(child);
            StartSequence(CleanUpEmptyDirectChildObjectInTheList());
            return;
        }
        if (transform.childCount > 0)
        {
            var first = transform.GetChild(0);
            foreach (var t in first.GetComponentsInChildren<Transform>())
            {
                if (ReferenceEquals(t, first))
                    continue;
                if (t.name.Contains("jnt", StringComparison.Ordinal) && !t.name.Contains("mid", StringComparison.Ordinal))
                    directChildJoints.Add(t);
            }
        }
        StartSequence(CleanUpEmptyDirectChildObjectInTheList());
    }

    /// <summary>At the end of the frame, drops entries whose objects were destroyed meanwhile.</summary>
    public IEnumerator CleanUpEmptyDirectChildObjectInTheList()
    {
        yield return Wait.EndOfFrame;
        for (int i = directChildJoints.Count - 1; i >= 0; i--)
            if (directChildJoints[i] == null)
                directChildJoints.RemoveAt(i);
    }
}
