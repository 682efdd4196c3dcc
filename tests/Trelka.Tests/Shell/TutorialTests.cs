/*
 * Drives the tutorial guide with simulated mouse input on a started host and checks what the
 * interface shows and which preferences are stored. A test calls Start first, since Panel, Menu
 * and Dots look their controls up by name in the running interface whenever they are read. Clicks
 * open and close the guide, while DragPages turns its pages and waits for them to settle before
 * the asserts read them. The second test starts twice, because the welcome card's return shows
 * only after a new start.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Settings;

namespace Trelka.Tests.Shell;

/// <summary>
/// The shared collection keeps xUnit from running these tests alongside other classes in it, which
/// matters because Welcome.showAtStart and the control lookups are static.
/// </summary>
[Collection("System")]
public sealed class TutorialTests : IDisposable
{
    private readonly Starts starts = new();

    public void Dispose()
    {
        // One test turns this static flag on; left set, it would carry over into tests that run
        // later in the process.
        Welcome.showAtStart = false;
        starts.Dispose();
    }

    private static SceneObject Panel => Starts.Control<RectTransform>(Tutorial.PanelName).gameObject;

    private static FitContentScrollView Menu => Starts.Control<FitContentScrollView>(Tutorial.PagesName);

    private static Color[] Dots() => Starts.Control<PageSignsForScrollMenu>(Tutorial.DotsName).images.Select(i => i.color).ToArray();

    /// <summary>
    /// Moves the pointer in five equal steps with a frame after each, so the menu sees a drag and
    /// not a jump: dx = 40 goes through x = 708, 716, 724, 732 and 740.
    /// </summary>
    private void DragPages(float dx)
    {
        var from = new Vector2(700f, 360f);
        starts.Input.MoveMouse(from);
        starts.Host!.Step();
        starts.Input.Press();
        starts.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            starts.Input.MoveMouse(from + new Vector2(dx * i / 5f, 0f));
            starts.Host.Step();
        }
        starts.Input.Release();
        starts.Host.StepSeconds(2f);
    }

    [Fact]
    public void The_guide_opens_and_closes_with_its_button_its_pages_turn_by_dragging_and_the_interface_waits_for_it()
    {
        var host = starts.Start();
        Starts.Control<Toggle>("Toggle_autoHide").isOn = true;
        var hidable = SceneObject.Find(PosingInterface.HidableGroupName)!;
        Assert.False(Panel.activeSelf);

        starts.Click(Starts.Centre(Tutorial.ButtonName));
        Assert.True(Panel.activeInHierarchy);
        Assert.True(TutorialButtonLogic.isVisible);
        Assert.Equal(Tutorial.Pages.Length, Dots().Length);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Dots()[0]);

        // A third of a page to the left turns to the next page and lights its dot; the page fills the view.
        DragPages(-Tutorial.PageWidth / 3f);
        // pageTarget counts down from 0, so -1 is the second page, with the content shifted one
        // PageWidth to the left.
        Assert.Equal(-1, Menu.pageTarget);
        Assert.Equal(-Tutorial.PageWidth, Menu.rect!.anchoredPosition.X, 0);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Dots()[1]);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Dots()[0]);
        // A nudge springs back.
        DragPages(40f);
        Assert.Equal(-1, Menu.pageTarget);
        Assert.Equal(-Tutorial.PageWidth, Menu.rect.anchoredPosition.X, 0);

        // Idle far longer than the hiding waits: the guide holds the interface up.
        host.StepSeconds(5f);
        Assert.True(hidable.activeSelf);

        // Closing keeps the settings, a setting changed without a release over the panel included.
        Starts.Control<Toggle>("Toggle_stickyFeet").SetIsOnWithoutNotify(false);
        starts.Click(Starts.Centre(Tutorial.ButtonName));
        Assert.False(Panel.activeSelf);
        Assert.False(TutorialButtonLogic.isVisible);
        Assert.Equal(0, starts.ReadPrefs().GetInt("stickyFeet"));
        host.StepSeconds(3.2f);
        Assert.False(hidable.activeSelf);
    }

    [Fact]
    public void The_last_page_brings_a_dismissed_welcome_card_back_at_the_next_start()
    {
        Welcome.showAtStart = true;
        starts.Start();
        var pane = Starts.Control<RectTransform>(PosingInterface.WelcomePaneName).gameObject;
        Assert.True(pane.activeSelf);
        starts.Click(Starts.Centre("Toggle_dontShowWelcome"));
        starts.Click(Starts.Centre("Button_closeWelcome"));
        Assert.Equal(0, starts.ReadPrefs().GetInt(Welcome.posingShowWelcome));

        starts.Click(Starts.Centre(Tutorial.ButtonName));
        // The guide opens on its first page, so reaching the last takes one drag fewer than there
        // are pages.
        for (int page = 1; page < Tutorial.Pages.Length; page++)
            DragPages(-Tutorial.PageWidth / 3f);
        Assert.Equal(-(Tutorial.Pages.Length - 1), Menu.pageTarget);
        starts.Click(Starts.Centre(Tutorial.WelcomeAgainName));
        starts.Click(Starts.Centre(Tutorial.ButtonName));
        Assert.Equal(1, starts.ReadPrefs().GetInt(Welcome.posingShowWelcome));

        starts.Start();
        Assert.True(Starts.Control<RectTransform>(PosingInterface.WelcomePaneName).gameObject.activeSelf);
    }
}
