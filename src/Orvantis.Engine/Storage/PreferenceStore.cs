using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;

namespace Orvantis.Engine.Storage;

/// <summary>
/// Named texts, integers and floats that last from run to run without an explicit save. Reads and
/// writes touch memory only, so they are cheap enough for every drag event; the host's
/// <see cref="Tick"/> writes the file about a second after the first unsaved change, and
/// <see cref="Flush"/> writes it at once (at quit). The file is replaced atomically: a temporary
/// file beside it, then a rename.
/// <para>
/// Each key holds one kind of value, the kind it was last set with. A getter of another kind gives its
/// default, except that an integer reads as a float too (<c>SetInt("a", 3)</c>, then
/// <c>GetFloat("a", 0)</c> is 3). Main thread only.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Seconds between the first unsaved change and the write that saves it.</summary>
    public const double SaveDelay = 1.0;

    private const string Ints = "ints", Floats = "floats", Texts = "texts";

    // A value of one of the three kinds, unboxed so that a drag event allocates nothing.
    private readonly record struct Value(char Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private double? _dirtySince;
    private bool _lastSaveFailed;

    public PreferenceStore(string path)
    {
        Path = path;
        Load();
    }

    /// <summary>The file the preferences live in.</summary>
    public string Path { get; }

    /// <summary>True while changes wait to be written.</summary>
    public bool HasUnsavedChanges => _dirty;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out Value v) && v.Kind == 's' ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out Value v) && v.Kind == 'i' ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out Value v) ? v.Kind switch
        {
            'f' => v.Float,
            'i' => v.Int,
            _ => defaultValue,
        } : defaultValue;

    public void SetString(string key, string value) =>
        Set(key, new Value('s', 0, 0, value ?? throw new ArgumentNullException(nameof(value))));

    public void SetInt(string key, int value) => Set(key, new Value('i', value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Value('f', 0, value, null));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    /// <summary>Called by the host every frame with the real time since start-up.</summary>
    public void Tick(double realSeconds)
    {
        if (!_dirty) return;
        _dirtySince ??= realSeconds;
        if (realSeconds - _dirtySince.Value >= SaveDelay) Flush();
    }

    /// <summary>Writes unsaved changes now. A failed write is logged and tried again later.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        try
        {
            Save();
            _dirty = false;
            _lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastSaveFailed) Log.Warn($"preferences not saved to {Path}: {e.Message}");
            _lastSaveFailed = true;
        }
        // Success or not, the next attempt waits another full delay.
        _dirtySince = null;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out Value old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    private void Save()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var texts = new JsonObject();
        foreach ((string key, Value v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v.Kind)
            {
                case 'i': ints[key] = v.Int; break;
                // JSON has no NaN or infinities: those few are kept as their invariant text.
                case 'f': floats[key] = float.IsFinite(v.Float) ? v.Float : v.Float.ToString(CultureInfo.InvariantCulture); break;
                case 's': texts[key] = v.Text; break;
            }
        }
        string text = JsonText.Indented(new JsonObject { [Ints] = ints, [Floats] = floats, [Texts] = texts });

        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (folder is not null) Directory.CreateDirectory(folder);
        string temp = Path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(System.Text.Encoding.UTF8.GetBytes(text));
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return;
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }
        if (!JsonText.TryParseObject(text, out JsonObject? root, out string error))
        {
            SetAside(error);
            return;
        }
        foreach ((string key, JsonNode? v) in root[Ints] as JsonObject ?? [])
            if (JsonRead.IsInteger(v) && JsonRead.Long(v, long.MinValue) is >= int.MinValue and <= int.MaxValue)
                _values[key] = new Value('i', JsonRead.Int(v, 0), 0, null);
        foreach ((string key, JsonNode? v) in root[Floats] as JsonObject ?? [])
            if (JsonRead.TryDouble(v, out double d))
                _values[key] = new Value('f', 0, (float)d, null);
        foreach ((string key, JsonNode? v) in root[Texts] as JsonObject ?? [])
            if (v is JsonValue s && s.TryGetValue(out string? t))
                _values[key] = new Value('s', 0, 0, t);
    }

    // The unreadable file is kept for a person to look at; the store starts empty.
    private void SetAside(string reason) => UnreadableFile.SetAside(Path, "preferences", reason, "starting empty");
}
