using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// Hides the hidable part of the interface after a few idle seconds while the auto-hide setting is
/// on, and brings it back as soon as the pointer is held. The picture export hides and shows it too.
/// </summary>
public class AutoHideUI : Component
{
    public float timer;
    public float waitTime = 3f;
    public SceneObject? hidableUIgrp;
    public Toggle? toggleAutoHide;
    public bool uiIsVisible = true;
    public SceneObject? welcomeGraphic;

    protected override void Start()
    {
        // Later: splash and welcome — the welcome pane is taken here, and the splash and the tutorial hold the count.
        uiIsVisible = true;
    }

    protected override void Update()
    {
        if (toggleAutoHide == null || !toggleAutoHide.isOn)
            return;
        if (welcomeGraphic == null || !welcomeGraphic.activeInHierarchy)
            timer += Time.deltaTime;
        else
            timer = 0f;
        if (timer >= waitTime && uiIsVisible)
            Hide();
        if (Input.GetMouseButton(0) || Input.touchCount > 0)
            Show();
    }

    public void Hide() => hidableUIgrp?.SetActive(false);

    public void Show()
    {
        timer = 0f;
        hidableUIgrp?.SetActive(true);
    }
}
