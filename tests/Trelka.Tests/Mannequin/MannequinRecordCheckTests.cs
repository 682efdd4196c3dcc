/*
 * Checks MannequinRecordCheck.Problem, which returns null for an acceptable record and otherwise a
 * text that names the offending field. Record builds a small valid record and passes it to a
 * callback that spoils or stretches it, so a refusal can be put down to that one change. Problem
 * also repairs some values inside the record it is given, so the tests for accepted records look
 * at the record again after the call.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Mannequin;

public sealed class MannequinRecordCheckTests
{
    /// <summary>
    /// The lists run in parallel: index 0 is the left clavicle and index 1 the hip, whose single
    /// blend shape weight is 40. The field names expected in Refused rely on these positions.
    /// </summary>
    private static StoredManneuqin Record(Action<StoredManneuqin> change)
    {
        var r = new StoredManneuqin
        {
            storedMannequinName = "Adam",
            bodyPartNames = ["clavicleL", "hip"],
            archetypeBodyPartNames = ["Adam", "Adam"],
            bodyPartsScale = [Vector3.One, Vector3.One],
            bodyPartsLocalRotation = [Quaternion.Identity, Quaternion.Identity],
            bodyPartsblendShapesValues = [new(), new([40f])],
            baseArmatureContainerLocalScale = Vector3.One,
            materialColor = new Color(1, 1, 1, 1),
        };
        change(r);
        return r;
    }

    /// <summary>
    /// Each row pairs the text expected in the message with the change that causes it. Being finite
    /// is not enough: a scale of 1e-45, the smallest float above zero, is refused although zero
    /// passes, and a position of 3e38 is refused although 1e20 passes.
    /// </summary>
    public static TheoryData<string, Action<StoredManneuqin>> Refused() => new()
    {
        { "bodyPartsScale[1].y", r => r.bodyPartsScale[1] = new Vector3(1, float.PositiveInfinity, 1) },
        { "bodyPartsScale[0].x", r => r.bodyPartsScale[0] = new Vector3(-5000, 1, 1) },
        { "baseArmatureContainerLocalScale.y", r => r.baseArmatureContainerLocalScale = new Vector3(1, 1e-45f, 1) },
        { "bodyPartsLocalRotation[1]", r => r.bodyPartsLocalRotation[1] = new Quaternion(0, float.NaN, 0, 1) },
        { "leftFingerLocalRotation[0]", r => r.leftFingerLocalRotation = [new Quaternion(0, 0, float.NegativeInfinity, 1)] },
        { "hipLocalPosition.z", r => r.hipLocalPosition = new Vector3(0, 0, float.NaN) },
        { "baseArmatureContainerLocalPosition.x", r => r.baseArmatureContainerLocalPosition = new Vector3(3e38f, 0, 0) },
        { "materialColor.a", r => r.materialColor = new Color(1, 1, 1, float.NaN) },
        { "bodyPartsblendShapesValues[1][0]", r => r.bodyPartsblendShapesValues[1].blendShapesValues[0] = 1e9f },
        { "extraPartsDatas[0].localEuler.x", r => r.extraPartsDatas = [new ExtraPartData("tail", "head", new Vector3(float.NaN, 0, 0))] },
        { "body parts", r => r.bodyPartNames = Enumerable.Repeat("hip", 65).ToList() },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_that_does_not_fit_refuses_the_record_and_names_its_field(string field, Action<StoredManneuqin> change)
    {
        string? problem = MannequinRecordCheck.Problem(Record(change));

        Assert.NotNull(problem);
        Assert.Contains(field, problem);
    }

    [Fact]
    public void Zero_scales_huge_positions_and_huge_or_zero_rotations_pass()
    {
        var r = Record(r =>
        {
            r.bodyPartsScale[1] = Vector3.Zero;
            r.baseArmatureContainerLocalScale = new Vector3(0, 0, 0);
            r.hipLocalPosition = new Vector3(1e20f, 0, 0);
            // The length of this quaternion is 2e38, which fits a float, but the square of one
            // component is 1e76, which does not. Scaled to unit length, each component becomes
            // 1e38 / 2e38 = 0.5.
            r.bodyPartsLocalRotation[0] = new Quaternion(1e38f, 1e38f, 1e38f, 1e38f);
            r.bodyPartsLocalRotation[1] = new Quaternion(0, 0, 0, 0);
        });

        // This call has to come before the rotation checks, because it changes the record in
        // place.
        Assert.Null(MannequinRecordCheck.Problem(r));
        // The huge rotation is brought into range as the transforms would read it; the others keep their bits.
        Assert.Equal(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), r.bodyPartsLocalRotation[0]);
        // A zero quaternion has no direction to scale to unit length, so it passes through
        // unchanged.
        Assert.Equal(new Quaternion(0, 0, 0, 0), r.bodyPartsLocalRotation[1]);
    }

    [Fact]
    public void Null_entries_become_the_empty_entries_a_missing_value_gives()
    {
        // Covers null as a list entry and null as the list inside an entry. The single archetype
        // name against two part names shows that lists of unequal length are accepted.
        var r = PlainJson.FromJson<StoredManneuqin>(
            "{\"bodyPartNames\":[null,\"hip\"],\"archetypeBodyPartNames\":[null],\"bodyPartsblendShapesValues\":[null,{\"blendShapesValues\":null}],\"extraPartsDatas\":[null]}");

        Assert.Null(MannequinRecordCheck.Problem(r));

        Assert.Equal(["", "hip"], r.bodyPartNames);
        Assert.Equal([""], r.archetypeBodyPartNames);
        Assert.All(r.bodyPartsblendShapesValues, b => Assert.Empty(b.blendShapesValues));
        Assert.Equal("", Assert.Single(r.extraPartsDatas).name);
    }
}
