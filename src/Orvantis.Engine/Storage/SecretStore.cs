using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Orvantis.Engine.App;

namespace Orvantis.Engine.Storage;

/// <summary>
/// Small named secrets (the session key), one file each in the "secrets" folder of the data folder.
/// Elsewhere than on Windows a file is created readable and writable by its user only (0600, in a
/// 0700 folder) and is never visible to others, not even while it is written. On Windows the bytes
/// are protected for the current user (DPAPI). Values are never logged and never go near the
/// preference file.
/// </summary>
public sealed partial class SecretStore
{
    private const UnixFileMode FileMode0600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode0700 = FileMode0600 | UnixFileMode.UserExecute;
    private const UnixFileMode GroupAndOthers = (UnixFileMode)0b000_111_111;

    public SecretStore(string dataFolder)
    {
        Folder = Path.Combine(dataFolder, "secrets");
    }

    /// <summary>The folder the secret files live in.</summary>
    public string Folder { get; }

    /// <summary>The secret's value, or null when none is stored or it can't be read.</summary>
    public string? Get(string name)
    {
        string path = PathOf(name);
        try
        {
            if (!File.Exists(path)) return null;
            byte[] bytes = File.ReadAllBytes(path);
            if (OperatingSystem.IsWindows())
                bytes = ProtectedData.Unprotect(bytes, null, DataProtectionScope.CurrentUser);
            else
                Tighten(path);
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Warn($"secret \"{name}\" unreadable: {e.GetType().Name}");
            return null;
        }
    }

    /// <summary>Stores the value, replacing the file atomically. Throws when it can't be written.</summary>
    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        string path = PathOf(name);
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        string temp = path + ".tmp";
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Folder);
            bytes = ProtectedData.Protect(bytes, null, DataProtectionScope.CurrentUser);
            File.WriteAllBytes(temp, bytes);
        }
        else
        {
            Directory.CreateDirectory(Folder, FolderMode0700);
            Tighten(Folder, FolderMode0700);
            // A stale temporary file would keep its own mode: start from none, created 0600.
            File.Delete(temp);
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                UnixCreateMode = FileMode0600,
            };
            using (var file = new FileStream(temp, options))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Forgets the secret; nothing happens when none is stored.</summary>
    public void Delete(string name)
    {
        string path = PathOf(name);
        if (Directory.Exists(Folder)) File.Delete(path);
    }

    private string PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!NamePattern().IsMatch(name))
            throw new ArgumentException("a secret's name is letters, digits, '_' and '-'", nameof(name));
        return Path.Combine(Folder, name);
    }

    // A file someone loosened by hand is closed again before its secret is used.
    private static void Tighten(string path, UnixFileMode wanted = FileMode0600)
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(path) & GroupAndOthers) != 0) File.SetUnixFileMode(path, wanted);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,100}$")]
    private static partial Regex NamePattern();
}
