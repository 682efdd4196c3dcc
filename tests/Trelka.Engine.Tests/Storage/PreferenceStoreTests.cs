/*
 * Checks that PreferenceStore keeps strings, ints and floats by key and carries them over a
 * restart through prefs.json. A restart is played by saving one store and constructing a second on
 * the same folder, because values reach the file through Save and are read back by a new instance.
 * Other tests fix the layout of the file, the rule that a key has a single kind, and what happens
 * when the file is missing or cannot be read.
 */
namespace Trelka.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so each
    /// test starts with an empty folder and leaves none behind.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Only a path: the folder itself is not created here. Tests that write the file by hand create
    /// it first, the others leave that to the store.
    /// </summary>
    private string Config => folder["config"];

    private string PrefsFile => Path.Combine(Config, "prefs.json");

    [Fact]
    public void Preferences_survive_a_restart()
    {
        var store = new PreferenceStore(Config);
        store.SetString("name", "Ольга \"Q\"");
        store.SetInt("count", -7);
        store.SetInt("big", int.MaxValue);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("tiny", 1e-8f);
        store.SetFloat("max", float.MaxValue);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("minusInf", float.NegativeInfinity);
        store.Save();

        // Shares nothing with the first store but the folder, so the values below must come from
        // the file.
        var again = new PreferenceStore(Config);

        Assert.Null(again.LoadError);
        Assert.Equal("Ольга \"Q\"", again.GetString("name"));
        Assert.Equal(-7, again.GetInt("count"));
        Assert.Equal(int.MaxValue, again.GetInt("big"));
        // Bits are compared so that a float that lost precision on its way through text would
        // fail.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(again.GetFloat("tenth")));
        Assert.Equal(BitConverter.SingleToInt32Bits(1e-8f), BitConverter.SingleToInt32Bits(again.GetFloat("tiny")));
        Assert.Equal(float.MaxValue, again.GetFloat("max"));
        // NaN is not equal to itself under ==, so it is asked for with IsNaN.
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("minusInf"));
    }

    [Fact]
    public void File_holds_one_section_per_kind_with_keys_in_ordinal_order()
    {
        // The keys go in out of order: a float first, and "b" before "B". The file must still list
        // strings, ints, floats, and put "B" (code 66) before "b" (code 98), whatever the order of
        // the calls or the culture.
        var store = new PreferenceStore(Config);
        store.SetFloat("volume", 0.5f);
        store.SetString("b", "x");
        store.SetString("B", "y");
        store.SetInt("count", 3);
        store.Save();

        string expected = string.Join("\n",
            "{",
            "    \"strings\": {",
            "        \"B\": \"y\",",
            "        \"b\": \"x\"",
            "    },",
            "    \"ints\": {",
            "        \"count\": 3",
            "    },",
            "    \"floats\": {",
            "        \"volume\": 0.5",
            "    }",
            "}").ReplaceLineEndings();
        Assert.Equal(expected, File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void A_key_has_one_kind_and_other_kinds_read_as_the_default()
    {
        var store = new PreferenceStore(Config);
        store.SetInt("k", 4);

        Assert.True(store.HasKey("k"));
        Assert.Equal(4, store.GetInt("k", 1));
        // Asking with another kind does not convert the 4; the caller's default comes back as if
        // the key were absent.
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("none", store.GetString("k", "none"));

        // Setting the key as a string drops its int value, so the same name cannot sit in two
        // sections of the file.
        store.SetString("k", "text");

        Assert.Equal(1, store.GetInt("k", 1));
        Assert.Equal("text", store.GetString("k", "none"));
        store.Save();
        var again = new PreferenceStore(Config);
        Assert.Equal("text", again.GetString("k"));
        // With no default passed, GetInt gives 0, which shows that the old 4 was not saved next to
        // the text.
        Assert.Equal(0, again.GetInt("k"));
    }

    [Fact]
    public void Missing_keys_give_the_default()
    {
        var store = new PreferenceStore(Config);

        Assert.False(store.HasKey("absent"));
        Assert.Equal("d", store.GetString("absent", "d"));
        Assert.Equal(12, store.GetInt("absent", 12));
        Assert.Equal(2.5f, store.GetFloat("absent", 2.5f));
        Assert.Equal("", store.GetString("absent"));
        // A file that does not exist yet is a normal first start, not a load error.
        Assert.Null(store.LoadError);
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_restart()
    {
        var store = new PreferenceStore(Config);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Save();

        // Deletes from a store that loaded the keys from the file, so Save must write the file
        // without "a" instead of merging into what is there.
        var second = new PreferenceStore(Config);
        second.DeleteKey("a");
        second.Save();
        var third = new PreferenceStore(Config);

        Assert.False(third.HasKey("a"));
        Assert.Equal(2, third.GetInt("b"));

        third.DeleteAll();
        // DeleteAll takes effect in memory at once; the Save after it carries that to the file.
        Assert.False(third.HasKey("b"));
        third.Save();
        var fourth = new PreferenceStore(Config);
        Assert.False(fourth.HasKey("b"));
        Assert.False(fourth.HasKey("c"));
    }

    /// <summary>
    /// Broken syntax, wrong root, wrong section type and wrong value types must all end the same
    /// way. In the third case a valid "a" comes before the bad string, so a load that fails midway
    /// must keep nothing it has read.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"ints\": {\"a\": 1}, \"strings\": {\"s\": 2}}")]
    [InlineData("{\"floats\": {\"f\": \"wide\"}}")]
    [InlineData("{\"strings\": []}")]
    [InlineData("{\"ints\": {\"a\": 1}")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_corrupt_file_loads_as_empty_with_a_load_error_and_is_replaced_on_save(string content)
    {
        // The store has not run yet, so the test has to make the folder before it can plant the
        // file.
        Directory.CreateDirectory(Config);
        File.WriteAllText(PrefsFile, content);

        var store = new PreferenceStore(Config);

        Assert.NotNull(store.LoadError);
        Assert.Contains("prefs.json", store.LoadError);
        Assert.False(store.HasKey("a"));

        store.SetInt("a", 5);
        store.Save();
        var again = new PreferenceStore(Config);
        // The save replaced the unreadable content, so the next load reports no error.
        Assert.Null(again.LoadError);
        Assert.Equal(5, again.GetInt("a"));
    }

    [Fact]
    public void Unknown_sections_are_skipped_and_a_hand_edit_with_a_byte_order_mark_loads()
    {
        Directory.CreateDirectory(Config);
        File.WriteAllText(PrefsFile, "\uFEFF{\"later\": {\"x\": [1, {\"y\": 2}]}, \"ints\": {\"a\": 9}}");

        var store = new PreferenceStore(Config);

        Assert.Null(store.LoadError);
        Assert.Equal(9, store.GetInt("a"));
    }
}
