/*
 * Checks that the resource registry keys its entries by path and type together. Each pose path
 * carries a string and a shared texture, and two of the three also carry a sprite. The registry is
 * static, so Runtime.Reset runs before and after the test to keep entries from leaking between
 * tests.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Core;

/// <summary>Several resources under one path, one per type: a record, its picture and the picture's texture.</summary>
[Collection("Engine")]
public sealed class TypedResourceTests : IDisposable
{
    public TypedResourceTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void A_path_holds_one_resource_of_each_type_and_a_listing_counts_by_type()
    {
        var texture = new Texture2D(4, 2);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f));
        int made = 0;
        for (int n = 0; n < 3; n++)
        {
            Resources.Register("Poses/Pose" + n, "record " + n);
            Resources.RegisterTyped("Poses/Pose" + n, () => texture);
            // Pose2 gets no sprite, so the typed load there must return null although its string
            // and texture exist, and the listing finds 2 sprites against 3 strings.
            if (n < 2)
                Resources.RegisterTyped("Poses/Pose" + n, () => { made++; return sprite; });
        }
        Assert.Equal(0, made);
        Assert.Equal("record 1", Resources.Load<string>("Poses/Pose1"));
        Assert.Same(texture, Resources.Load<Texture2D>("Poses/Pose1"));
        Assert.Same(sprite, Resources.Load<Sprite>("Poses/Pose1"));
        // Registering left the count at 0; the first typed load ran the factory once.
        Assert.Equal(1, made);
        Assert.Null(Resources.Load<Sprite>("Poses/Pose2"));
        Assert.Equal(2, Resources.LoadAll<Sprite>("Poses").Count);
        Assert.Equal(3, Resources.LoadAll<string>("Poses").Count);
        Assert.Empty(Resources.LoadAll<Sprite>("Other"));

        Resources.Clear();
        Assert.Null(Resources.Load<Texture2D>("Poses/Pose1"));
        Assert.Empty(Resources.LoadAll<Sprite>("Poses"));
    }
}
