using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// The authoring tool that cuts one whole, rigged archetype model (its object named after the
/// archetype; joints say "jnt.", meshes "geo.") into the shell pieces the workshop and the assembly
/// use: per body part a container "cont." + the joint's name holding the part's joint and mesh,
/// trimmed to the joints where the next parts attach, and labelled with a shell
/// <see cref="DuvirerPart"/>. Run by hand (the splitting check, see the content README); it does
/// nothing when it starts or per frame.
/// </summary>
public class DuvirerMannequinSplitter : Component
{
    public string hips = "hip";
    public string abs = "abs";
    public string chest = "chest";
    public string head = "head";
    public string upperArm_left = "upperArm.l";
    public string forearm_left = "foreArm.l";
    public string hand_left = "hand.l";
    public string upperLeg_left = "upperLeg.l";
    public string shin_left = "shin.l";
    public string foot_left = "foot.l";
    public string upperArm_right = "upperArm.r";
    public string forearm_right = "foreArm.r";
    public string hand_right = "hand.r";
    public string upperLeg_right = "upperLeg.r";
    public string shin_right = "shin.r";
    public string foot_right = "foot.r";
    public List<string> allStrings = new();

    /// <summary>The texts that pick a body part from a container's name, first match wins.</summary>
    private static readonly (string Text, DuvirerPart.BodyPart Part)[] PartTexts =
    {
        ("hip", DuvirerPart.BodyPart.hip),
        ("abs", DuvirerPart.BodyPart.abs),
        ("chest", DuvirerPart.BodyPart.chest),
        ("head", DuvirerPart.BodyPart.head),
        ("upperArm.l", DuvirerPart.BodyPart.upperArmL),
        ("foreArm.l", DuvirerPart.BodyPart.foreArmL),
        ("hand.l", DuvirerPart.BodyPart.handL),
        ("upperLeg.l", DuvirerPart.BodyPart.upperLegL),
        ("shin.l", DuvirerPart.BodyPart.shinL),
        ("foot.l", DuvirerPart.BodyPart.footL),
        ("upperArm.r", DuvirerPart.BodyPart.upperArmR),
        ("foreArm.r", DuvirerPart.BodyPart.foreArmR),
        ("hand.r", DuvirerPart.BodyPart.handR),
        ("upperLeg.r", DuvirerPart.BodyPart.upperLegR),
        ("shin.r", DuvirerPart.BodyPart.shinR),
        ("foot.r", DuvirerPart.BodyPart.footR),
    };

    /// <summary>The chest's own child joints that come with its piece, each labelled with its body part.</summary>
    private static readonly (string Text, DuvirerPart.BodyPart Part)[] ChestChildren =
    {
        ("clavicle.l", DuvirerPart.BodyPart.clavicleL),
        ("clavicle.r", DuvirerPart.BodyPart.clavicleR),
        ("neck", DuvirerPart.BodyPart.neck),
        ("head", DuvirerPart.BodyPart.head),
    };

    /// <summary>One container per part whose joint the model has, as new objects of the stage.</summary>
    public void SplitMannequinInParts() => Split();

    /// <summary><see cref="SplitMannequinInParts"/>, giving the containers it made in part order.</summary>
    public List<SceneObject> Split()
    {
        var made = new List<SceneObject>();
        var archetype = gameObject.name;
        AssingStringsToList();
        foreach (var s in allStrings)
        {
            var copy = Instantiate(gameObject);
            var all = copy.GetComponentsInChildren<Transform>(true);
            foreach (var t in all)
                Log.Info("working on " + t);

            var joint = all.LastOrDefault(t => t.name.Contains(s, StringComparison.Ordinal) && t.name.Contains("jnt.", StringComparison.Ordinal));
            if (joint is null)
            {
                DestroyImmediate(copy);
                continue;
            }
            // Named after the joint alone (not its text form with the type), so a side stays last.
            var container = new SceneObject("cont." + joint.name);
            container.transform.SetPositionAndRotation(joint.position, joint.rotation);
            joint.SetParent(container.transform, true);

            var mesh = all.LastOrDefault(t => t.name.Contains(s, StringComparison.Ordinal) && t.name.Contains("geo.", StringComparison.Ordinal));
            if (mesh is not null)
            {
                var skinned = mesh.GetComponentInChildren<SkinnedMeshRenderer>(true);
                if (skinned is not null)
                    skinned.updateWhenOffscreen = true;
                mesh.SetParent(container.transform, true);
            }

            container.AddComponent<DuvirerPart>(p =>
            {
                p.mannequinName = archetype;
                p.isBaseArmature = false;
                p.bodyPart = AssignCorrectBodyPartToDuvirerPartEnum(container);
            });
            DestroyImmediate(copy);

            if (!joint.name.Contains("hand", StringComparison.Ordinal))
                Trim(joint);
            if (s.Contains("chest", StringComparison.Ordinal))
                LabelChestChildren(joint, archetype);
            made.Add(container);
        }
        return made;
    }

    /// <summary>Keeps the joint and its direct child joints; a twist joint keeps the joint it carries.</summary>
    private static void Trim(Transform joint)
    {
        foreach (var c in joint.Children.ToList())
        {
            if (c.name.Contains("mid", StringComparison.Ordinal))
            {
                // A twist joint with nothing below it has nothing to trim.
                if (c.childCount > 0)
                    DestroyChildren(c.GetChild(0));
            }
            else if (c.childCount > 0)
            {
                Log.Info(c + "has " + c.childCount + "children");
                DestroyChildren(c);
            }
        }
    }

    private static void DestroyChildren(Transform t)
    {
        foreach (var child in t.Children.ToList())
            DestroyImmediate(child.gameObject);
    }

    private static void LabelChestChildren(Transform joint, string archetype)
    {
        foreach (var c in joint.Children.ToList())
            foreach (var (text, part) in ChestChildren)
                if (c.name.Contains(text, StringComparison.Ordinal))
                    c.gameObject.AddComponent<DuvirerPart>(p =>
                    {
                        p.mannequinName = archetype;
                        p.isBaseArmature = false;
                        p.bodyPart = part;
                    });
    }

    public void AssingStringsToList()
    {
        allStrings.Clear();
        allStrings.AddRange(new[]
        {
            hips, abs, chest, head, upperArm_left, forearm_left, hand_left, upperLeg_left, shin_left, foot_left,
            upperArm_right, forearm_right, hand_right, upperLeg_right, shin_right, foot_right,
        });
    }

    /// <summary>The body part the container's name names; the hip when it names none.</summary>
    public DuvirerPart.BodyPart AssignCorrectBodyPartToDuvirerPartEnum(SceneObject container)
    {
        foreach (var (text, part) in PartTexts)
            if (container.name.Contains(text, StringComparison.Ordinal))
                return part;
        return DuvirerPart.BodyPart.hip;
    }
}
