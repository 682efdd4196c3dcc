/*
 * Turns each lifecycle callback into an entry of the form label.Name in a list, so a test can hand
 * one list to several recorders and check the order of calls across them.
 */
namespace Trelka.Engine.Tests.Scene;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
public class Recorder : Component, IUpdate, ILateUpdate, IEndOfFrame
{
    /// <summary>
    /// Swapped for the test's own list in the AddComponent callback, as the label is.
    /// </summary>
    public List<string> journal = new();
    public string label = "";

    private void Note(string what) => journal.Add($"{label}.{what}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    public void Update() => Note("Update");

    public void LateUpdate() => Note("LateUpdate");

    public void EndOfFrame() => Note("EndOfFrame");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Written as Quit, not under the method's name.
    /// </summary>
    protected override void OnApplicationQuit() => Note("Quit");

    protected override void OnApplicationFocus(bool hasFocus) => Note(hasFocus ? "Focus" : "Blur");
}

public sealed class FirstRecorder : Recorder
{
}

public sealed class SecondRecorder : Recorder
{
}
