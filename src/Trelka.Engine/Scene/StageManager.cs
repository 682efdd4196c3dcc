namespace Trelka.Engine;

/// <summary>The stages a program has, by index, and loading them.</summary>
public static class StageManager
{
    /// <summary>Registers the code that builds stage <paramref name="index"/>.</summary>
    public static void Register(int index, string name, Action<Stage> build) => Runtime.Current.RegisterStage(index, name, build);

    /// <summary>
    /// Loads a stage: inside a frame the switch happens after the frame's deferred destroys;
    /// outside a frame, at once. Every object not kept across loads is destroyed.
    /// </summary>
    public static void Load(int index) => Runtime.Current.RequestStageLoad(index);

    public static Stage Active => Runtime.Current.ActiveStage;

    public static int ActiveIndex => Runtime.Current.ActiveStage.buildIndex;
}
