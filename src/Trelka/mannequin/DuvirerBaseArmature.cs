using System.Numerics;
using Trelka.Engine;

namespace Trelka.Mannequin;

/// <summary>
/// The root of one mannequin's base armature: its part lists and one slot per body part, the
/// pairing of base bones with shell pieces, the shell joints that can touch the ground, grounding,
/// and (in the posing stage) the rig.
/// </summary>
public class DuvirerBaseArmature : Component
{
    public string? mannequinName;
    public List<DuvirerPart> duvirerBaseParts = new();
    public List<DuvirerPart> duvirerShellParts = new();
    public List<Transform> allShellJoints = new();
    public MaterilaType materilaType = MaterilaType.DefaultWood;
    public DuvirerPart? hip;
    public DuvirerPart? abs;
    public DuvirerPart? chest;
    public DuvirerPart? neck;
    public DuvirerPart? head;
    public DuvirerPart? clavicleL;
    public DuvirerPart? clavicleR;
    public DuvirerPart? upperArmL;
    public DuvirerPart? foreArmL;
    public DuvirerPart? handL;
    public DuvirerPart? upperLegL;
    public DuvirerPart? shinL;
    public DuvirerPart? footL;
    public DuvirerPart? upperArmR;
    public DuvirerPart? foreArmR;
    public DuvirerPart? handR;
    public DuvirerPart? upperLegR;
    public DuvirerPart? shinR;
    public DuvirerPart? footR;
    public bool armatureInitialized;

    /// <summary>Height above the ground plane that grounding leaves the lowest shell joint at.</summary>
    public const float GroundClearance = 0.006f;

    protected override void Start()
    {
        if (!armatureInitialized)
            InitializeBaseArmature();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.G))
            GroundTheMannequin();
    }

    public void InitializeBaseArmature()
    {
        GetAllDuvirerParts();
        AssignDuvirerParts();
        GetAllShellJoints();
        // The posing stage's rig (aim, distance, IK, ball bend, twist) is added here with the posing tools.
        armatureInitialized = true;
    }

    /// <summary>The armature root and every active object below it, parents before children.</summary>
    private List<Transform> Walk() => transform.GetComponentsInChildren<Transform>();

    public void GetAllDuvirerParts()
    {
        duvirerBaseParts.Clear();
        duvirerShellParts.Clear();
        foreach (var t in Walk())
        {
            var part = t.GetComponent<DuvirerPart>();
            if (part is null)
                continue;
            if (part.isBaseArmature)
            {
                if (!duvirerBaseParts.Contains(part))
                    duvirerBaseParts.Add(part);
            }
            else if (!duvirerShellParts.Contains(part)
                     && !(t.name.Contains("head", StringComparison.Ordinal) && t.GetComponent<Collider>() is null))
            {
                duvirerShellParts.Add(part);
            }
        }
        foreach (var b in duvirerBaseParts)
        {
            foreach (var s in duvirerShellParts)
            {
                if (b.bodyPart != s.bodyPart)
                    continue;
                b.respectiveTwinBodyPart = s.gameObject;
                s.respectiveTwinBodyPart = b.gameObject;
            }
        }
    }

    public void AssignDuvirerParts()
    {
        foreach (var part in duvirerBaseParts)
        {
            switch (part.bodyPart)
            {
                case DuvirerPart.BodyPart.hip: hip = part; break;
                case DuvirerPart.BodyPart.abs: abs = part; break;
                case DuvirerPart.BodyPart.chest: chest = part; break;
                case DuvirerPart.BodyPart.neck: neck = part; break;
                case DuvirerPart.BodyPart.head: head = part; break;
                case DuvirerPart.BodyPart.clavicleL: clavicleL = part; break;
                case DuvirerPart.BodyPart.clavicleR: clavicleR = part; break;
                case DuvirerPart.BodyPart.upperArmL: upperArmL = part; break;
                case DuvirerPart.BodyPart.foreArmL: foreArmL = part; break;
                case DuvirerPart.BodyPart.handL: handL = part; break;
                case DuvirerPart.BodyPart.upperLegL: upperLegL = part; break;
                case DuvirerPart.BodyPart.shinL: shinL = part; break;
                case DuvirerPart.BodyPart.footL: footL = part; break;
                case DuvirerPart.BodyPart.upperArmR: upperArmR = part; break;
                case DuvirerPart.BodyPart.foreArmR: foreArmR = part; break;
                case DuvirerPart.BodyPart.handR: handR = part; break;
                case DuvirerPart.BodyPart.upperLegR: upperLegR = part; break;
                case DuvirerPart.BodyPart.shinR: shinR = part; break;
                case DuvirerPart.BodyPart.footR: footR = part; break;
                default:
                    Log.Error("could not find the correct body part to assing");
                    break;
            }
        }
    }

    public void GetAllShellJoints()
    {
        allShellJoints.Clear();
        foreach (var t in Walk())
            if (t.name.Contains("shell", StringComparison.Ordinal) && !t.name.Contains("cont", StringComparison.Ordinal))
                allShellJoints.Add(t);
    }

    public void CheckForListsCompletion()
    {
        if (duvirerBaseParts.Count == 0)
            GetAllDuvirerParts();
        if (hip == null)
            AssignDuvirerParts();
        if (allShellJoints.Count == 0)
            GetAllShellJoints();
    }

    /// <summary>Puts the lowest shell joint just above the ground plane, whether the mannequin floats or sinks.</summary>
    public void GroundTheMannequin()
    {
        CheckForListsCompletion();
        var groundObject = SceneObject.Find("ground");
        if (groundObject is null || hip == null)
            return;
        var ground = groundObject.transform;
        var n = Vec3.Normalize(ground.up);

        Transform? lowest = null;
        float lowestHeight = float.PositiveInfinity;
        foreach (var joint in allShellJoints)
        {
            if (joint == null)
                continue;
            float h = ground.InverseTransformPoint(joint.position).Y;
            if (h < lowestHeight)
            {
                lowestHeight = h;
                lowest = joint;
            }
        }
        if (lowest is null)
            return;

        if (lowest.name.Contains("ball", StringComparison.Ordinal) && lowest.parent is not null)
        {
            foreach (var t in lowest.parent.GetComponentsInChildren<Transform>())
            {
                if (t.name.Contains("tip", StringComparison.Ordinal))
                    continue;
                float h = ground.InverseTransformPoint(t.position).Y;
                if (h < lowestHeight)
                {
                    lowestHeight = h;
                    lowest = t;
                }
            }
        }

        var p = lowest.position;
        float d = Vector3.Dot(n, p) - Vector3.Dot(n, ground.position);
        hip.transform.Translate(-d * n + GroundClearance * ground.up, Space.World);
    }
}
