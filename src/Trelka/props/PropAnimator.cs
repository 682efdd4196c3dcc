using Trelka.Engine;

namespace Trelka.Props;

/// <summary>
/// The animation of a flex prop: named clips that pose the prop's own parts at a normalised time.
/// With its speed at 0 (as props set it) a clip never runs by itself; it only shows the time it is
/// told to play.
/// </summary>
public class PropAnimator : Component, IUpdate
{
    /// <summary>One clip: poses the parts under the prop's root at a time from 0 to 1.</summary>
    public sealed record Clip(string name, Action<Transform, float> pose);

    public List<Clip> clips = new();
    public string currentState = "";
    public float speed = 1f;
    public float normalizedTime;

    protected override void OnCloned(Component original) => clips = new List<Clip>(((PropAnimator)original).clips);

    /// <summary>Plays the state on layer 0 at the normalised time; an unknown state shows nothing new.</summary>
    public void Play(string stateName, int layer, float nTime)
    {
        var clip = clips.Find(c => c.name == stateName);
        if (clip is null || layer != 0 || !float.IsFinite(nTime))
            return;
        currentState = stateName;
        normalizedTime = Math.Clamp(nTime, 0f, 1f);
        clip.pose(transform, normalizedTime);
    }

    public void Update()
    {
        if (speed == 0f || clips.Count == 0)
            return;
        var clip = clips.Find(c => c.name == currentState) ?? clips[0];
        currentState = clip.name;
        normalizedTime = (normalizedTime + speed * Time.deltaTime) % 1f;
        clip.pose(transform, normalizedTime);
    }
}
