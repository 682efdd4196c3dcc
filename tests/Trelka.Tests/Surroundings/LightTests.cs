/*
 * Checks the key light, the second light and the ambient colour, both through the light panel's
 * controls and through scene records. The panel tests call OpenPanel, press buttons or drag on the
 * stage, and read the result from LightLogic, MainLogic and the tip text. The remaining tests call
 * LightLogic or PosingSceneManager directly to check fixing, saving and loading. A light's parent
 * tells how it is fixed: none means it stays with the camera, ModelContainer means it turns with
 * the stage. Local positions therefore make sense only together with that parent, and several
 * tests depend on it.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Surroundings;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Surroundings;

/// <summary>
/// MainLogic, Log and RenderSettings hold static state that these tests read or change, so the
/// class shares a collection that xUnit does not run in parallel.
/// </summary>
[Collection("System")]
public sealed class LightTests : IDisposable
{
    private readonly StageRun stage = new();

    /// <summary>
    /// Runs before each test, as xUnit builds a new instance for each, and gives the interface the
    /// same 1.1 seconds that OpenPanel allows a panel to slide.
    /// </summary>
    public LightTests() => stage.Host.StepSeconds(1.1f);

    public void Dispose() => stage.Dispose();

    private static LightLogic Logic => EngineObject.FindFirstObjectByType<LightLogic>()!;

    private static Light Key => Logic.mainLight!;

    private static Light Second => Logic.secondLight!;

    private static Transform Container => SceneObject.Find("ModelContainer")!.transform;

    /// <summary>
    /// The search includes inactive objects and takes the first match, so it can return the centre
    /// of a hidden control. Check Shown first where visibility matters.
    /// </summary>
    private static Vector2 Centre(string name) =>
        EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == name).screenRect.center;

    /// <summary>
    /// A control counts as hidden when Find returns null for its name.
    /// </summary>
    private static bool Shown(string name) => SceneObject.Find(name) is not null;

    private void Press(string button) => stage.Click(Centre(button));

    private void OpenPanel()
    {
        Press("Button_light");
        stage.Host.StepSeconds(1.1f);
    }

    /// <summary>
    /// Reads the pop-up even while it is inactive, so a tip can still be checked after it has left
    /// the screen.
    /// </summary>
    private static string Tip() => EngineObject.FindFirstObjectByType<PopUpTip>(true)!.body;

    [Fact]
    public void The_panel_edits_the_key_light_then_the_second_light_then_the_ambient_colour_by_clicks()
    {
        OpenPanel();
        Assert.Same(Key, Logic.activeLight);
        Assert.Equal(MainLogic.SelectionStates.RotationOnly, MainLogic.selectionState);
        Assert.Same(Key.gameObject, MainLogic.selectedJoint);
        Assert.True(Shown(LightsInterface.TypeButtonName));

        Press(LightsInterface.SecondIconName);
        Assert.Same(Second, Logic.activeLight);
        Assert.Same(Second.gameObject, MainLogic.selectedJoint);
        Assert.False(Shown(LightsInterface.TypeButtonName));
        // A second press on the icon goes back to the key light.
        Press(LightsInterface.SecondIconName);
        Assert.Same(Key, Logic.activeLight);

        // The ambient colour belongs to no light, so the active light, the selected joint and the
        // slider all go away until the icon is pressed again.
        Press(LightsInterface.AmbientIconName);
        Assert.Null(Logic.activeLight);
        Assert.Null(MainLogic.selectedJoint);
        Assert.False(Shown(LightsInterface.SliderName));
        Press(LightsInterface.AmbientIconName);
        Assert.Same(Key, Logic.activeLight);

        // The light button closes the panel and nothing stays edited.
        Press("Button_light");
        stage.Host.StepSeconds(1.1f);
        Assert.Null(Logic.activeLight);
        Assert.False(Shown(LightsInterface.SecondIconName));
    }

    [Fact]
    public void A_click_on_the_intensity_slider_sets_three_times_its_value_on_the_edited_light_only()
    {
        // Set before the panel opens, because the slider takes its position from the light then: 3
        // / 3 = 1, the top of its range.
        Key.intensity = 3f;
        OpenPanel();
        var slider = SceneObject.Find(LightsInterface.SliderName)!.GetComponent<Slider>()!;
        Assert.Equal(1f, slider.value, 3);

        Press(LightsInterface.SecondIconName);
        float keyBefore = Key.intensity;
        var rect = slider.GetComponent<RectTransform>()!.screenRect;
        // Half of the slider's width gives 0.5, and 0.5 * 3 = 1.5. One decimal of precision allows
        // for the pointer landing between slider steps.
        stage.Click(new Vector2(rect.x + rect.width * 0.5f, rect.center.Y));
        Assert.Equal(1.5f, Second.intensity, 1);
        Assert.Equal(keyBefore, Key.intensity);
    }

    [Fact]
    public void A_left_drag_on_the_stage_turns_the_directional_key_light()
    {
        OpenPanel();
        var before = Key.transform.rotation;
        stage.Drag(stage.EmptySpot, stage.EmptySpot + new Vector2(120f, 40f));
        // Two quaternions of opposite sign describe the same rotation, hence the absolute value. A
        // dot product below 0.999 means a turn of more than about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(before, Key.transform.rotation)) < 0.999f, "the key light did not turn");
    }

    [Fact]
    public void Switching_to_a_point_light_fixes_camera_fixed_lights_to_the_world_with_the_two_line_tip()
    {
        OpenPanel();
        // No parent means the lights start fixed to the camera. That is the precondition for the
        // second tip line, which reports the automatic change to the world.
        Assert.Null(Key.transform.parent);
        Press(LightsInterface.TypeButtonName);
        Assert.Equal(LightType.Point, Key.type);
        Assert.Same(Container, Key.transform.parent);
        Assert.Same(Container, Second.transform.parent);
        Assert.Equal(LightLogic.PointLightTip + "\n" + LightLogic.AutoFixTip, Tip());
        Assert.Equal(MainLogic.SelectionStates.TranslationOnly, MainLogic.selectionState);
        Assert.True(Logic.lightBulbRenderer!.enabled);

        // Back and forth again while fixed to the world: the first line alone.
        Press(LightsInterface.TypeButtonName);
        // Going back to directional leaves the lights under the container, so the next switch to
        // point has nothing to refix and its tip is one line.
        Assert.Equal(LightType.Directional, Key.type);
        Assert.False(Logic.lightBulbRenderer.enabled);
        Press(LightsInterface.TypeButtonName);
        Assert.Equal(LightLogic.PointLightTip, Tip());
    }

    [Fact]
    public void The_fixing_button_moves_both_lights_between_camera_and_world_keeping_their_pose()
    {
        OpenPanel();
        var keyAt = Key.transform.rotation;
        Press(LightsInterface.FixingButtonName);
        Assert.Same(Container, Key.transform.parent);
        Assert.Equal(LightLogic.FixedToWorldTip, Tip());
        // Changing the parent must not change the world rotation; above 0.9999 the difference is
        // under about 1.7 degrees.
        Assert.True(Quaternion.Dot(keyAt, Key.transform.rotation) > 0.9999f);

        // Fixed to the world, the lights turn with an orbit of the stage.
        Container.Rotate(Vector3.UnitY, 40f, Space.World);
        // A 40 degree turn of the parent gives a dot product of cos(20°), about 0.94, well under
        // the limit.
        Assert.True(MathF.Abs(Quaternion.Dot(keyAt, Key.transform.rotation)) < 0.99f);

        Press(LightsInterface.FixingButtonName);
        Assert.Null(Key.transform.parent);
        Assert.Null(Second.transform.parent);
        Assert.Equal(LightLogic.FixedToCameraTip, Tip());
    }

    /// <summary>
    /// The limit is exclusive: at exactly 5 the light keeps its world position, while at 5.01 it
    /// loses its sideways offset as well and lands at local (0, 3, 0).
    /// </summary>
    [Theory]
    [InlineData(5.0f, false)]
    [InlineData(5.01f, true)]
    public void Fixing_to_the_world_brings_a_key_light_above_five_down_to_three_over_the_root(float height, bool moved)
    {
        Container.position = Vector3.Zero;
        Key.transform.position = new Vector3(1f, height, 2f);
        Logic.SetLightsWorldDependent("");
        if (moved)
            Assert.Equal(new Vector3(0f, 3f, 0f), Key.transform.localPosition);
        else
            Assert.True(Vector3.Distance(new Vector3(1f, height, 2f), Key.transform.position) < 1e-4f);
    }

    [Fact]
    public void A_scene_record_brings_both_lights_and_the_ambient_colour_back()
    {
        Logic.SetLightsWorldDependent("");
        Key.type = LightType.Point;
        Key.range = 7f;
        Key.intensity = 2.2f;
        Key.color = new Color(0.9f, 0.4f, 0.2f);
        Key.transform.localPosition = new Vector3(0.5f, 1.5f, 1f);
        Second.intensity = 0.7f;
        Second.transform.localRotation = Quat.Euler(10f, 80f, 0f);
        stage.Camera.backgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        // The record is taken as JSON text, so the values must also survive being written and
        // parsed, and later changes to the lights cannot reach it.
        var text = PlainJson.ToJson(PosingSceneManager.GetCurrentSceneDescription("lights", 1));

        // Fixing, type, intensities, key colour and backdrop are changed away from the recorded
        // values, so the asserts on them pass only if loading restores them.
        Logic.SetLightsCameraDependent("");
        Key.type = LightType.Directional;
        Key.intensity = 1f;
        Key.color = Color.White;
        Second.intensity = 0.1f;
        stage.Camera.backgroundColor = StageBuilder.Backdrop;
        Assert.True(PosingSceneManager.instance!.LoadPosingScene(PlainJson.FromJson<SceneDescription>(text)));

        Assert.Same(Container, Key.transform.parent);
        Assert.Equal(LightType.Point, Key.type);
        Assert.Equal(7f, Key.range);
        Assert.Equal(2.2f, Key.intensity);
        Assert.Equal(new Color(0.9f, 0.4f, 0.2f, 1f), Key.color);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1.5f, 1f), Key.transform.localPosition) < 1e-4f);
        Assert.Equal(0.7f, Second.intensity);
        Assert.True(Quaternion.Dot(Quat.Euler(10f, 80f, 0f), Second.transform.localRotation) > 0.9999f);
        // The background keeps the colour with alpha 0; the ambient light follows it.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0f), stage.Camera.backgroundColor);
        Assert.Equal(0.2f * LightLogic.AmbientShare, RenderSettings.ambientLight.r, 4);
    }

    /// <summary>
    /// Builds a valid entry of which a test alters one or two values. Both alphas are 1 on purpose:
    /// an ambient colour with alpha 0 gives way to the default, and an all-zero light colour turns
    /// white.
    /// </summary>
    private static LightData Entry(bool boundToCamera = true) => new()
    {
        intensity = 1f,
        localRot = Quaternion.Identity,
        localPos = new Vector3(0f, 1f, 0f),
        lightType = 0,
        lightRange = 3f,
        boundToCamera = boundToCamera,
        lightColor = new Color(1f, 0f, 0f, 1f),
        ambientColor = new Color(0.5f, 0.5f, 0.5f, 1f),
    };

    [Fact]
    public void Applying_entries_whitens_an_empty_colour_and_pulls_a_far_light_back_to_three_metres_on_its_side()
    {
        var ground = SceneObject.Find("GroundPlane")!.transform.position;
        var far = Entry();
        far.lightColor = new Color(0f, 0f, 0f, 0f);
        // The offset (3, 4, 0) is 5 long, over the limit of 3, so the light ends at (1.8, 2.4, 0)
        // from the ground point, still in direction (0.6, 0.8, 0). Being fixed to the camera it
        // has no parent, so its local position is also its world position.
        far.localPos = ground + new Vector3(3f, 4f, 0f);
        // The log is static; clearing it ensures the message found below comes from this call.
        Log.Clear();
        LightLogic.ApplyLightEntries(new SceneDescription { lights = { far } });

        Assert.Equal(new Color(1f, 1f, 1f, 1f), Key.color);
        var offset = Key.transform.position - ground;
        Assert.Equal(3f, offset.Length(), 3);
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0.8f, 0f), Vector3.Normalize(offset)) < 1e-4f);
        Assert.True(Log.Contains("Key Lightwas to far, repositioning it to be within  3 meters"));
    }

    [Fact]
    public void One_entry_changes_only_the_key_light_and_the_fixing_follows_entry_zero_before_the_poses()
    {
        float secondIntensity = Second.intensity;
        var secondColor = Second.color;
        var world = Entry(boundToCamera: false);
        world.localPos = new Vector3(0f, 1f, 1f);
        // The shift exposes the order of steps. Parented first, local (0, 1, 1) becomes world
        // (0.5, 1, 1); posed before parenting, the light would miss that point by half a metre.
        Container.position = new Vector3(0.5f, 0f, 0f);
        LightLogic.ApplyLightEntries(new SceneDescription { lights = { world } });

        Assert.Same(Container, Key.transform.parent);
        Assert.Same(Container, Second.transform.parent);
        // The local position lands under the parent it was recorded under.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 1f), Key.transform.position) < 1e-4f);
        Assert.Equal(secondIntensity, Second.intensity);
        Assert.Equal(secondColor, Second.color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Key.color);
    }

    [Fact]
    public void Ambient_colour_comes_from_entry_zero_or_the_default_when_its_alpha_is_zero_and_no_entries_change_nothing()
    {
        var unchanged = stage.Camera.backgroundColor;
        float keyIntensity = Key.intensity;
        LightLogic.ApplyLightEntries(new SceneDescription());
        Assert.Equal(unchanged, stage.Camera.backgroundColor);
        Assert.Equal(keyIntensity, Key.intensity);

        var first = Entry();
        first.ambientColor = new Color(0.1f, 0.2f, 0.3f, 0f);
        var second = Entry();
        // This colour has a usable alpha, so getting the default below shows that a later entry
        // does not stand in for entry zero.
        second.ambientColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        LightLogic.ApplyLightEntries(new SceneDescription { lights = { first, second } });
        Assert.Equal(PosingSceneManager.instance!.defaultAmbientLightColor, stage.Camera.backgroundColor);
    }

    [Fact]
    public void A_middle_drag_moves_the_point_light_across_the_view_and_a_left_drag_orbits_the_stage()
    {
        OpenPanel();
        Press(LightsInterface.TypeButtonName);
        var before = Key.transform.position;
        var at = stage.ScreenOf(before);
        // The drag starts on the bulb, as a user grabs it.
        stage.Drag(at, at + new Vector2(0f, -150f), 6, 2);
        var after = Key.transform.position;
        Assert.True(Vector3.Distance(before, after) > 0.1f, $"{before} -> {after}, light at {at} on screen");
        // Screen Y grows upwards, so the drag by -150 goes down and the light must end at a
        // smaller Y.
        Assert.True(stage.ScreenOf(after).Y < at.Y, "the light follows the pointer down");

        var turn = Container.rotation;
        // With a point light being edited, a left drag on empty space turns the container; with a
        // directional key light the same gesture turns the light.
        stage.Drag(stage.EmptySpot, stage.EmptySpot + new Vector2(150f, 0f));
        Assert.True(MathF.Abs(Quaternion.Dot(turn, Container.rotation)) < 0.999f, "the stage did not orbit");
    }
}
