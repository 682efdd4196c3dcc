/*
 * Checks the shared helper methods with small inputs whose results can be worked out by hand:
 * remapping a number, a signed twist angle, a search through children, scaling about a pivot, and
 * loading pictures. The arithmetic tests need no scene, while the search and scaling tests build
 * SceneObjects in the runtime that the host field sets up. The picture test writes its own files
 * to a new temporary folder.
 */
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;

namespace Trelka.Tests.Common;

[Collection("System")]
public sealed class ExtensionMethodsTests
{
    /// <summary>
    /// Constructed anew for each test and not read afterwards: creating it starts a new runtime, so
    /// objects from earlier tests are not around.
    /// </summary>
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]
    [InlineData(5f, 10f, 0f, 0f, 1f, 0.5f)]
    [InlineData(-5f, 0f, 10f, 0f, 1f, -0.5f)]
    public void Remap_is_linear_and_unclamped(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, value.Remap(from1, to1, from2, to2), 5);

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90f)]
    [InlineData(0, 1, 0, 1, 0, 0, -90f)]
    [InlineData(1, 0, 0, 1, 0, 0, 0f)]
    [InlineData(1, 0, 0, -1, 0, 0, 180f)]
    public void Right_button_twist_is_signed_about_the_axis(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var angle = ExtensionMethods.EvaluateRightMouseButtonTwist(Vector3.Zero, new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.UnitZ);
        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void Right_button_twist_to_the_origin_is_zero() =>
        Assert.Equal(0f, ExtensionMethods.EvaluateRightMouseButtonTwist(Vector3.One, new Vector3(2, 1, 1), Vector3.One, Vector3.UnitZ));

    [Fact]
    public void FindDeepChild_tests_the_start_first_then_level_by_level()
    {
        var x = new SceneObject("x").transform;
        var first = new SceneObject("first").transform;
        var second = new SceneObject("second").transform;
        var deep = new SceneObject("a").transform;
        var shallow = new SceneObject("a").transform;
        var selfNamed = new SceneObject("x").transform;
        // One "a" lies three levels down in the first branch and the other two levels down in the
        // second. A depth-first search would meet the deeper one first; level by level, the
        // shallow one wins.
        first.SetParent(x);
        second.SetParent(x);
        var mid = new SceneObject("mid").transform;
        mid.SetParent(first);
        deep.SetParent(mid);
        shallow.SetParent(second);
        // A descendant shares the start's name, so the first assertion shows that the start itself
        // is preferred.
        selfNamed.SetParent(second);

        Assert.Same(x, x.FindDeepChild("x"));
        Assert.Same(shallow, x.FindDeepChild("a"));
        Assert.Null(x.FindDeepChild("missing"));
    }

    [Fact]
    public void ScaleAround_keeps_the_pivot_in_place()
    {
        var target = new SceneObject("t");
        target.transform.localPosition = new Vector3(2, 1, 0);
        // The object is (0, 1, 0) from the pivot; doubling that offset gives (0, 2, 0), hence the
        // new position (2, 2, 0).
        ExtensionMethods.ScaleAround(target, new Vector3(2, 0, 0), new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(2, 2, 0), target.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), target.transform.localScale);
    }

    [Fact]
    public void Pictures_load_at_their_own_size_with_the_asked_pivot_and_garbage_keeps_the_made_size()
    {
        var dir = Directory.CreateTempSubdirectory("trelka-pic").FullName;
        var file = Path.Combine(dir, "shot.jpg");
        File.WriteAllBytes(file, ImageCodec.EncodeJpg(64, 32, new byte[64 * 32 * 4], 90));
        var sprite = ExtensionMethods.LoadSprite(file)!;
        Assert.Equal(64, sprite.texture.width);
        Assert.Equal(32, sprite.texture.height);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal("shot.jpgspriteLoaded", sprite.texture.name);
        // The two paths differ in pivot: LoadSprite centres it, while ConvertToSprite on the same
        // texture leaves it at zero.
        Assert.Equal(Vector2.Zero, ExtensionMethods.ConvertToSprite(sprite.texture).pivot);

        var garbage = Path.Combine(dir, "bad.png");
        // Three bytes cannot be decoded as a picture, yet a texture still comes back at its 2 by 2
        // starting size. Null is the answer for a missing file, so callers cannot take a non-null
        // result as proof of a good picture.
        File.WriteAllBytes(garbage, new byte[] { 1, 2, 3 });
        var tex = ExtensionMethods.LoadPNG(garbage)!;
        Assert.Equal((2, 2), (tex.width, tex.height));
        Assert.Equal("LoadPNG", tex.name);
        Assert.Null(ExtensionMethods.LoadPNG(Path.Combine(dir, "missing.png")));
        Assert.Null(ExtensionMethods.LoadSprite(""));
    }
}
