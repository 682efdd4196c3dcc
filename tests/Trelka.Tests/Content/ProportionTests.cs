/*
 * Builds each archetype at rest, measures its skinned meshes in world space, and checks the
 * results against absolute ranges or against Adam. Measure does the work for all the tests and
 * returns a Figure, so a change in how a length is taken there shifts each expectation below.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;

namespace Trelka.Tests.Content;

/// <summary>What a user sees of an assembled figure at rest: its size, its head, its stance on the floor, and how the archetypes differ.</summary>
[Collection("System")]
public sealed class ProportionTests
{
    /// <summary>
    /// Sole is a world height, while the other values are lengths. ToeReach and HeelReach are both
    /// measured from the ankle joint, forwards and backwards, and come out positive when the foot
    /// extends past it on that side.
    /// </summary>
    private sealed record Figure(float Height, float HeadHeight, float ShoulderWidth, float HipJointHeight, float ThighGirth, float Sole, float ToeReach, float HeelReach);

    private static Figure Measure(ArchetypeProportions archetype)
    {
        var scene = new Assembly();
        var root = scene.BuildRest(archetype).transform;
        (Vector3 lo, Vector3 hi) Box(string geo)
        {
            var r = Assembly.Find(root, geo).GetComponent<SkinnedMeshRenderer>()!;
            // The vertices are taken after skinning and then moved to world space, so the box
            // shows the posed figure and not the mesh as it was built.
            var world = r.GetSkinnedMesh()!.vertices.Select(v => Vector3.Transform(v, r.transform.localToWorldMatrix)).ToList();
            return (world.Aggregate(Vector3.Min), world.Aggregate(Vector3.Max));
        }
        var all = root.GetComponentsInChildren<SkinnedMeshRenderer>().Select(r => Box(r.gameObject.name)).ToList();
        var lo = all.Select(b => b.lo).Aggregate(Vector3.Min);
        var hi = all.Select(b => b.hi).Aggregate(Vector3.Max);
        var head = Box("geo.head");
        // This box is the right upper arm's, not the chest's. Shoulder width is twice its
        // outermost x, which holds for a figure centred on x = 0: an edge at 0.25 gives a width of
        // 0.5.
        var chest = Box("geo.upperArm.r");
        var thigh = Box("geo.upperLeg.r");
        var foot = Box("geo.foot.r");
        var ankle = Assembly.Find(root, "jnt_foot.r").position;
        // Hip height counts from the lowest vertex, not from the floor, so the sole's clearance
        // does not enter the leg ratio. Thigh girth is the depth from front to back.
        return new Figure(hi.Y - lo.Y, head.hi.Y - head.lo.Y, 2f * chest.hi.X, Assembly.Find(root, "jnt_upperLeg.r").position.Y - lo.Y,
            thigh.hi.Z - thigh.lo.Z, lo.Y, foot.hi.Z - ankle.Z, ankle.Z - foot.lo.Z);
    }

    [Fact]
    public void Adam_stands_about_one_seventy_five_with_a_head_of_one_seventh_and_a_half()
    {
        var adam = Measure(ArchetypeProportions.Adam);
        Assert.InRange(adam.Height, 1.73f, 1.77f);
        // A height of 1.75 with a head of 0.233 gives about 7.5 heads.
        Assert.InRange(adam.Height / adam.HeadHeight, 7.3f, 7.7f);
        Assert.InRange(adam.HipJointHeight / adam.Height, 0.5f, 0.54f);
    }

    [Theory]
    [InlineData("Adam")]
    [InlineData("Eira")]
    [InlineData("Bruno")]
    public void The_soles_rest_just_above_the_floor_with_the_heel_behind_the_ankle(string archetype)
    {
        var figure = Measure(Assembly.Archetype(archetype));
        // The sole should float at GroundClearance rather than touch zero, within a thousandth
        // either way.
        Assert.InRange(figure.Sole, Trelka.Mannequin.DuvirerBaseArmature.GroundClearance - 1e-3f, Trelka.Mannequin.DuvirerBaseArmature.GroundClearance + 1e-3f);
        Assert.InRange(figure.HeelReach, 0.04f, 0.08f);
        Assert.InRange(figure.ToeReach, 0.18f, 0.25f);
    }

    [Fact]
    public void Eira_is_slender_and_long_legged_and_bruno_broad_and_stocky()
    {
        var adam = Measure(ArchetypeProportions.Adam);
        var eira = Measure(ArchetypeProportions.Eira);
        var bruno = Measure(ArchetypeProportions.Bruno);

        // Leg length is compared as a share of total height, so a taller figure does not pass
        // merely by being taller. The 0.01 margin keeps near-equal builds from passing.
        Assert.True(eira.HipJointHeight / eira.Height > adam.HipJointHeight / adam.Height + 0.01f, "Eira's legs are longer");
        Assert.True(bruno.HipJointHeight / bruno.Height < adam.HipJointHeight / adam.Height - 0.01f, "Bruno's legs are shorter");
        // Shoulders and thighs are compared as plain lengths, with factors that demand a visible
        // difference.
        Assert.True(eira.ShoulderWidth < adam.ShoulderWidth * 0.92f, "Eira's shoulders are narrower");
        Assert.True(bruno.ShoulderWidth > adam.ShoulderWidth * 1.12f, "Bruno's shoulders are broader");
        Assert.True(eira.HeadHeight / eira.Height < adam.HeadHeight / adam.Height, "Eira's head is smaller");
        Assert.True(bruno.ThighGirth > adam.ThighGirth * 1.2f && eira.ThighGirth < adam.ThighGirth * 0.9f, "limbs thicken from Eira to Bruno");
    }
}
