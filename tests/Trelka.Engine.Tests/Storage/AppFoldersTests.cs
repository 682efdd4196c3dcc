/*
 * Checks where AppFolders places the program's data, cache, config, pictures and documents.
 * TRELKA_HOME comes first and moves all five; without it the XDG variables decide the first three,
 * and user-dirs.dirs in the config home decides the last two, with defaults under HOME. The
 * environment belongs to the whole process, so each test starts from cleared variables with HOME
 * in a temporary folder, and Dispose puts the old values back. The shared collection keeps these
 * tests from running beside others in it.
 */
namespace Trelka.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class AppFoldersTests : IDisposable
{
    /// <summary>
    /// Every variable that a test here sets must be listed, or its value would stay behind after
    /// the test.
    /// </summary>
    private static readonly string[] Variables = ["TRELKA_HOME", "HOME", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME"];

    private readonly Dictionary<string, string?> saved = [];
    private readonly TempFolder folder = new();

    public AppFoldersTests()
    {
        foreach (string name in Variables)
        {
            // Saved before it is cleared; null records that the variable was not set.
            saved[name] = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, null);
        }
        // Has to follow the loop, which clears HOME too.
        Environment.SetEnvironmentVariable("HOME", folder["home"]);
    }

    public void Dispose()
    {
        // Setting null removes a variable, so those that were unset before are unset again.
        foreach ((string name, string? value) in saved)
            Environment.SetEnvironmentVariable(name, value);
        folder.Dispose();
    }

    private string Home(string relative) => Path.Combine(folder["home"], relative);

    /// <summary>
    /// Writes to the default config folder, which is the one read as long as XDG_CONFIG_HOME is
    /// unset.
    /// </summary>
    private void UserDirs(params string[] lines)
    {
        Directory.CreateDirectory(Home(".config"));
        File.WriteAllLines(Home(".config/user-dirs.dirs"), lines);
    }

    [Fact]
    public void Trelka_home_moves_every_folder_under_it_and_is_read_each_time()
    {
        // Set as well, to show that TRELKA_HOME wins over it.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder["xdg-data"]);
        Environment.SetEnvironmentVariable("TRELKA_HOME", folder["first"]);
        Assert.Equal(folder["first/data"], AppFolders.Data);

        // Changed with no reset in between, so a value remembered from the first read would fail
        // the checks below.
        Environment.SetEnvironmentVariable("TRELKA_HOME", folder["second"]);

        Assert.Equal(folder["second/data"], AppFolders.Data);
        Assert.Equal(folder["second/cache"], AppFolders.Cache);
        Assert.Equal(folder["second/config"], AppFolders.Config);
        Assert.Equal(folder["second/Pictures"], AppFolders.Pictures);
        Assert.Equal(folder["second/Documents"], AppFolders.Documents);
        // Asking for a path must not create the folder.
        Assert.False(Directory.Exists(folder["second"]));
    }

    [Fact]
    public void Xdg_base_folders_are_used_when_set()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/d");
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/srv/c");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/srv/f");

        // The program's name is added below an XDG base, which other programs share; under
        // TRELKA_HOME the folders have no such level.
        Assert.Equal("/srv/d/Trelka", AppFolders.Data);
        Assert.Equal("/srv/c/Trelka", AppFolders.Cache);
        Assert.Equal("/srv/f/Trelka", AppFolders.Config);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/path")]
    public void Unset_empty_or_relative_xdg_values_fall_back_to_the_home_defaults(string? value)
    {
        // An empty TRELKA_HOME must count as unset, or the paths would not start at the home
        // folder.
        Environment.SetEnvironmentVariable("TRELKA_HOME", "");
        foreach (string name in new[] { "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME" })
            Environment.SetEnvironmentVariable(name, value);

        Assert.Equal(Home(".local/share/Trelka"), AppFolders.Data);
        Assert.Equal(Home(".cache/Trelka"), AppFolders.Cache);
        Assert.Equal(Home(".config/Trelka"), AppFolders.Config);
        Assert.Equal(Home("Pictures"), AppFolders.Pictures);
        Assert.Equal(Home("Documents"), AppFolders.Documents);
    }

    [Fact]
    public void User_dirs_file_names_the_pictures_and_documents_folders()
    {
        UserDirs(
            "# written by the desktop",
            "XDG_DESKTOP_DIR=\"$HOME/Desktop\"",
            "XDG_PICTURES_DIR=\"$HOME/Bilder\"",
            "XDG_DOCUMENTS_DIR=\"/mnt/share/docs/\"");

        // $HOME is expanded, the comment and the desktop entry are passed over, and the closing
        // slash of the documents path is dropped.
        Assert.Equal(Home("Bilder"), AppFolders.Pictures);
        Assert.Equal("/mnt/share/docs", AppFolders.Documents);
    }

    [Fact]
    public void User_dirs_file_is_read_from_the_xdg_config_home()
    {
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", folder["cfg"]);
        Directory.CreateDirectory(folder["cfg"]);
        File.WriteAllLines(folder["cfg/user-dirs.dirs"], ["XDG_PICTURES_DIR=\"$HOME/Fotos\""]);

        Assert.Equal(Home("Fotos"), AppFolders.Pictures);
    }

    /// <summary>
    /// A value that is just the home folder, with or without a slash, means the entry is switched
    /// off, so pictures do not land loose in HOME. The last case has a file without a pictures
    /// entry, which gives the same default.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"")]
    [InlineData("XDG_PICTURES_DIR=\"\"")]
    [InlineData("XDG_PICTURES_DIR=\"pics\"")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Docs\"")]
    public void Switched_off_empty_relative_or_absent_user_dirs_give_the_default(string line)
    {
        UserDirs(line);

        Assert.Equal(Home("Pictures"), AppFolders.Pictures);
    }

    [Fact]
    public void A_nul_in_the_pictures_setting_gives_the_default_folder_and_a_warning()
    {
        UserDirs("XDG_PICTURES_DIR=\"$HOME/Bil\0der\"", "XDG_DOCUMENTS_DIR=\"$HOME/Docs\"");
        // Emptied so that the warning found below can only come from the reads that follow.
        Log.Clear();

        string pictures = AppFolders.Pictures;

        Assert.Equal(Home("Pictures"), pictures);
        // One damaged entry does not spoil the rest of the file: documents still come from their
        // own line.
        Assert.Equal(Home("Docs"), AppFolders.Documents);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("XDG_PICTURES_DIR") && l.Text.Contains(Home("Pictures")));
        // The folder a save goes to can be made.
        Directory.CreateDirectory(pictures);
    }

    [Fact]
    public void Damaged_user_dirs_files_always_give_a_usable_folder()
    {
        string good = "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\nXDG_DOCUMENTS_DIR=\"/mnt/share/docs/\"\n";
        var mutator = new Trelka.Fuzz.Mutator(4106);
        Directory.CreateDirectory(Home(".config"));
        for (int n = 0; n < 200; n++)
        {
            // Written as bytes, since damaged text need not be valid UTF-8 any more.
            File.WriteAllBytes(Home(".config/user-dirs.dirs"), mutator.Bytes(System.Text.Encoding.UTF8.GetBytes(good)));
            string? pictures = null, documents = null;
            Trelka.Fuzz.Bounded.Expect($"case {n}", () => (pictures, documents) = (AppFolders.Pictures, AppFolders.Documents));
            // The loop variable hides the field of the same name.
            foreach (string folder in new[] { pictures!, documents! })
            {
                // Damage may leave a different but valid path, so no exact folder is expected,
                // only a rooted one without a NUL.
                Assert.True(Path.IsPathRooted(folder), folder);
                Assert.DoesNotContain('\0', folder);
            }
        }
    }
}
