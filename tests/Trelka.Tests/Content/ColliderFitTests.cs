using System.Numerics;
using Trelka.Content;
using Xunit.Abstractions;

namespace Trelka.Tests.Content;

/// <summary>
/// A click selects what its ray meets first among the colliders, so a collider reaching past the
/// carving selects a piece from beside it. Seen from the front and from the side, almost every
/// collider pixel must lie on the drawn figure.
/// </summary>
[Collection("System")]
public sealed class ColliderFitTests(ITestOutputHelper output)
{
    public static TheoryData<string, string> Views => new()
    {
        { "Adam", "front" }, { "Adam", "side" },
        { "Eira", "front" }, { "Eira", "side" },
        { "Bruno", "front" }, { "Bruno", "side" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Colliders_fit_the_carving_from_the_front_and_the_side(string archetype, string view)
    {
        var assembly = new Assembly();
        var armature = assembly.BuildRest(Assembly.Archetype(archetype));
        var fit = ColliderFit.Measure(armature, view == "front" ? -Vector3.UnitZ : -Vector3.UnitX);
        output.WriteLine(fit.ToString());
        Assert.True(fit.LooseShare < 0.05f, fit.ToString());
    }

    private static readonly System.Text.RegularExpressions.Regex FingerJoint =
        new(@"^jnt\.shell\.(thumb|index|mid|ring|pinkie)(\.00[12])?\.[lr]$");

    [Fact]
    public void Curled_fingers_take_their_colliders_with_them()
    {
        var assembly = new Assembly();
        var armature = assembly.BuildRest(Assembly.Archetype("Adam"));
        foreach (var t in armature.GetComponentsInChildren<Engine.Transform>())
            if (FingerJoint.IsMatch(t.name))
                t.localRotation *= Engine.Quat.AngleAxis(55f, Vector3.UnitX);
        var fit = ColliderFit.Measure(armature, -Vector3.UnitX);
        output.WriteLine(fit.ToString());
        Assert.True(fit.LooseShare < 0.05f, fit.ToString());
        var hand = fit.perPiece["cont.jnt.shell.hand.r"];
        Assert.True(hand.loose < 0.1f * hand.pixels, fit.ToString());
    }
}
