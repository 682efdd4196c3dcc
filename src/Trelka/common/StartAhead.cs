namespace Trelka;

/// <summary>
/// What the program starts making on worker threads before its window opens, so the first frame
/// finds it made: the content behind the first mannequin, the props and pose pictures, and the
/// autosave the posing stage offers. Whoever needs a piece first still gets it, made or waited for.
/// </summary>
public static class StartAhead
{
    public static void Begin()
    {
        Content.ContentLibrary.Prepare();
        Settings.AutoSaveReadAhead.Start();
    }
}
