namespace Trelka.Engine;

/// <summary>The running program: version, frame rate, quitting and its folders.</summary>
public static class Application
{
    /// <summary>The program's version string; set once by the program at start.</summary>
    public static string version
    {
        get => Runtime.Current.Version;
        set => Runtime.Current.Version = value;
    }

    /// <summary>Frames per second the host paces to; 0 or less means as fast as it can.</summary>
    public static int targetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }

    /// <summary>Keeps the display from sleeping while set (a device service carries it out).</summary>
    public static bool keepScreenAwake
    {
        get => Runtime.Current.KeepScreenAwake;
        set => Runtime.Current.KeepScreenAwake = value;
    }

    public static bool isQuitting => Runtime.Current.IsQuitting;

    public static bool isFocused => Runtime.Current.IsFocused;

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;

    public static string persistentDataPath => AppFolders.Data;

    public static string temporaryCachePath => AppFolders.Cache;
}
