using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public static partial class LooksStore
{
    public const string AndroidFolder = "Android";
    public const string DesktopFolder = "StandaloneWindows64";
    public const string SharedKey = "looks_shared";

    /// <summary>The platform folder of the packs: "Android" on Android, "StandaloneWindows64" everywhere else.</summary>
    public static string PlatformOf(AppInfo app) => app.Platform == AppPlatform.Android ? AndroidFolder : DesktopFolder;

    /// <summary>The pack cache of the run, in the data folder under the platform's folder; made on first use.</summary>
    public static PackCache CacheFor(AppInfo app) => cache ??= new PackCache(app.DataFolder, PlatformOf(app));

    private static PackCache? cache;

    /// <summary>
    /// Fetches the shared pack (when none is held yet) from <paramref name="baseUrl"/> + "/looks_shared" and then
    /// the pack <paramref name="key"/>, both at <paramref name="version"/> through the cache, as a step on
    /// <paramref name="host"/>; <paramref name="done"/> gets the pack, or none after the warning
    /// "[Looks] " + key + ": " + the error.
    /// </summary>
    public static void LoadPack(EngineHost host, string baseUrl, string key, uint version, Action<ArtPack?> done)
    {
        PackCache packs = CacheFor(host.App);
        host.StartStep(async () =>
        {
            if (shared is null)
            {
                PackLoad s = await packs.LoadAsync(baseUrl + "/" + SharedKey, SharedKey, version);
                if (s.Pack is null)
                {
                    Log.Warn($"[Looks] {SharedKey}: {s.Error}");
                    done(null);
                    return;
                }
                shared = s.Pack;
                fire = s.Pack.Material(SharedDir + "fire.mat");
            }
            PackLoad got = await packs.LoadAsync(baseUrl + "/" + key, key, version);
            if (got.Pack is null) Log.Warn($"[Looks] {key}: {got.Error}");
            done(got.Pack);
        }, "looks " + key);
    }

    /// <summary>
    /// <see cref="LoadPack"/> for a hull pack: <paramref name="done"/> gets the ship look built from it in
    /// <paramref name="world"/> with the shared flame, or none when either pack failed.
    /// </summary>
    public static void Load(EngineHost host, SceneWorld world, string baseUrl, string key, uint version, Action<SceneObject?> done) =>
        LoadPack(host, baseUrl, key, version, pack => done(pack is null ? null : Make(world, pack, fire)));

    /// <summary>Forgets the cache too (tests that change the data folder).</summary>
    public static void ResetCache() => cache = null;
}
