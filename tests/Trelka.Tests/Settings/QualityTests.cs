/*
 * Checks which render profile and quality level are in use after a choice, while the light panel
 * is out, during an export and in the idle preview. The tests act on the scene's VariableQuality
 * component directly or through clicks on a StageRun, then read the static QualitySettings and
 * RenderSettings. A choice sets both profile and level; the temporary rules replace the profile
 * for a while and must give the choice back. Panels and the preview depend on time, so tests step
 * the host by seconds between a click and its check.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Settings;
using Trelka.Shell;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Settings;

/// <summary>
/// Shares the collection with the other settings tests so that they do not run in parallel: the
/// quality and render settings checked here are static.
/// </summary>
[Collection("System")]
public sealed class QualityTests : IDisposable
{
    private readonly StageRun stage = new();

    /// <summary>
    /// Lets the stage run past its first second before any test acts on it.
    /// </summary>
    public QualityTests() => stage.Host.StepSeconds(1.1f);

    public void Dispose() => stage.Dispose();

    private static VariableQuality Quality => EngineObject.FindFirstObjectByType<VariableQuality>()!;

    /// <summary>
    /// Searches inactive objects too, and takes the first with that name.
    /// </summary>
    private static Vector2 Centre(string name) =>
        EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == name).screenRect.center;

    private void Press(string name) => stage.Click(Centre(name));

    private void OpenSettings()
    {
        Press("Button_quality");
        stage.Host.StepSeconds(1.1f);
    }

    /// <summary>
    /// Choices 1 and 2 share level 2, so the level alone cannot tell them apart; the profile is
    /// checked as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 5)]
    public void A_choice_puts_its_profile_and_level_in_use(int value, int profile, int level)
    {
        Quality._SetRenderSettings(value);
        Assert.Same(Quality.qualityRPA[profile], QualitySettings.renderPipeline);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(level, Quality.desiredRenderQuality);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void A_choice_out_of_range_changes_nothing(int value)
    {
        // Sets a known choice first, so that "nothing changed" can be told from a fall back to
        // some default.
        Quality._SetRenderSettings(1);
        Quality._SetRenderSettings(value);
        Assert.Same(Quality.qualityRPA[1], QualitySettings.renderPipeline);
        Assert.Same(Quality.qualityRPA[1], Quality.desiredRPA);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_dropdown_choice_is_applied_and_the_stage_starts_at_the_good_profile()
    {
        Assert.Same(Quality.qualityRPA[2], QualitySettings.renderPipeline);
        // The dropdown sits in a panel that may be closed, so a search that includes inactive
        // objects backs up the lookup by name.
        var dropdown = SceneObject.Find("Dropdown_graphics") ?? EngineObject.FindObjectsByType<Dropdown>(true).First(d => d.gameObject.name == "Dropdown_graphics").gameObject;
        dropdown.GetComponent<Dropdown>()!.value = 0;
        stage.Step();
        Assert.Same(Quality.qualityRPA[0], QualitySettings.renderPipeline);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_light_panel_draws_at_the_second_best_profile_until_it_closes_and_an_export_pauses_the_rule()
    {
        // Starts from the lowest choice, which differs from the profile the light panel asks for.
        Quality._SetRenderSettings(0);
        Press("Button_light");
        stage.Step();
        Assert.Same(Quality.qualityRPA[^2], QualitySettings.renderPipeline);
        // The light panel replaces the profile only; the level stays that of choice 0.
        Assert.Equal(0, QualitySettings.GetQualityLevel());

        stage.Host.StepSeconds(1.1f);
        var exporter = EngineObject.FindFirstObjectByType<SaveImage>()!;
        exporter.OnSaveScreenshotPress();
        // Checked before any frame runs: the press itself suspends the light panel rule, as the
        // rule would otherwise put its own profile over the export's.
        Assert.False(Quality.checkForLightPanelOn);
        Assert.Same(SaveImage.ExportProfile, QualitySettings.renderPipeline);
        Assert.True(RenderSettings.ambientOcclusion);
        stage.Step(3);
        // Three frames later the export has ended and handed back both the rule and the ambient
        // occlusion setting.
        Assert.True(Quality.checkForLightPanelOn);
        Assert.False(RenderSettings.ambientOcclusion);
        // Back under the rule: the panel is still out.
        Assert.Same(Quality.qualityRPA[^2], QualitySettings.renderPipeline);

        // The second press closes the panel, and after the slide the chosen profile 0 is back.
        Press("Button_light");
        stage.Host.StepSeconds(1.1f);
        Assert.Same(Quality.qualityRPA[0], QualitySettings.renderPipeline);
    }

    [Fact]
    public void The_idle_preview_shows_the_best_profile_after_two_seconds_and_a_press_brings_the_choice_back_at_once()
    {
        Quality._SetRenderSettings(1);
        OpenSettings();
        Press("Toggle_automaticPreview");
        Assert.True(Quality.isAutomaticPreviewOn);
        Assert.Equal(VariableQuality.PreviewTitle, SceneObject.Find("Panel_QuickMessage")!.GetComponentsInChildren<Text>()[0].text);

        // 1.5 seconds is short of the two-second wait; the 0.7 added below makes 2.2 and passes
        // it.
        stage.Host.StepSeconds(1.5f);
        Assert.Same(Quality.qualityRPA[1], QualitySettings.renderPipeline);
        stage.Host.StepSeconds(0.7f);
        Assert.Same(Quality.qualityRPA[^1], QualitySettings.renderPipeline);
        Assert.Equal(QualitySettings.levels.Count - 1, QualitySettings.GetQualityLevel());

        // An empty spot, so the press counts as activity without working a control.
        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Input.Press(0);
        stage.Step();
        // Checked while the button is still down: the press ends the preview, not the release.
        Assert.Same(Quality.qualityRPA[1], QualitySettings.renderPipeline);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        stage.Input.Release(0);
        stage.Step();

        // Off while the preview shows: the choice comes back at once.
        stage.Host.StepSeconds(2.2f);
        Assert.Same(Quality.qualityRPA[^1], QualitySettings.renderPipeline);
        Press("Toggle_automaticPreview");
        Assert.False(Quality.isAutomaticPreviewOn);
        Assert.Same(Quality.qualityRPA[1], QualitySettings.renderPipeline);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_ambient_occlusion_toggle_switches_the_pass_and_warns_after_the_first_second()
    {
        OpenSettings();
        // The constructor and OpenSettings have each run 1.1 seconds, so this click falls after
        // the first second, when the warning is due.
        Press("Toggle_ambientOcclusion");
        Assert.True(RenderSettings.ambientOcclusion);
        var panel = SceneObject.Find("Panel_QuickMessage");
        Assert.NotNull(panel);
        Assert.Contains(panel.GetComponentsInChildren<Text>(), t => t.text == VariableQuality.AoWarningText);
        Press("Toggle_ambientOcclusion");
        Assert.False(RenderSettings.ambientOcclusion);
    }
}
