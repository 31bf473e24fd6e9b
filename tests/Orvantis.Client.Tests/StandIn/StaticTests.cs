using Xunit;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.StandIn;
using Orvantis.StandIn.StaticArt;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class StaticTests(StandInFixture f)
{
    private async Task<JsonObject> JsonAt(string path) =>
        (JsonObject)JsonNode.Parse(await f.Http.GetStringAsync(f.Server.BaseAddress + "/static/" + path))!;

    /// <summary>
    /// Decoding is part of the check: a served file that is not a readable PNG fails here, with no
    /// further assert needed in the caller.
    /// </summary>
    private async Task<ImageRgba> PictureAt(string path)
    {
        using var rs = await f.Http.GetAsync(f.Server.BaseAddress + "/static/" + path);
        Assert.True(rs.IsSuccessStatusCode, path);
        Assert.Equal("image/png", rs.Content.Headers.ContentType!.MediaType);
        return ImageCodec.Decode(await rs.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Every_picture_the_manifest_names_is_served_and_decodes()
    {
        var m = await JsonAt("art/manifest.json?t=638712345678901234");
        var paths = new List<string>();
        paths.AddRange(m["bg"]!.AsArray().Select(n => "art/bg/" + n!.GetValue<string>()));
        paths.AddRange(m["suns"]!.AsArray().Select(n => "art/suns/" + n!.GetValue<string>()));
        var planets = m["planets"]!.AsObject();
        // Indexing by a fixed list makes a missing kind of planet fail instead of being passed
        // over.
        foreach (string g in new[] { "луны", "газовые", "земные", "океан", "пустыни", "мёртвые", "лёд", "лава", "ядовитые" })
            paths.AddRange(planets[g]!.AsArray().Select(n => "art/planets/" + n!.GetValue<string>()));
        // The manifest gives only a count for each group, and file names are built from it: a
        // count of 3 means 000.png, 001.png and 002.png.
        foreach (var (g, count) in m["rocks2"]!.AsObject())
            for (int k = 0; k < count!.GetValue<int>(); k++) paths.Add($"art/rocks2/{g}/{k:000}.png");
        // Each spin set has 16 frames, 00 to 15. A JSON string put into the path this way comes
        // out without quotes.
        foreach (var set in m["rocks2_spin"]!.AsArray())
            for (int k = 0; k < 16; k++) paths.Add($"art/rocks2/спин/{set}/{k:00}.png");
        paths.AddRange(["art/rocks2/тёмный/000.png", "art/stations/крепость.png", "art/stations/врата.png"]);

        foreach (string p in paths)
        {
            var img = await PictureAt(p);
            Assert.True(img.Width >= 32 && img.Height >= 32, p);
        }
    }

    [Fact]
    public async Task Sprites_the_snapshot_names_are_served()
    {
        var (pid, key) = await f.SignInAsync();
        var snap = await f.StateAsync(pid, key);
        // Sprites come from three places in the scene. Fighters without a wing are filtered out
        // first, as reading a sprite from a null wing would throw, and Distinct saves fetching a
        // shared picture twice.
        var sprites = snap["scene"]!["fighters"]!.AsArray().Select(s => s!["спрайт"]!.GetValue<string>())
            .Concat(snap["scene"]!["abandoned_drones"]!.AsArray().Select(s => s!["спрайт"]!.GetValue<string>()))
            .Concat(snap["scene"]!["fighters"]!.AsArray().Where(s => s!["wing"] is not null).Select(s => s!["wing"]!["спрайт"]!.GetValue<string>()))
            .Distinct();
        foreach (string p in sprites) await PictureAt(p);
    }

    [Fact]
    public async Task Globe_index_lists_sets_whose_maps_exist()
    {
        var g = await JsonAt("art/шары/опись.json");
        foreach (string kind in new[] { "океан", "камень", "пустыня", "лёд", "лава", "газовый", "луна" })
            Assert.NotEmpty(g["тела"]![kind]!.AsArray());
        // For each set the surface must exist and be twice as wide as high. The clouds and lights
        // are optional, so their flags are checked both ways: true needs the file to be there,
        // false needs it to be absent.
        foreach (var (set, has) in g["наличие"]!.AsObject())
        {
            var surface = await PictureAt($"art/шары/{set}/поверхность.png");
            Assert.Equal(2 * surface.Height, surface.Width);
            foreach (var (flag, file) in new[] { ("облака", "облака.png"), ("огни", "огни.png") })
            {
                using var rs = await f.Http.GetAsync(f.Server.BaseAddress + $"/static/art/шары/{set}/{file}");
                Assert.Equal(has![flag]!.GetValue<bool>(), rs.IsSuccessStatusCode);
            }
        }
        Assert.Equal(3, g["дымка"]!["океан"]!.AsArray().Count);
    }

    [Fact]
    public async Task Version_file_names_the_version_and_the_package()
    {
        var v = await JsonAt("app/version.json?t=" + DateTime.UtcNow.Ticks);
        Assert.Equal("1.0.0", v["version"]!.GetValue<string>());
        Assert.Equal("orvantis_pilot.apk", v["file"]!.GetValue<string>());
    }

    /// <summary>
    /// Resolve is called directly because Uri folds "../" segments away before a request is sent,
    /// so such paths would not reach the server in this form.
    /// </summary>
    [Theory]
    [InlineData("../accounts.json")]
    [InlineData("art/../../demo-account.txt")]
    [InlineData("art/./manifest.json")]
    [InlineData("art\\manifest.json")]
    [InlineData("art//manifest.json")]
    [InlineData("art/.edition")]
    [InlineData("art/%2E%2E/x")]
    [InlineData("")]
    public void Paths_that_could_leave_the_static_folder_resolve_to_nothing(string relative) =>
        Assert.Null(StaticFiles.Resolve(Path.Combine(f.Server.DataFolder, "static"), relative));

    /// <summary>
    /// The slashes are sent as %2F, which keeps Uri from folding the ".." segments on the client's
    /// side, so the server gets to see them.
    /// </summary>
    [Theory]
    [InlineData("/static/..%2Faccounts.json")]
    [InlineData("/static/art%2F..%2F..%2Fdemo-account.txt")]
    [InlineData("/static/art/manifest.json%00")]
    public async Task Escapes_over_http_find_nothing(string path)
    {
        using var rs = await f.Http.GetAsync(f.Server.BaseAddress + path);
        Assert.False(rs.IsSuccessStatusCode, rs.StatusCode.ToString());
    }
}

/// <summary>
/// Starts the server twice on one folder to see what survives a restart, so it cannot use the
/// shared fixture.
/// </summary>
public sealed class DemoAccountTests
{
    [Fact]
    public async Task Demo_password_is_printed_once_and_kept_for_its_user_only()
    {
        string folder = Path.Combine(Path.GetTempPath(), "standin-demo-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log1 = new StringWriter();
            string password;
            // The await using ends the first server before the files are read and the second one
            // starts on the same folder.
            await using (var s = await StandInServer.StartAsync(new StandInOptions { DataFolder = folder, Log = log1 }))
                password = s.DemoPassword;
            Assert.Contains(password, log1.ToString());
            Assert.True(password.Length >= 12);
            string file = Path.Combine(folder, "demo-account.txt");
            // Unix file modes are not supported on Windows, where GetUnixFileMode throws.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.DoesNotContain(password, File.ReadAllText(Path.Combine(folder, "accounts.json")));

            // A fresh log shows only the second start: the password is the same as before, but
            // just the path of its file is printed.
            var log2 = new StringWriter();
            await using (var s = await StandInServer.StartAsync(new StandInOptions { DataFolder = folder, Log = log2 }))
            {
                Assert.Equal(password, s.DemoPassword);
                Assert.DoesNotContain(password, log2.ToString());
                Assert.Contains(file, log2.ToString());
            }
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>
/// Covers the start that is given no data folder and so has to make and remove one itself.
/// </summary>
public sealed class ThrowAwayFolderTests
{
    [Fact]
    public async Task Start_without_a_folder_uses_a_temporary_one_and_removes_it()
    {
        string folder;
        await using (var s = await StandInServer.StartAsync(0))
        {
            // Kept outside the using block, because the check that matters comes after the server
            // has been disposed.
            folder = s.DataFolder;
            Assert.StartsWith(Path.GetTempPath(), folder);
            Assert.True(File.Exists(Path.Combine(folder, "static", "art", "manifest.json")));
            Assert.Contains(s.LogLines, l => l.Contains(s.DemoPassword));
            Assert.EndsWith("/game", s.BaseAddress);
        }
        Assert.False(Directory.Exists(folder));
    }
}

public sealed class PngTests
{
    /// <summary>
    /// CBF43926 is the well-known CRC-32 check value of the ASCII text "123456789". Splitting it
    /// into four and five bytes also shows that the sum runs on across both arguments.
    /// </summary>
    [Fact]
    public void Chunk_checksum_is_the_standard_crc32() =>
        Assert.Equal(0xCBF43926u, Png.Crc32("1234"u8, "56789"u8));

    [Fact]
    public void Encoded_pixels_decode_back_unchanged()
    {
        // Three by two pixels of four bytes make 24. The largest value is 23 * 11 = 253, which
        // fits a byte, so all 24 differ and a swapped channel, pixel or row would show. The alpha
        // bytes vary too, so colours must survive partial transparency unchanged.
        var rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var img = ImageCodec.Decode(Png.Encode(3, 2, rgba));
        Assert.Equal((3, 2), (img.Width, img.Height));
        Assert.Equal(rgba, img.Pixels);
    }
}
