namespace Orvantis.Engine.Storage;

/// <summary>
/// Files packaged with the application, loaded by name from its Resources folder.
/// <para>
/// A name is a path relative to that folder with forward slashes, e.g. "LooksIcons/emblem_x". When no
/// file has exactly that name, the first of <see cref="Extensions"/> that makes an existing file is
/// taken, so resources are asked for without their extension. A name that could leave the folder
/// (empty, rooted, holding "..", a backslash, a colon or NUL, or an empty piece) is simply missing.
/// </para>
/// </summary>
public sealed class PackagedResources
{
    /// <summary>The extensions tried, in this order, for a name given without one.</summary>
    public static readonly IReadOnlyList<string> Extensions =
        [".txt", ".json", ".png", ".jpg", ".wav", ".ogg", ".mp3", ".ttf"];

    private readonly string _rootWithSeparator;

    /// <param name="root">The folder; by default "Resources" beside the application.</param>
    public PackagedResources(string? root = null)
    {
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    public string Root { get; }

    public bool Exists(string? name) => PathOf(name) is not null;

    /// <summary>The full path of the resource's file, or null when it is missing.</summary>
    public string? PathOf(string? name)
    {
        if (!IsSafeName(name)) return null;
        string exact = Path.GetFullPath(Path.Combine(Root, name!.Replace('/', Path.DirectorySeparatorChar)));
        // Belt and braces: whatever the checks above missed must still land inside the folder.
        if (!exact.StartsWith(_rootWithSeparator, StringComparison.Ordinal)) return null;
        if (File.Exists(exact)) return exact;
        foreach (string ext in Extensions)
            if (File.Exists(exact + ext)) return exact + ext;
        return null;
    }

    /// <summary>The resource as UTF-8 text, or null when it is missing or can't be read.</summary>
    public string? TryReadText(string? name) => TryRead(name, File.ReadAllText);

    /// <summary>The resource's bytes, or null when it is missing or can't be read.</summary>
    public byte[]? TryReadBytes(string? name) => TryRead(name, File.ReadAllBytes);

    // A file that vanished or is locked between the lookup and the read counts as missing.
    private T? TryRead<T>(string? name, Func<string, T> read) where T : class
    {
        string? path = PathOf(name);
        if (path is null) return null;
        try
        {
            return read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether a name stays inside the folder by its form alone.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name.AsSpan().IndexOfAny('\\', ':', '\0') >= 0) return false;
        if (name[0] == '/' || Path.IsPathRooted(name)) return false;
        foreach (string piece in name.Split('/'))
            if (piece.Length == 0 || piece == "..") return false;
        return true;
    }
}
