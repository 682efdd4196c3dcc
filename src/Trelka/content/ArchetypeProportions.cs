using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// The measurements of one built-in mannequin archetype, in metres, standing in the rest pose.
/// Every archetype shares the base armature's bone directions (arms 15 degrees out, legs nearly
/// straight, feet forward); only lengths, offsets and girths differ, which is what lets the
/// assembly fit one skeleton to any archetype's pieces by moving joints alone.
/// </summary>
public sealed class ArchetypeProportions
{
    public required string name { get; init; }

    /// <summary>Scales the foot and ankle: ankle height 0.08, foot length 0.26 at 1.</summary>
    public required float footScale { get; init; }

    /// <summary>Scales the palm and fingers: wrist to middle fingertip 0.19 at 1.</summary>
    public required float handScale { get; init; }

    /// <summary>Hip joint to knee.</summary>
    public required float thighLength { get; init; }

    /// <summary>Knee to ankle.</summary>
    public required float shinLength { get; init; }

    /// <summary>Half the distance between the hip joints.</summary>
    public required float hipJointHalfWidth { get; init; }

    /// <summary>How far the hip joints sit below the pelvis bone.</summary>
    public required float pelvisToHipJoint { get; init; }

    /// <summary>Pelvis bone to abdomen bone.</summary>
    public required float absOffset { get; init; }

    /// <summary>Abdomen bone to chest bone.</summary>
    public required float chestOffset { get; init; }

    /// <summary>Height of the shoulder joints (and clavicle roots) above the chest bone.</summary>
    public required float shoulderHeight { get; init; }

    /// <summary>Half the distance between the clavicle roots.</summary>
    public required float clavicleHalfWidth { get; init; }

    /// <summary>Half the distance between the shoulder joints.</summary>
    public required float shoulderHalfWidth { get; init; }

    /// <summary>Height of the neck base above the chest bone.</summary>
    public required float neckBase { get; init; }

    /// <summary>Neck base to the head joint.</summary>
    public required float neckLength { get; init; }

    /// <summary>Chin to crown.</summary>
    public required float headHeight { get; init; }

    public required float upperArmLength { get; init; }

    public required float foreArmLength { get; init; }

    /// <summary>Scales the radii of arms, legs, neck and the ball joints.</summary>
    public required float limbGirth { get; init; }

    /// <summary>Scales the side-to-side size of pelvis, abdomen and chest.</summary>
    public required float torsoWidth { get; init; }

    /// <summary>Scales the front-to-back size of pelvis, abdomen and chest.</summary>
    public required float torsoDepth { get; init; }

    /// <summary>The light wood of the grain (earlywood), as stored in the texture.</summary>
    public required Color32 earlyWood { get; init; }

    /// <summary>The dark bands of the grain (latewood).</summary>
    public required Color32 lateWood { get; init; }

    /// <summary>The classic balanced figure in light maple: head one seventh and a half of the height.</summary>
    public static ArchetypeProportions Adam { get; } = new()
    {
        name = "Adam",
        footScale = 1f,
        handScale = 1f,
        thighLength = 0.43f,
        shinLength = 0.41f,
        hipJointHalfWidth = 0.085f,
        pelvisToHipJoint = 0.06f,
        absOffset = 0.09f,
        chestOffset = 0.12f,
        shoulderHeight = 0.23f,
        clavicleHalfWidth = 0.03f,
        shoulderHalfWidth = 0.185f,
        neckBase = 0.27f,
        neckLength = 0.085f,
        headHeight = 0.233f,
        upperArmLength = 0.30f,
        foreArmLength = 0.26f,
        limbGirth = 1f,
        torsoWidth = 1f,
        torsoDepth = 1f,
        earlyWood = new Color32(226, 192, 146, 255),
        lateWood = new Color32(186, 143, 96, 255),
    };

    /// <summary>Slender, long-legged, narrow-shouldered, with a smaller head, in honey-toned wood.</summary>
    public static ArchetypeProportions Eira { get; } = new()
    {
        name = "Eira",
        footScale = 0.92f,
        handScale = 0.92f,
        thighLength = 0.45f,
        shinLength = 0.43f,
        hipJointHalfWidth = 0.08f,
        pelvisToHipJoint = 0.055f,
        absOffset = 0.085f,
        chestOffset = 0.11f,
        shoulderHeight = 0.215f,
        clavicleHalfWidth = 0.027f,
        shoulderHalfWidth = 0.165f,
        neckBase = 0.255f,
        neckLength = 0.08f,
        headHeight = 0.215f,
        upperArmLength = 0.29f,
        foreArmLength = 0.25f,
        limbGirth = 0.84f,
        torsoWidth = 0.88f,
        torsoDepth = 0.9f,
        earlyWood = new Color32(224, 164, 92, 255),
        lateWood = new Color32(176, 112, 50, 255),
    };

    /// <summary>Stocky and broad-shouldered, thick-limbed, with shorter legs, in dark walnut.</summary>
    public static ArchetypeProportions Bruno { get; } = new()
    {
        name = "Bruno",
        footScale = 1.08f,
        handScale = 1.1f,
        thighLength = 0.39f,
        shinLength = 0.375f,
        hipJointHalfWidth = 0.097f,
        pelvisToHipJoint = 0.065f,
        absOffset = 0.095f,
        chestOffset = 0.13f,
        shoulderHeight = 0.235f,
        clavicleHalfWidth = 0.034f,
        shoulderHalfWidth = 0.215f,
        neckBase = 0.265f,
        neckLength = 0.075f,
        headHeight = 0.24f,
        upperArmLength = 0.29f,
        foreArmLength = 0.255f,
        limbGirth = 1.28f,
        torsoWidth = 1.2f,
        torsoDepth = 1.15f,
        earlyWood = new Color32(132, 92, 60, 255),
        lateWood = new Color32(82, 54, 34, 255),
    };

    /// <summary>The built-in archetypes in record-number order.</summary>
    public static IReadOnlyList<ArchetypeProportions> All { get; } = new[] { Adam, Eira, Bruno };

    /// <summary>Chin-to-crown over sole-to-crown, standing at rest on the ground.</summary>
    public float HeadFraction => headHeight / RestHeight;

    /// <summary>Sole to crown at rest (the grounding clearance not included).</summary>
    public float RestHeight => RestSkeleton.For(this).Height;
}
