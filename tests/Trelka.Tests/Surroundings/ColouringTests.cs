/*
 * Works the colour popup by mouse on a staged mannequin, a prop and the lights, and checks that a
 * picked colour reaches the current target and leaves the others alone. Tests open the popup
 * through OpenMannequinColour, the prop's customise button or the light swatch, then set a colour
 * with DragSquare, DragHue or a typed hex code. Where a target must stay untouched, its material
 * colours are captured before the change and compared exactly afterwards. Two tests also check the
 * colour in the record built from the mannequin or the prop.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Stages;
using Trelka.Surroundings;
using Trelka.Tests.Posing;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Tests.Props.PropStage;

namespace Trelka.Tests.Surroundings;

/// <summary>Colouring a whole mannequin, a prop and the lights through the colour popup, by the mouse.</summary>
[Collection("System")]
public sealed class ColouringTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so colours painted in one test do not
    /// reach the next through this stage.
    /// </summary>
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private static ColorPicker Picker => EngineObject.FindFirstObjectByType<ColorPicker>()!;

    private static Button_OpenCustomizationRadialPanel Menu => EngineObject.FindFirstObjectByType<Button_OpenCustomizationRadialPanel>()!;

    /// <summary>
    /// Single makes the helper fail unless exactly one prop hangs on that bone, so a test cannot
    /// call it twice for the same part.
    /// </summary>
    private Prop_logic SpawnOn(string prop, BodyPart part)
    {
        var spot = stage.SpotOn(part);
        Pick(stage, prop);
        ClickAt(stage, spot);
        return StageProps().Single(p => p.transform.parent == stage.Bone(part));
    }

    /// <summary>
    /// Turns fractions of a control's screen rectangle into a point: with xMin 100 and width 200, x
    /// = 0.5 gives 200.
    /// </summary>
    private static Vector2 In(Component c, float x, float y)
    {
        var r = c.GetComponent<RectTransform>()!.screenRect;
        return new Vector2(r.xMin + x * r.width, r.yMin + y * r.height);
    }

    /// <summary>A press-drag-release on the popup's square, ending at (saturation, value).</summary>
    private void DragSquare(float s, float v)
    {
        var square = Picker.instance!.square!;
        stage.Drag(In(square, 0.9f, 0.9f), In(square, s, v));
    }

    /// <summary>
    /// Runs along the middle of the strip, where the height fraction at release is the hue; 1/3
    /// gives green.
    /// </summary>
    private void DragHue(float hue)
    {
        var strip = Picker.instance!.hueStrip!;
        stage.Drag(In(strip, 0.5f, 0.9f), In(strip, 0.5f, hue));
    }

    private static Color BaseColour(Renderer r) => r.sharedMaterial!.GetColor(Material.BaseColor);

    /// <summary>
    /// Sums the red, green and blue differences and ignores alpha. The slack absorbs the rounding
    /// of a mouse position: 0.005 off in all three channels sums to 0.015 and passes, 0.01 off sums
    /// to 0.03 and fails.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.02f;

    private void OpenMannequinColour(BodyPart part)
    {
        stage.Host.StepSeconds(1.1f);
        stage.Select(part);
        ClickAt(stage, Centre(MannequinMenus.OpenButtonName));
        // The next click aims at the button's centre on the screen, so the menu must have finished
        // flying out before that centre is read.
        stage.Host.StepSeconds(MannequinMenus.FlyOutSeconds + 0.1f);
        ClickAt(stage, Centre(MannequinMenus.ColourButtonName));
        Assert.True(Picker.isOpen, "the colour button opens the popup");
    }

    [Fact]
    public void A_panel_that_starts_to_slide_closes_the_open_popup()
    {
        OpenMannequinColour(BodyPart.chest);
        ClickAt(stage, Centre("Button_mannequins"));
        Assert.False(Picker.isOpen, "opening a panel closes the popup");
    }

    [Fact]
    public void The_mannequin_colour_reaches_every_mannequin_renderer_none_of_its_props_and_the_stored_record()
    {
        var sword = SpawnOn("Sword", BodyPart.handR);
        var swordRenderers = ColorPicker.GetPartRenderers(sword);
        Assert.NotEmpty(swordRenderers);
        var swordBefore = swordRenderers.Select(BaseColour).ToList();
        // Spawning leaves the sword selected, so it is deselected before the mannequin's own
        // colour button is used.
        MainLogic.Deselect();
        stage.Step();

        OpenMannequinColour(BodyPart.chest);
        Assert.Equal(ColorModel.ToHex(BaseColour(ColorPicker.GetPartRenderers(stage.Mannequin)[0])), Picker.instance!.hexField!.text);
        DragSquare(0.8f, 0.6f);
        DragHue(1f / 3f);
        var picked = Picker.instance!.color;
        // Hue 1/3 at saturation 0.8 and value 0.6 is (0.12, 0.6, 0.12), the low channels being 0.6
        // * (1 - 0.8).
        Assert.True(Near(ColorModel.FromHsv(1f / 3f, 0.8f, 0.6f), picked), picked.ToString());

        var body = ColorPicker.GetPartRenderers(stage.Mannequin);
        // Assert.All passes on an empty list, so this count keeps the next check from succeeding
        // without testing anything.
        Assert.True(body.Count > 10);
        Assert.All(body, r => Assert.True(Near(picked, BaseColour(r)), r.gameObject.name));
        for (int i = 0; i < swordRenderers.Count; i++)
            Assert.Equal(swordBefore[i], BaseColour(swordRenderers[i]));
        Assert.True(Near(picked, Duvirer_MannequinsArchive.GetMannequinDescription(stage.Mannequin, "m", 0).materialColor));

        // A click on empty space deselects and closes the popup; it stays closed.
        ClickAt(stage, stage.EmptySpot);
        Assert.False(Picker.isOpen);
    }

    [Fact]
    public void The_prop_colour_changes_only_the_props_renderers_and_is_what_its_record_keeps()
    {
        var sword = SpawnOn("Sword", BodyPart.handR);
        var body = ColorPicker.GetPartRenderers(stage.Mannequin);
        var bodyBefore = body.Select(BaseColour).ToList();
        Assert.True(MainLogic.selectedPropLogic == sword);
        if (!Manager.customizeButton!.activeSelf)
            ClickAt(stage, Centre("PropButton"));
        ClickAt(stage, Centre(Manager.customizeButton!.name));
        Assert.True(Picker.isOpen);

        var field = Picker.instance!.hexField!;
        ClickAt(stage, In(field, 0.5f, 0.5f));
        // Emptied first so that the typed code does not join the text the field already shows.
        field.text = "";
        stage.Input.Type("#3366CC");
        stage.Step();
        stage.Input.KeyDown(Key.Enter);
        stage.Step();
        stage.Input.KeyUp(Key.Enter);
        stage.Step();

        // The bytes become (0.2, 0.4, 0.8); 0x33 is 51, and 51 / 255 = 0.2.
        var blue = new Color(0x33 / 255f, 0x66 / 255f, 0xCC / 255f);
        Assert.All(ColorPicker.GetPartRenderers(sword), r => Assert.True(Near(blue, BaseColour(r))));
        for (int i = 0; i < body.Count; i++)
            Assert.Equal(bodyBefore[i], BaseColour(body[i]));
        Assert.True(Near(blue, Prop_logic.GetPropDataDescription(sword.gameObject).propColor));
    }

    [Fact]
    public void Opening_twice_keeps_one_popup_and_selecting_another_mannequin_part_retargets_it()
    {
        OpenMannequinColour(BodyPart.chest);
        var first = Picker.instance;
        Picker.OpenColorPickerPanel();
        Assert.Same(first, Picker.instance);
        Assert.Single(EngineObject.FindObjectsByType<ColorPickerWindow>());
        DragSquare(0.5f, 0.5f);

        // A tap on another piece keeps the popup, now showing that mannequin's colour.
        ClickAt(stage, stage.SpotOn(BodyPart.head));
        Assert.NotNull(MainLogic.selectedJoint);
        Assert.True(Picker.isOpen);
        Assert.Equal(ColorModel.ToHex(BaseColour(ColorPicker.GetPartRenderers(stage.Mannequin)[0])), Picker.instance!.hexField!.text);
    }

    [Fact]
    public void The_light_swatch_colours_the_edited_light_and_after_the_light_panel_opens_the_popup_no_longer_colours_the_mannequin()
    {
        OpenMannequinColour(BodyPart.chest);
        var body = ColorPicker.GetPartRenderers(stage.Mannequin);
        var bodyBefore = body.Select(BaseColour).ToList();

        var light = EngineObject.FindFirstObjectByType<LightLogic>()!;
        ClickAt(stage, Centre("Button_light"));
        stage.Host.StepSeconds(1.1f);
        // With this list empty the popup has no mannequin renderer left to paint, which the
        // unchanged body colours below confirm.
        Assert.Empty(ColorPicker.partsRenderer);
        // The sliding panel may have closed the popup, and a swatch click closes an open one, as
        // the end of this test shows, so the swatch is clicked only while the popup is shut.
        if (!Picker.isOpen)
            ClickAt(stage, Centre(LightsInterface.SwatchName));
        Assert.True(Picker.isOpen);
        DragSquare(0.6f, 0.9f);
        stage.Step();
        var picked = Picker.instance!.color;
        Assert.True(Near(picked, light.mainLight!.color), light.mainLight.color.ToString());
        Assert.True(Near(picked, light.buttonLightColor!.color));
        for (int i = 0; i < body.Count; i++)
            Assert.Equal(bodyBefore[i], BaseColour(body[i]));

        // The ambient icon: the popup now sets the studio's backdrop.
        ClickAt(stage, Centre(LightsInterface.AmbientIconName));
        light._PassAmbientColorToColorPicker();
        DragSquare(0.2f, 0.4f);
        stage.Step();
        Assert.True(Near(Picker.instance!.color, MainLogic.cam!.backgroundColor));

        ClickAt(stage, Centre(LightsInterface.SwatchName));
        Assert.False(Picker.isOpen);
        Assert.False(light.colorPicking);
    }
}
