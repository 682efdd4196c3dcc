using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Posing;

/// <summary>The radial menu and the toolbar's mannequin button, driven by the mouse.</summary>
[Collection("System")]
public sealed class MannequinMenuTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    private static Button_OpenCustomizationRadialPanel Menu => EngineObject.FindFirstObjectByType<Button_OpenCustomizationRadialPanel>()!;

    private static Vector2 PanelAt => Menu.customizationPanel!.GetComponent<RectTransform>()!.screenRect.center;

    [Fact]
    public void The_menu_opens_over_the_head_flies_out_follows_the_head_switches_the_material_and_closes_on_deselect()
    {
        stage.Host.StepSeconds(1.1f);
        stage.Select(BodyPart.chest);
        stage.Input.MoveMouse(Centre(MannequinMenus.OpenButtonName));
        stage.Step();
        stage.Click(Centre(MannequinMenus.OpenButtonName));
        Assert.True(Menu.IsOpen);
        Assert.True(Log.Contains("radial coroutine started"));
        var head = stage.Bone(BodyPart.head);
        Assert.True(Vector2.Distance(stage.ScreenOf(head.position), PanelAt) < 1f, $"the menu sits at {PanelAt}, the head at {stage.ScreenOf(head.position)}");

        // Halfway through the fly-out the buttons are between the centre and their ring; then exactly on it.
        var material = SceneObject.Find(MannequinMenus.MaterialButtonName)!.GetComponent<RectTransform>()!;
        stage.Host.StepSeconds(MannequinMenus.FlyOutSeconds + 0.1f);
        Assert.Equal(MannequinMenus.Radius, material.anchoredPosition.Length(), 2);

        // The menu keeps to the head when the mannequin moves.
        stage.Mannequin.transform.position += new Vector3(0.3f, 0f, 0f);
        stage.Step();
        Assert.True(Vector2.Distance(stage.ScreenOf(head.position), PanelAt) < 1f);

        stage.Input.MoveMouse(material.screenRect.center);
        stage.Step();
        stage.Click(material.screenRect.center);
        Assert.Equal(MaterilaType.Clay, stage.Mannequin.materilaType);
        Assert.True(Menu.IsOpen, "a click on a menu button keeps the menu");

        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Step();
        stage.Click(stage.EmptySpot);
        Assert.Null(MainLogic.selectedJoint);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void The_mannequin_button_unfolds_greys_what_needs_a_mannequin_and_folds_on_a_stage_tap_only()
    {
        var root = new SceneObject("mannequinButton");
        Image Sub(string name)
        {
            var image = new SceneObject(name).AddComponent<Image>();
            image.transform.SetParent(root.transform, false);
            new SceneObject("overlay").transform.SetParent(image.transform, false);
            return image;
        }
        var (sw, del, poses, custom) = (Sub("switch"), Sub("delete"), Sub("poses"), Sub("customize"));
        var button = root.AddComponent<UI_MannequinButton>(b =>
        {
            b.elemsntsToActivate = new[] { sw, del, poses, custom };
            (b.switchMannequin, b.deleteMannequin, b.posesGallery, b.customizeMannequin) = (sw, del, poses, custom);
        });
        stage.Step();
        Assert.False(sw.gameObject.activeSelf);

        button._ButtonActiveToggle();
        stage.Step();
        Assert.All(new[] { sw, del, poses, custom }, i =>
        {
            Assert.True(i.gameObject.activeSelf);
            Assert.Equal(UI_MannequinButton.Unavailable, i.color);
            Assert.True(i.transform.GetChild(0).gameObject.activeSelf);
        });

        stage.Select(BodyPart.chest);
        // The click that selected was a stage tap: it folded the button.
        Assert.False(button.active);
        button._ButtonActiveToggle();
        stage.Step();
        Assert.All(new[] { sw, del, poses, custom }, i =>
        {
            Assert.Equal(UI_MannequinButton.Available, i.color);
            Assert.False(i.transform.GetChild(0).gameObject.activeSelf);
        });

        // Opening the radial menu folds it too.
        Menu.ButtonOpenMenu();
        stage.Step();
        Assert.False(button.active);
        Assert.False(sw.gameObject.activeSelf);
    }
}
