using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>The quick-message panel: closes at the next touch or mouse press, or when its time runs out.</summary>
public class DeactiveOnTouchOrAfterSeconds : Component, IUpdate
{
    public float duration = 3f;
    public float timer;
    public Text? title;
    public Text? body;

    private bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce)
            return;
        enabledOnce = true;
        timer = duration;
    }

    public void Update()
    {
        bool touchBegan = Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
        bool press = touchBegan || Input.GetMouseButtonDown(0);
        timer -= Time.deltaTime;
        if (press || timer <= 0f)
            Close();
    }

    /// <summary>Closes the panel; the next showing counts down from <see cref="duration"/> again.</summary>
    public void Close()
    {
        timer = duration;
        gameObject.SetActive(false);
    }
}
