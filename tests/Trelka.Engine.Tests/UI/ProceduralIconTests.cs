/*
 * Draws icons through ProceduralIcons and reads the pixels back, so the checks rest on alpha
 * values and not on stored pictures. One theory runs over the values of IconShape and tests
 * coverage, soft edges and an empty border. The two facts compare mirrored pairs and check how a
 * tint and a sprite rectangle come out.
 */
namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class ProceduralIconTests
{
    public static TheoryData<IconShape> Shapes()
    {
        var data = new TheoryData<IconShape>();
        // Shapes come from the enum itself, so a newly added value is tested without touching this
        // list.
        foreach (var s in Enum.GetValues<IconShape>())
            data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_icon_is_a_smooth_shape_inside_its_square(IconShape shape)
    {
        var texture = ProceduralIcons.Create(shape, 48);
        Assert.Equal((48, 48), (texture.width, texture.height));
        float ink = 0f;
        int partial = 0, border = 0;
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                var a = texture.GetPixel(x, y).a;
                ink += a;
                if (a > 0.01f && a < 0.99f)
                    partial++;
                if ((x == 0 || y == 0 || x == 47 || y == 47) && a > 0.01f)
                    border++;
            }
        // Mean alpha over 2304 pixels: the bounds stand for about 69 to 1613 fully inked pixels,
        // which rules out both an empty picture and a nearly solid square.
        Assert.InRange(ink / (48f * 48f), 0.03f, 0.7f);
        Assert.True(partial > 20, $"{shape} has anti-aliased edges");
        Assert.Equal(0, border);
    }

    [Fact]
    public void Redo_mirrors_undo_and_left_mirrors_right()
    {
        var undo = ProceduralIcons.Create(IconShape.Undo, 32);
        var redo = ProceduralIcons.Create(IconShape.Redo, 32);
        var left = ProceduralIcons.Create(IconShape.ChevronLeft, 32);
        var right = ProceduralIcons.Create(IconShape.ChevronRight, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Column x pairs with 31 - x, so column 0 is compared with column 31; alpha must
                // agree to three decimals.
                Assert.Equal(undo.GetPixel(x, y).a, redo.GetPixel(31 - x, y).a, 3);
                Assert.Equal(left.GetPixel(x, y).a, right.GetPixel(31 - x, y).a, 3);
            }
    }

    [Fact]
    public void Tint_colours_the_icon_and_the_sprite_covers_the_picture()
    {
        var sprite = ProceduralIcons.CreateSprite(IconShape.Folder, 24, new Color(1, 0, 0, 1));
        Assert.Equal(new Rect(0, 0, 24, 24), sprite.rect);
        Color32 centre = sprite.texture.GetPixel(12, 12);
        Assert.Equal(new Color32(255, 0, 0, 255), centre);
        // A pixel near a corner lies outside the folder and must stay fully transparent, so the
        // tint cannot have filled the background.
        Assert.Equal(0, ((Color32)sprite.texture.GetPixel(1, 22)).a);
    }
}
