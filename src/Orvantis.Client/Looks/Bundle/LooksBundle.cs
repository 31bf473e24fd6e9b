using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client;

// The looks index and its packs. Everything here is asked for once per run: a failed index, shared pack,
// section or pack stays failed, and the objects that wanted it keep their sprites.
public partial class Клиент
{
    public const string LOOKS_DIR = "static/looks";

    /// <summary>The parsed looks index; none until fetched, and for the whole run when the fetch failed.</summary>
    public JsonObject? looksIndex;
    public bool looksIndexAsked;
    public bool looksSharedAsked;
    /// <summary>The shared flame material; set once the shared pack is loaded.</summary>
    public Material? looksFire;
    public readonly Dictionary<string, ArtPack> looksBundles = new(StringComparer.Ordinal);
    public readonly HashSet<string> looksLoading = new(StringComparer.Ordinal);
    public readonly HashSet<string> looksMissing = new(StringComparer.Ordinal);
    public readonly HashSet<string> looksWhole = new(StringComparer.Ordinal);
    public bool looksModules, looksDrones, looksBodies;

    // The shared pack may carry no flame material at all; what counts is that it arrived.
    private bool looksSharedLoaded;

    private PackCache? _looksCache;

    /// <summary>The platform folder of the packs: "Android" on Android, "StandaloneWindows64" everywhere else.</summary>
    public string LooksPlatform => LooksStore.PlatformOf(Host.App);

    /// <summary>This client's pack cache, under its own data folder.</summary>
    public PackCache LooksCache => _looksCache ??= new PackCache(Host.App.DataFolder, LooksPlatform);

    /// <summary>
    /// The loaded pack of the entry <paramref name="name"/> of <paramref name="section"/>, or none while the index,
    /// the shared pack or the entry's pack is still missing (whatever is missing is started, once).
    /// </summary>
    public ArtPack? LooksBundle(string section, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (looksIndex is null)
        {
            if (!looksIndexAsked)
            {
                looksIndexAsked = true;
                Host.StartStep(LooksLoadIndex, "looks index");
            }
            return null;
        }
        if (!looksSharedLoaded)
        {
            if (looksSharedAsked) return null;
            if (looksIndex["shared"] is JsonObject shared)
            {
                looksSharedAsked = true;
                string sharedKey = KeyOf(shared);
                looksLoading.Add(sharedKey);
                StartBundle(sharedKey, LooksVersion(shared), true);
            }
            return null;
        }
        if ((looksIndex[section] as JsonObject)?[name] is not JsonObject entry) return null;
        string key = KeyOf(entry);
        if (looksBundles.TryGetValue(key, out ArtPack? pack)) return pack;
        if (!looksMissing.Contains(key) && looksLoading.Add(key)) StartBundle(key, LooksVersion(entry), false);
        return null;
    }

    /// <summary>The entry's version for this platform; a missing or odd one counts as 0.</summary>
    public uint LooksVersion(JsonObject entry)
    {
        JsonNode? v = (entry["version"] as JsonObject)?[LooksPlatform];
        if (JsonRead.IsNumber(v) && JsonRead.TryDouble(v, out double d) && d >= 0 && d <= uint.MaxValue) return (uint)d;
        return 0;
    }

    private static string KeyOf(JsonObject entry) =>
        entry["key"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    /// <summary>The address of a pack on the server.</summary>
    public string LooksPackAddress(string key) => СЕРВЕР + "/" + LOOKS_DIR + "/" + LooksPlatform + "/" + key;

    private void StartBundle(string key, uint version, bool shared) =>
        Host.StartStep(() => LooksLoadBundle(key, version, shared), "looks " + key);

    /// <summary>Fetches the index once; any failure leaves it none for the run, silently.</summary>
    public async Task LooksLoadIndex()
    {
        string url = СЕРВЕР + "/" + LOOKS_DIR + "/index.json?t=" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        HttpResult r = await HttpTransport.GetAsync(url);
        if (r.Ok) looksIndex = JsonText.Parse(r.Text);
    }

    /// <summary>Fetches one pack through the cache; a failure is logged once and the key is never asked again.</summary>
    public async Task LooksLoadBundle(string key, uint version, bool shared)
    {
        PackLoad got = await LooksCache.LoadAsync(LooksPackAddress(key), key, version);
        looksLoading.Remove(key);
        if (got.Pack is null)
        {
            Log.Warn($"[Looks] {key}: {got.Error}");
            looksMissing.Add(key);
            return;
        }
        if (shared)
        {
            looksFire = LooksStore.SharedFrom(got.Pack);
            looksSharedLoaded = true;
        }
        else looksBundles[key] = got.Pack;
    }

    // Made once: a method group passed as it is would be a new delegate on every call, and the scene asks each frame.
    private Action<ArtPack>? _takeModules, _takeDrones, _takeBodies;

    /// <summary>Asks once per run for a whole section (module gear, drones, bodies) and hands its pack to <paramref name="take"/>.</summary>
    public void LooksWhole(string section, Action<ArtPack> take)
    {
        if (looksIndex is null || !looksSharedLoaded || !looksWhole.Add(section)) return;
        if (looksIndex[section] is JsonObject entry)
        {
            string key = KeyOf(entry);
            uint version = LooksVersion(entry);
            StartWhole(section, key, version, take);
        }
    }

    // Apart from the caller: a lambda over the caller's parameters would be allocated on each call, asked or not.
    private void StartWhole(string section, string key, uint version, Action<ArtPack> take) =>
        Host.StartStep(() => LooksLoadWhole(key, version, take), "looks " + section);

    public async Task LooksLoadWhole(string key, uint version, Action<ArtPack> take)
    {
        PackLoad got = await LooksCache.LoadAsync(LooksPackAddress(key), key, version);
        if (got.Pack is null)
        {
            Log.Warn($"[Looks] {key}: {got.Error}");
            return;
        }
        take(got.Pack);
    }

    private void TakeModules(ArtPack p)
    {
        LooksStore.ModulesFrom(p);
        looksModules = true;
    }

    private void TakeDrones(ArtPack p)
    {
        LooksStore.DronesFrom(p);
        looksDrones = true;
    }

    private void TakeBodies(ArtPack p) => looksBodies = LooksStore.BodiesFrom(p);
}
