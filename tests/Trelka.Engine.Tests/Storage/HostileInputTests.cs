/*
 * Drives PreferenceStore and PlainJson with fixture files, short handwritten JSON and seeded
 * mutations of valid text. StoreFrom puts the bytes where the store looks and constructs it, so
 * loading and its failure both happen in the constructor and show in LoadError. Calls that might
 * hang run through Bounded, which is also told which exception type a case may end in. The
 * named-pipe test covers ImageCodec, FolderBound and RegularFile as well, since they open files
 * too.
 */
using System.Numerics;
using System.Text;
using Trelka.Fuzz;

namespace Trelka.Engine.Tests.Storage;

/// <summary>
/// The preference store and the plain-record reader on files made to break them: each ends in its
/// documented failure (the store starts empty and says why; the reader throws FormatException), never
/// in another exception, a hang, or a value that did not fit.
/// </summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static byte[] Fixture(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-inputs", name));

    /// <summary>
    /// Overwrites the preferences file on each call, so a loop can reuse the same folder. The store
    /// is built inside Bounded because the constructor does the reading.
    /// </summary>
    private PreferenceStore StoreFrom(byte[] file)
    {
        Directory.CreateDirectory(folder.Path);
        File.WriteAllBytes(folder[PreferenceStore.FileName], file);
        PreferenceStore? store = null;
        Bounded.Expect("reading the preferences", () => store = new PreferenceStore(folder.Path));
        return store!;
    }

    [Theory]
    [InlineData("prefs-invalid-utf8.json")]
    [InlineData("prefs-lone-surrogate-key.json")]
    [InlineData("prefs-lone-surrogate-value.json")]
    [InlineData("prefs-lone-surrogate-float.json")]
    [InlineData("prefs-overflow-reads-infinity.json")]
    public void A_damaged_preferences_file_leaves_the_store_empty_with_the_reason(string fixture)
    {
        PreferenceStore store = StoreFrom(Fixture(fixture));

        Assert.NotNull(store.LoadError);
        // The reason has to name the file, so that whoever reads the message can find it.
        Assert.Contains(store.FilePath, store.LoadError);
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("x"));
    }

    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("1e400")]
    public void A_float_too_large_for_its_kind_is_not_read_as_infinity(string number)
    {
        // float.MaxValue is about 3.4e38, so 1e39 fits a double but not a float, while 1e400
        // overflows both.
        PreferenceStore store = StoreFrom(Encoding.UTF8.GetBytes("{\"floats\":{\"a\":" + number + ",\"b\":0.5}}"));

        Assert.NotNull(store.LoadError);
        // "b" is valid by itself; its absence shows that one bad number discards the whole file,
        // not just its own entry.
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void The_stores_own_words_for_the_infinities_still_read_back()
    {
        // The quoted word is accepted as infinity although an overflowing number is not, and
        // 3.4028235e38 sits exactly on the largest finite float.
        PreferenceStore store = StoreFrom("{\"floats\":{\"a\":\"Infinity\",\"b\":3.4028235e38}}"u8.ToArray());

        Assert.Null(store.LoadError);
        Assert.Equal(float.PositiveInfinity, store.GetFloat("a"));
        Assert.Equal(float.MaxValue, store.GetFloat("b"));
    }

    private sealed class NamedRecord
    {
        public string storedMannequinName = "";
        public int storedMannequinNumber;
        public Vector3 scale;
    }

    [Fact]
    public void A_lone_surrogate_in_a_member_name_is_a_format_error_and_changes_nothing()
    {
        string json = Encoding.UTF8.GetString(Fixture("plainjson-overwrite-lone-surrogate-key.json"));
        var target = new NamedRecord { storedMannequinName = "kept" };

        Bounded.Expect("overwriting a record", () => Assert.Throws<FormatException>(() => PlainJson.FromJsonOverwrite(json, target)));
        Bounded.Expect("reading a record", () => Assert.Throws<FormatException>(() => PlainJson.FromJson<NamedRecord>(json)));
        // The refusal must come before any field is assigned, or the caller would be left with a
        // half-overwritten record.
        Assert.Equal("kept", target.storedMannequinName);
    }

    [Fact]
    public void A_lone_surrogate_in_a_string_value_is_refused_as_before()
    {
        string json = Encoding.UTF8.GetString(Fixture("no-fault-controls/plainjson-overwrite-lone-surrogate-value.json"));
        var target = new NamedRecord { storedMannequinName = "kept" };

        Assert.Throws<FormatException>(() => PlainJson.FromJsonOverwrite(json, target));
        Assert.Throws<FormatException>(() => PlainJson.FromJson<NamedRecord>(json));
        Assert.Equal("kept", target.storedMannequinName);
    }

    /// <summary>
    /// Returns false when mkfifo cannot be started or fails, which lets the test skip on such
    /// systems.
    /// </summary>
    private static bool MakePipe(string path)
    {
        try
        {
            using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false });
            mkfifo!.WaitForExit();
            return mkfifo.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [SkippableFact]
    public void A_named_pipe_where_a_file_is_expected_is_refused_at_once()
    {
        Directory.CreateDirectory(folder.Path);
        // The operating system is checked first, so mkfifo is started on Linux only.
        Skip.IfNot(OperatingSystem.IsLinux() && MakePipe(folder[PreferenceStore.FileName]), "needs mkfifo");

        // Opening a pipe for reading normally blocks until a writer appears, and none ever does
        // here; each reader must therefore recognise the pipe without waiting on it.
        Bounded.Expect("reading a picture from a pipe", () => Assert.Null(ImageCodec.ReadFile(folder[PreferenceStore.FileName])));
        Bounded.Expect("reading a record from a pipe", () => Assert.Null(FolderBound.ReadText(folder.Path, folder[PreferenceStore.FileName], 1000)));
        Bounded.Expect("reading preferences from a pipe", () => Assert.NotNull(new PreferenceStore(folder.Path).LoadError));
        Bounded.Expect("opening a pipe", () => Assert.Throws<IOException>(() => RegularFile.OpenRead(folder[PreferenceStore.FileName])));
    }

    [Fact]
    public void Damaged_preferences_files_never_hang_or_throw()
    {
        // Saved in a subfolder, away from the file that StoreFrom keeps replacing. NaN is included
        // because JSON numbers cannot express it.
        var good = new PreferenceStore(folder["good"]);
        good.SetString("preferredHand", "right");
        good.SetInt("graphics", 2);
        good.SetFloat("zoomSens", 0.5f);
        good.SetFloat("camSens", float.NaN);
        good.Save();
        string text = File.ReadAllText(good.FilePath);

        var mutator = new Mutator(5107);
        int refused = 0;
        for (int n = 0; n < 300; n++)
        {
            // Even cases damage the text and encode it again, so they stay valid UTF-8; odd cases
            // damage the raw bytes and can break the encoding as well.
            byte[] file = n % 2 == 0 ? Encoding.UTF8.GetBytes(mutator.Text(text)) : mutator.Bytes(Encoding.UTF8.GetBytes(text));
            PreferenceStore store = StoreFrom(file);
            if (store.LoadError != null)
            {
                refused++;
                // A refused file must leave none of the saved keys behind, even those that stood
                // before the damage.
                Assert.False(store.HasKey("preferredHand") || store.HasKey("graphics") || store.HasKey("zoomSens"));
            }
        }
        // At least one case must be refused and one accepted; otherwise the mutations are too weak
        // or too destructive to test anything.
        Assert.InRange(refused, 1, 299);
    }

    [Fact]
    public void Damaged_records_never_hang_or_throw_anything_but_a_format_error()
    {
        var good = new NamedRecord { storedMannequinName = "Adam", storedMannequinNumber = 3, scale = new Vector3(1, 2, 3) };
        string text = PlainJson.ToJson(good, indented: true);

        var mutator = new Mutator(1104);
        int read = 0;
        for (int n = 0; n < 300; n++)
        {
            string json = mutator.Text(text);
            Bounded.Expect($"reading case {n}", () =>
            {
                PlainJson.FromJson<NamedRecord>(json);
                // Reached only when the read returns; a FormatException skips it and is accepted
                // by Bounded as the permitted outcome.
                read++;
            }, typeof(FormatException));
            // A new target for each case keeps values from an earlier overwrite out of this one.
            var target = new NamedRecord();
            Bounded.Expect($"overwriting with case {n}", () => PlainJson.FromJsonOverwrite(json, target), typeof(FormatException));
        }
        Assert.InRange(read, 1, 299);
    }
}
