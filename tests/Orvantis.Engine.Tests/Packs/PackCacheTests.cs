using Orvantis.Engine.Packs;
using Orvantis.PackBuilder.Samples;
using Orvantis.StandIn;

namespace Orvantis.Engine.Tests.Packs;

public class PackCacheTests
{
    private const string Platform = "StandaloneWindows64";

    private static string PackUrl(StandInServer s, string key) => $"{s.BaseAddress}/static/looks/{Platform}/{key}";

    /// <summary>
    /// Counts requests by exact path, so a pack fetched for another platform or key does not add to
    /// the number.
    /// </summary>
    private static int Asked(StandInServer s, string key) => s.Requests.Count(r => r.Path == $"/static/looks/{Platform}/{key}");

    [Fact]
    public async Task A_pack_is_downloaded_once_then_loaded_from_disk_without_a_request()
    {
        await using var server = await StandInServer.StartAsync(0);
        using var data = new TempFolder();

        PackLoad first = await new PackCache(data.Path, Platform).LoadAsync(PackUrl(server, "hull_sokol"), "hull_sokol", 3);
        Assert.True(first.Ok, first.Error);
        Assert.True(first.Downloaded);
        // The version is the file name and the key its folder, so version 3 of hull_sokol is
        // hull_sokol/3.pack below the platform.
        string kept = Path.Combine(data.Path, "looks", Platform, "hull_sokol", "3.pack");
        // Being the only file in the folder also shows that the download left no partial file
        // behind.
        Assert.Equal([kept], Directory.GetFiles(Path.GetDirectoryName(kept)!));

        // A later run with a fresh cache finds the same version on disk.
        PackLoad second = await new PackCache(data.Path, Platform).LoadAsync(PackUrl(server, "hull_sokol"), "hull_sokol", 3);
        Assert.True(second.FromCache);
        Assert.Equal("hull_sokol", second.Pack!.Name);
        // Still one request after two loads, so the second did not even ask the server whether the
        // pack had changed.
        Assert.Equal(1, Asked(server, "hull_sokol"));
    }

    [Fact]
    public async Task The_stand_in_serves_the_index_and_every_pack_it_names_for_both_platforms()
    {
        await using var server = await StandInServer.StartAsync(0);
        // The changing t value makes each index address unique, and the server must answer the
        // same path whatever the query says.
        var index = await Net.HttpTransport.GetAsync($"{server.BaseAddress}/static/looks/index.json?t={DateTime.UtcNow.Ticks}");
        var o = Json.JsonText.Parse(index.Text)!;
        // The sections are compared as a sequence, so a change in their order fails the test as
        // well as a missing one.
        Assert.Equal(["shared", "hulls", "structures", "wrecks", "rocks", "gas", "modules", "drones", "bodies", "hangars", "machines", "buildings"], o.Select(s => s.Key));
        Assert.Equal("hull_sokol", o["hulls"]!["Сокол"]!["key"]!.ToString());
        Assert.Equal("hangar_free", o["hangars"]!["free"]!["key"]!.ToString());
        Assert.Equal(0.9, o["buildings"]!["Буровая вышка"]!["spin"]!.GetValue<double>());
        foreach (string platform in new[] { "StandaloneWindows64", "Android" })
            foreach (string key in new[] { "wreck_8", "hangar_kordon", "building_rig" })
            {
                var got = await Net.HttpTransport.GetBytesAsync($"{server.BaseAddress}/static/looks/{platform}/{key}");
                Assert.True(got.Ok, got.Error);
                // The name stored inside the pack must equal the key it was asked by, which
                // catches a route that serves the wrong pack.
                Assert.Equal(key, ArtPack.Open(got.Bytes).Name);
            }
    }

    [Fact]
    public async Task A_new_version_is_downloaded_and_the_older_ones_removed()
    {
        await using var server = await StandInServer.StartAsync(0);
        using var data = new TempFolder();
        var cache = new PackCache(data.Path, Platform);
        string folder = Path.Combine(cache.Folder, "rock_ice");
        Directory.CreateDirectory(folder);
        // The content is not a pack, which does not matter here: version 1 is asked for, so this
        // file only has to be removed.
        File.WriteAllText(Path.Combine(folder, "0.pack"), "old");

        Assert.True((await cache.LoadAsync(PackUrl(server, "rock_ice"), "rock_ice", 1)).Ok);
        Assert.True((await cache.LoadAsync(PackUrl(server, "rock_ice"), "rock_ice", 2)).Downloaded);

        // Only the newest version remains: both the planted 0.pack and the downloaded 1.pack are
        // gone.
        Assert.Equal(["2.pack"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(2, Asked(server, "rock_ice"));
    }

    [Fact]
    public async Task A_kept_file_that_does_not_open_is_deleted_and_fetched_once_more()
    {
        await using var server = await StandInServer.StartAsync(0);
        using var data = new TempFolder();
        var cache = new PackCache(data.Path, Platform);
        string path = cache.PathOf("wreck_3", 1);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The first 100 bytes of a real pack stand under the right name and version, so only
        // opening the file can reveal that it is damaged.
        File.WriteAllBytes(path, SampleLooks.Packs["wreck_3"][..100]);

        PackLoad load = await cache.LoadAsync(PackUrl(server, "wreck_3"), "wreck_3", 1);

        Assert.True(load.Ok, load.Error);
        Assert.True(load.Downloaded);
        // The bytes on disk must be the whole pack again, or the next run would have to download
        // it once more.
        Assert.Equal(SampleLooks.Packs["wreck_3"], File.ReadAllBytes(path));
        Assert.Equal(1, Asked(server, "wreck_3"));
    }

    /// <summary>
    /// These keys would climb out of the folder, add a level to it, name the folder itself or hold
    /// a character outside the allowed set. The key becomes a folder name, so it is checked first.
    /// </summary>
    [Theory]
    [InlineData("../hull_sokol")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("hull sokol")]
    [InlineData("/etc/passwd")]
    public async Task A_key_that_is_not_a_plain_file_name_is_refused_before_any_request(string key)
    {
        await using var server = await StandInServer.StartAsync(0);
        using var data = new TempFolder();

        // The URL is a good one, so a refusal can only come from the key.
        PackLoad load = await new PackCache(data.Path, Platform).LoadAsync(PackUrl(server, "hull_sokol"), key, 1);

        Assert.False(load.Ok);
        Assert.NotEmpty(load.Error);
        Assert.Equal(0, Asked(server, "hull_sokol"));
        // Nothing at all may be created in the data folder, not even an empty platform folder.
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    /// <summary>
    /// Letters outside ASCII, digits, underscore, dot and hyphen are allowed, although a key made
    /// only of one or two dots is refused.
    /// </summary>
    [Theory]
    [InlineData("Корабль_1.v2-b")]
    [InlineData("hull_sokol")]
    public void Plain_keys_are_letters_digits_and_a_few_marks(string key) => Assert.True(PackCache.IsPlainKey(key));

    [Theory]
    [InlineData("cut", "the body ends before its length")]
    [InlineData("junk", "a whole body that is not a pack")]
    [InlineData("missing", "an error status")]
    public async Task A_download_that_is_not_a_whole_pack_is_not_kept(string route, string what)
    {
        // This server can break a connection half way, which the cut case needs.
        await using var server = await LoopbackServer.StartAsync();
        using var data = new TempFolder();
        var cache = new PackCache(data.Path, Platform);

        PackLoad load = await cache.LoadAsync(server.Root + "/pack/" + route, "hull_sokol", 1);

        Assert.False(load.Ok, what);
        Assert.NotEmpty(load.Error);
        string folder = Path.Combine(cache.Folder, "hull_sokol");
        // Both outcomes are accepted, no folder or an empty one. What counts is that no file is
        // left which a later load would take for version 1.
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0, what);

        // The next try asks again and, given a whole pack, keeps it.
        PackLoad retry = await cache.LoadAsync(server.Root + "/pack/whole", "hull_sokol", 1);
        // The same cache object is used again, so a failed load must not be remembered as the
        // answer for that key and version.
        Assert.True(retry.Ok, retry.Error);
        Assert.Equal(["1.pack"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
