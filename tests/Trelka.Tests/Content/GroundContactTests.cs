using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>
/// Grounding stands a built mannequin on its lowest shell joint, so the feet must carry contact
/// points wherever their surface can meet the floor: a foot tipped onto its heel, its toes or a
/// side edge ends on the floor, never in it.
/// </summary>
[Collection("System")]
public sealed class GroundContactTests
{
    /// <summary>The lowest point of every drawn piece, as skinned now.</summary>
    private static float LowestSurface(DuvirerBaseArmature armature) =>
        armature.GetComponentsInChildren<SkinnedMeshRenderer>()
            .Min(r => r.GetSkinnedMesh()!.vertices.Min(v => Vector3.Transform(v, r.transform.localToWorldMatrix).Y));

    /// <summary>Pitch turns the toes down (negative: onto the heel), roll tips the foot outward.</summary>
    [Theory]
    [InlineData("Adam", -35f, 0f)]
    [InlineData("Adam", -15f, 0f)]
    [InlineData("Adam", 0f, 0f)]
    [InlineData("Adam", 25f, 0f)]
    [InlineData("Adam", 60f, 0f)]
    [InlineData("Adam", 0f, 25f)]
    [InlineData("Adam", 0f, -25f)]
    [InlineData("Adam", -30f, 20f)]
    [InlineData("Eira", -35f, 0f)]
    [InlineData("Bruno", -35f, 0f)]
    [InlineData("Eira", 45f, -15f)]
    [InlineData("Bruno", 10f, 30f)]
    public void A_grounded_figure_stands_on_its_feet_not_in_the_floor(string archetype, float pitch, float roll)
    {
        var assembly = new Assembly();
        var armature = assembly.BuildRest(Assembly.Archetype(archetype));
        // Both feet tipped the same way about world axes through each ankle, the legs left as they are.
        foreach (var foot in new[] { armature.footL!, armature.footR! })
            foot.transform.rotation = Quat.AngleAxis(roll * (foot == armature.footR ? 1f : -1f), Vector3.UnitZ)
                * Quat.AngleAxis(pitch, Vector3.UnitX) * foot.transform.rotation;
        armature.GroundTheMannequin();
        AssertOnTheFloor(armature);
    }

    /// <summary>Kneeling (shins folded back) and sitting on the floor (thighs forward), each archetype.</summary>
    [Theory]
    [InlineData("Adam", "kneel")]
    [InlineData("Eira", "kneel")]
    [InlineData("Bruno", "kneel")]
    [InlineData("Adam", "sit")]
    [InlineData("Eira", "sit")]
    [InlineData("Bruno", "sit")]
    [InlineData("Adam", "sit, knees up")]
    public void Kneeling_and_sitting_figures_rest_on_knees_and_seat_not_in_the_floor(string archetype, string pose)
    {
        var assembly = new Assembly();
        var armature = assembly.BuildRest(Assembly.Archetype(archetype));
        void Turn(DuvirerPart? bone, float degrees) =>
            bone!.transform.rotation = Quat.AngleAxis(degrees, Vector3.UnitX) * bone.transform.rotation;
        switch (pose)
        {
            case "kneel":
                Turn(armature.shinL, 90f);
                Turn(armature.shinR, 90f);
                break;
            case "sit":
                Turn(armature.upperLegL, -90f);
                Turn(armature.upperLegR, -90f);
                break;
            default:
                Turn(armature.upperLegL, -60f);
                Turn(armature.upperLegR, -60f);
                Turn(armature.shinL, 90f);
                Turn(armature.shinR, 90f);
                break;
        }
        armature.GroundTheMannequin();
        AssertOnTheFloor(armature);
    }

    /// <summary>
    /// On the floor within a few millimetres: grounding leaves 6 mm under the lowest contact, and
    /// the surface between two contacts may reach a little lower. Says which piece sinks if one does.
    /// </summary>
    private static void AssertOnTheFloor(DuvirerBaseArmature armature)
    {
        var lowest = LowestSurface(armature);
        if (lowest is >= -0.001f and <= 0.009f)
            return;
        var worst = armature.GetComponentsInChildren<SkinnedMeshRenderer>()
            .Select(r => (r.name, point: r.GetSkinnedMesh()!.vertices.Select(v => Vector3.Transform(v, r.transform.localToWorldMatrix)).MinBy(v => v.Y)))
            .MinBy(x => x.point.Y);
        var joint = armature.allShellJoints.MinBy(t => t.position.Y)!;
        Assert.Fail($"lowest surface {lowest}: {worst.name} at {worst.point}; lowest contact {joint.name} at {joint.position}");
    }

    /// <summary>The whole figure laid down about its hip: on its back, front or either side, or half turned.</summary>
    [Theory]
    [InlineData("Adam", -90f, 0f)]
    [InlineData("Adam", 90f, 0f)]
    [InlineData("Adam", 0f, 90f)]
    [InlineData("Adam", 0f, -90f)]
    [InlineData("Eira", -90f, 0f)]
    [InlineData("Bruno", 90f, 0f)]
    [InlineData("Bruno", 0f, -90f)]
    [InlineData("Adam", -90f, 45f)]
    public void A_figure_lying_down_rests_on_its_back_front_or_side_not_in_the_floor(string archetype, float aboutX, float aboutZ)
    {
        var assembly = new Assembly();
        var armature = assembly.BuildRest(Assembly.Archetype(archetype));
        var hip = armature.hip!.transform;
        hip.rotation = Quat.AngleAxis(aboutZ, Vector3.UnitZ) * Quat.AngleAxis(aboutX, Vector3.UnitX) * hip.rotation;
        armature.GroundTheMannequin();
        AssertOnTheFloor(armature);
    }

    [Fact]
    public void The_foot_names_its_heel_and_ball_for_the_toe_bend_and_both_count_for_grounding()
    {
        var assembly = new Assembly();
        var armature = assembly.BuildRest(Assembly.Archetype("Adam"));
        foreach (var side in new[] { "l", "r" })
        {
            var heel = Assembly.Find(armature.transform, "shell.heelPoint." + side);
            var ball = Assembly.Find(armature.transform, "shell.ballPoint." + side);
            Assert.Contains(heel, armature.allShellJoints);
            Assert.Contains(ball, armature.allShellJoints);
            // Standing, both touch the floor and the heel lies behind the ankle, the ball in front of it.
            var ankle = heel.parent!.position;
            Assert.InRange(heel.position.Y, 0f, 0.012f);
            Assert.InRange(ball.position.Y, 0f, 0.012f);
            Assert.True(heel.position.Z < ankle.Z - 0.03f && ball.position.Z > ankle.Z + 0.08f, $"{heel.position} {ball.position} {ankle}");
        }
    }
}
