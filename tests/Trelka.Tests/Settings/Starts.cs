using System.Numerics;
using Trelka.Engine;
using Trelka.Settings;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Settings;

/// <summary>
/// Program starts that share one data and preferences folder, one host lifetime at a time, as a user
/// quits and starts again. Each start is the posing stage stepped headless with scripted input.
/// </summary>
public sealed class Starts : IDisposable
{
    private readonly string? previousHome;

    public Starts()
    {
        previousHome = System.Environment.GetEnvironmentVariable("TRELKA_HOME");
        Home = Path.Combine(Path.GetTempPath(), "trelka-settings-" + Guid.NewGuid().ToString("N"));
        System.Environment.SetEnvironmentVariable("TRELKA_HOME", Home);
        Log.Written += Heard;
    }

    public string Home { get; }

    public string Data => Path.Combine(Home, "data");

    public string StatusFile => Path.Combine(Data, ProgressAndAchievement.StatusFileName);

    public string PrefsFile => Path.Combine(Home, "config", PreferenceStore.FileName);

    public HeadlessHost? Host { get; private set; }

    public ScriptedInput Input => Host!.Input;

    /// <summary>Log lines written since the current start began.</summary>
    public List<string> Said
    {
        get
        {
            lock (said)
                return new List<string>(said);
        }
    }

    private readonly List<string> said = new();

    private void Heard(LogLine line)
    {
        lock (said)
            said.Add(line.Text);
    }

    /// <summary>Starts the program: a fresh runtime on the posing stage, one frame run.</summary>
    public HeadlessHost Start(string? version = null)
    {
        if (Host is not null)
            Quit();
        lock (said)
            said.Clear();
        Host = StageRun.Open(beforeBuild: () =>
        {
            if (version is not null)
                Application.version = version;
        });
        return Host;
    }

    /// <summary>Ends the running program as closing the window does.</summary>
    public void Quit()
    {
        Host?.Runtime.Quit();
        Trelka.Scenes.SceneFileJobs.Flush();
        Host = null;
    }

    public static ProgressAndAchievement Status => EngineObject.FindFirstObjectByType<ProgressAndAchievement>()!;

    /// <summary>A control by its object's name, also inside a panel that is not out.</summary>
    public static T Control<T>(string name) where T : Component =>
        EngineObject.FindObjectsByType<T>(true).Single(c => c.gameObject.name == name);

    public static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    public void Click(Vector2 at)
    {
        Input.MoveMouse(at);
        Host!.Step();
        Input.Press();
        Host.Step();
        Input.Release();
        Host.Step();
    }

    /// <summary>Opens a side panel with a click on its button and waits for it to come out.</summary>
    public void OpenPanel(string button)
    {
        Click(Centre(button));
        Host!.StepSeconds(1.1f);
    }

    public void WriteStatus(string json) => WriteStatusBytes(NrbfString.Write(json));

    public void WriteStatusBytes(byte[] bytes)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllBytes(StatusFile, bytes);
    }

    public void WritePrefs(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, text);
    }

    /// <summary>The status file as the program wrote it.</summary>
    public TrelkaStatus ReadStatus() => TrelkaStatus.FromJson(NrbfString.Read(File.ReadAllBytes(StatusFile)));

    /// <summary>The preferences file as the program wrote it, read by a store of its own.</summary>
    public PreferenceStore ReadPrefs()
    {
        var store = new PreferenceStore(Path.GetDirectoryName(PrefsFile)!);
        Assert.Null(store.LoadError);
        return store;
    }

    public void Dispose()
    {
        Log.Written -= Heard;
        if (Host is not null)
            Quit();
        System.Environment.SetEnvironmentVariable("TRELKA_HOME", previousHome);
        try
        {
            if (Directory.Exists(Home))
                Directory.Delete(Home, true);
        }
        catch (IOException)
        {
        }
    }
}
