/*
 * Exercises SecretStore over a temporary folder: secrets are written, read back, replaced and
 * deleted, bad names are refused, and on Unix the file's mode is inspected directly. xUnit creates
 * a new instance of the class for each test case, so no stored secret passes from one case to
 * another through _dir. Dispose then releases the folder object.
 */
using Orvantis.Engine.Storage;

namespace Orvantis.Engine.Tests;

public class SecretStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_secret_is_kept_until_deleted()
    {
        var store = new SecretStore(_dir.Path);
        Assert.Null(store.Get("session_key"));
        store.Delete("session_key"); // nothing stored: no error

        store.Set("session_key", "ключ-123");
        // Reading through a second store proves the value reached the disk and is not merely held
        // by the first instance.
        Assert.Equal("ключ-123", new SecretStore(_dir.Path).Get("session_key"));
        store.Set("session_key", "второй");
        Assert.Equal("второй", store.Get("session_key"));

        store.Delete("session_key");
        Assert.Null(store.Get("session_key"));
    }

    [Fact]
    public void On_Linux_the_file_is_0600_in_a_0700_folder_even_after_someone_loosened_it()
    {
        // Unix modes don't exist on Windows, so there the test returns early and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var store = new SecretStore(_dir.Path);
        store.Set("session_key", "k");
        string file = Path.Combine(store.Folder, "session_key");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(store.Folder));
        Assert.Equal("k", File.ReadAllText(file));

        // Octal 644 lets group and others read. Get must still return the value and also put the
        // mode back to 600.
        File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        Assert.Equal("k", store.Get("session_key"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../prefs")]
    [InlineData("a/b")]
    [InlineData("ключ")]
    public void Names_that_are_not_plain_words_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => new SecretStore(_dir.Path).Set(name, "v"));
    }
}
