using Orvantis.Engine.Net;

namespace Orvantis.Engine.Packs;

/// <summary>The end of one pack load: the opened pack, or the reason there is none.</summary>
public sealed record PackLoad(ArtPack? Pack, string Error, bool FromCache, bool Downloaded)
{
    public bool Ok => Pack is not null;
}

/// <summary>
/// Packs kept on disk by version: <c>&lt;data&gt;/looks/&lt;platform&gt;/&lt;key&gt;/&lt;version&gt;.pack</c>. A pack is
/// downloaded only when the version asked for is not on disk; the download goes to a temporary file that is
/// renamed when whole, a kept file that no longer opens is deleted and fetched once more, and once a version
/// is in use the other versions of that key are removed. Keys come from the server, so only plain file names
/// are used as folder names; anything else is refused before any request or file access.
/// </summary>
public sealed class PackCache
{
    public const string Extension = ".pack";

    public PackCache(string dataFolder, string platform)
    {
        if (!IsPlainKey(platform)) throw new ArgumentException("the platform folder must be a plain name", nameof(platform));
        Folder = Path.Combine(dataFolder, "looks", platform);
    }

    /// <summary>The platform's folder of kept packs.</summary>
    public string Folder { get; }

    /// <summary>A plain file name: letters, digits, "_", "." and "-" only, and neither "." nor "..".</summary>
    public static bool IsPlainKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key is "." or ".." || key.Length > 200) return false;
        foreach (char c in key)
            if (!char.IsLetterOrDigit(c) && c is not ('_' or '.' or '-')) return false;
        return true;
    }

    /// <summary>Where a version of a key is kept (the key must be plain).</summary>
    public string PathOf(string key, uint version) =>
        IsPlainKey(key) ? Path.Combine(Folder, key, version.ToString(System.Globalization.CultureInfo.InvariantCulture) + Extension)
            : throw new ArgumentException("not a plain file name", nameof(key));

    /// <summary>
    /// The pack of <paramref name="key"/> at <paramref name="version"/>: from disk when kept and readable,
    /// else downloaded from <paramref name="url"/>. Never throws; await it from a main-thread step.
    /// </summary>
    public async Task<PackLoad> LoadAsync(string url, string key, uint version, CancellationToken ct = default)
    {
        if (!IsPlainKey(key)) return new PackLoad(null, "ключ пакета не годится как имя файла", false, false);
        string path = PathOf(key, version);
        if (File.Exists(path))
        {
            var (kept, _) = await Task.Run(() => OpenFile(path)).ConfigureAwait(false);
            if (kept is not null)
            {
                RemoveOtherVersions(path);
                return new PackLoad(kept, "", true, false);
            }
            App.Log.Info($"пакет {key}: сохранённая копия не открывается, качаю заново");
            TryDelete(path);
        }
        HttpResult got = await HttpTransport.Download(url, path, ct: ct).Task.ConfigureAwait(false);
        if (!got.Ok) return new PackLoad(null, got.Error, false, true);
        var (pack, error) = await Task.Run(() => OpenFile(path)).ConfigureAwait(false);
        if (pack is null)
        {
            TryDelete(path);
            return new PackLoad(null, "пакет не открывается: " + error, false, true);
        }
        RemoveOtherVersions(path);
        return new PackLoad(pack, "", false, true);
    }

    private static (ArtPack?, string) OpenFile(string path)
    {
        try
        {
            return ArtPack.TryOpen(File.ReadAllBytes(path), out ArtPack? pack, out string error) ? (pack, "") : (null, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    private static void RemoveOtherVersions(string keep)
    {
        string folder = Path.GetDirectoryName(keep)!;
        try
        {
            foreach (string f in Directory.EnumerateFiles(folder, "*" + Extension))
                if (!string.Equals(Path.GetFullPath(f), Path.GetFullPath(keep), StringComparison.Ordinal)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed only keeps old versions around.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Warn($"пакет: не удалить {Path.GetFileName(path)}: {e.Message}");
        }
    }
}
