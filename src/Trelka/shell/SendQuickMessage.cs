using Trelka.Common;
using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// Sends a quick message: a titled panel that closes at the next touch or click or after its time.
/// Lives on the interface root "Canvas"; callers find it there or as the first one in the scene.
/// </summary>
public class SendQuickMessage : Component
{
    /// <summary>The time every caller in this system gives a quick message.</summary>
    public const float StandardSeconds = 7f;

    public DeactiveOnTouchOrAfterSeconds? panelQuickMessage;

    /// <summary>Shows the message; a message already shown is replaced and its countdown restarts.</summary>
    public void SendMessage(string title, string body, float duration)
    {
        var panel = panelQuickMessage;
        if (panel == null)
            return;
        panel.duration = duration;
        panel.timer = duration;
        panel.gameObject.SetActive(true);
        if (panel.title != null)
            panel.title.text = title;
        if (panel.body != null)
            panel.body.text = body;
    }

    /// <summary>The stage's quick-message sender: the one on "Canvas", else the first in the scene.</summary>
    public static SendQuickMessage? Find() =>
        StageObjects.Find("Canvas")?.GetComponent<SendQuickMessage>() ?? FindFirstObjectByType<SendQuickMessage>(true);
}
