/*
 * Checks that PreferenceStore keeps typed values in a JSON file across restarts, saves late rather
 * than on each change, and survives bad files and failed writes. A restart is played by building a
 * second store on the same path, so what it returns can only have come from disk. Fill and
 * AssertFilled are the two halves of one round trip and must be changed together. Time is passed
 * to Tick as plain seconds, so the save delay is tested without waiting.
 */
using Orvantis.Engine.Storage;

namespace Orvantis.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder
    /// or a preferences file.
    /// </summary>
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Inside this class the name File means this path, which is why the static file methods are
    /// called through System.IO.File.
    /// </summary>
    private string File => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    private static void Fill(PreferenceStore p)
    {
        p.SetString("pid", "пилот-7");
        p.SetInt("gfx_fps", 60);
        p.SetFloat("окно_обзор_x", 12.25f);
        // JSON has no literal for NaN, so this value checks that the store has its own way to
        // carry it through the file.
        p.SetFloat("ui_nan", float.NaN);
        p.SetInt("gone", 1);
        p.DeleteKey("gone");
    }

    private static void AssertFilled(PreferenceStore p)
    {
        Assert.Equal("пилот-7", p.GetString("pid"));
        Assert.Equal(60, p.GetInt("gfx_fps"));
        Assert.Equal(12.25f, p.GetFloat("окно_обзор_x"));
        // The default is 1, so NaN can only come from the stored value and not from a missing key.
        Assert.True(float.IsNaN(p.GetFloat("ui_nan", 1)));
        Assert.False(p.HasKey("gone"));
    }

    [Fact]
    public void Values_survive_a_restart_after_Flush()
    {
        var first = new PreferenceStore(File);
        Fill(first);
        AssertFilled(first);
        first.Flush();
        Assert.False(first.HasUnsavedChanges);

        AssertFilled(new PreferenceStore(File));
        // A leftover .tmp file would mean the save had not ended with its rename.
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    [Fact]
    public void Tick_writes_about_a_second_after_the_first_change_and_not_before()
    {
        var store = new PreferenceStore(File);
        // A tick with nothing to save must not start the delay; if it did, the write would already
        // be due at 11.0.
        store.Tick(10.0);
        Fill(store);
        store.Tick(10.1); // the change is first seen here
        store.SetFloat("окно_обзор_x", 13f); // a drag keeps writing; the delay runs from the first change
        // Only 0.9 s have passed since the change was seen at 10.1; at 11.2 it is 1.1 s and the
        // write is due.
        store.Tick(11.0);
        Assert.False(System.IO.File.Exists(File));

        store.Tick(11.2);
        Assert.False(store.HasUnsavedChanges);
        var reopened = new PreferenceStore(File);
        Assert.Equal(13f, reopened.GetFloat("окно_обзор_x"));
        Assert.Equal("пилот-7", reopened.GetString("pid"));
    }

    [Fact]
    public void Each_key_keeps_its_kind_and_an_int_reads_as_a_float()
    {
        var store = new PreferenceStore(File);
        store.SetInt("n", 3);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "7");
        store.Flush();
        // Reopening makes the checks below depend on the kinds read back from the file, not on
        // those in memory.
        store = new PreferenceStore(File);

        Assert.Equal(3f, store.GetFloat("n", -1));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("d", store.GetString("n", "d"));
        Assert.Equal(-1f, store.GetFloat("s", -1));
        Assert.Equal(-1, store.GetInt("missing", -1));

        // Writing a key with another kind replaces the old value, so the int 3 must not remain
        // readable beside the text.
        store.SetString("n", "now text");
        Assert.Equal(-1, store.GetInt("n", -1));
        Assert.Equal("now text", store.GetString("n"));
    }

    [Fact]
    public void Setting_the_same_value_again_leaves_nothing_to_save()
    {
        var store = new PreferenceStore(File);
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        Assert.False(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void An_unreadable_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        System.IO.File.WriteAllText(File, content);
        using var log = new LogCapture();

        var store = new PreferenceStore(File);

        Assert.False(store.HasKey("pid"));
        Assert.False(System.IO.File.Exists(File));
        // The set-aside name has a varying ending, so it is found by pattern; Single also proves
        // that just one copy was made.
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.broken-*"));
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.StartsWith("warn preferences unreadable") && l.Contains(aside));

        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(File).GetInt("a"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_kept_for_later()
    {
        string blocked = _dir.File("taken");
        Directory.CreateDirectory(blocked); // a folder where the file should go: the rename fails
        using var log = new LogCapture();
        var store = new PreferenceStore(blocked);
        store.SetInt("a", 1);

        store.Flush();

        // The change stays marked as unsaved, so a later save can try again.
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(log.Lines, l => l.StartsWith("warn preferences not saved"));
    }
}
