using System.Collections.Concurrent;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;

namespace Orvantis.Looks;

/// <summary>
/// The finished icon pictures packaged under "LooksIcons/": school crests, emblems and fighter
/// abilities. Each name is looked up once per run; a miss is remembered like a hit.
/// </summary>
public static class LooksIcons
{
    /// <summary>Loaded pictures by name, misses (null) included; never emptied.</summary>
    public static readonly ConcurrentDictionary<string, Texture?> cache = new();

    /// <summary>Where the pictures are read from: the application's Resources folder unless set.</summary>
    public static PackagedResources Resources { get; set; } = new();

    /// <summary>The packaged texture "LooksIcons/" + name, or null when there is none.</summary>
    public static Texture? Load(string? name)
    {
        name ??= "";
        if (cache.TryGetValue(name, out var known)) return known;
        // The names come from server data; the resource folder refuses any that would leave it.
        var texture = Decode("LooksIcons/" + name);
        cache[name] = texture;
        return texture;
    }

    /// <summary>The crest of a school, or null for an empty school or one without a crest.</summary>
    public static Texture? Crest(string? school) =>
        string.IsNullOrEmpty(school) ? null : Load("school_crest_" + school);

    /// <summary>An emblem; a name ending "_crest" is the crest of the school it names.</summary>
    public static Texture? Emblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        const string crest = "_crest";
        return name.EndsWith(crest, StringComparison.Ordinal) ? Crest(name[..^crest.Length]) : Load("emblem_" + name);
    }

    /// <summary>The icon of a fighter ability; weapons go by their damage; unknown kinds share one icon.</summary>
    public static Texture? FighterAbility(string? kind, string? damage)
    {
        string key = kind is "weapon" or "long_weapon" ? "weapon_" + damage : kind ?? "";
        return Load("fighter_ability_" + key) ?? Load("fighter_ability_other");
    }

    /// <summary>The picture of the fighters' HUD tile.</summary>
    public static Texture? FightersTile() => Load("fighters_tile");

    private static Texture? Decode(string resource)
    {
        byte[]? bytes = Resources.TryReadBytes(resource);
        if (bytes is null) return null;
        if (!ImageCodec.TryDecode(bytes, out var image, out string error) || image is null)
        {
            Log.Warn($"icon {resource}: {error}");
            return null;
        }
        var texture = image.ToTexture(resource);
        texture.Filter = FilterMode.Bilinear;
        texture.WrapU = texture.WrapV = WrapMode.Clamp;
        return texture;
    }
}
