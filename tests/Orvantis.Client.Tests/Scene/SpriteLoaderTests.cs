using System.Numerics;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

public class SpriteLoaderTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private string StaticFile(string path) => Path.Combine(f.Server.DataFolder, "static", path);

    /// <summary>Puts a picture (or any bytes) into the stand-in's static folder under a fresh path.</summary>
    private string Put(string name, byte[] bytes)
    {
        // Eight random hex digits name the folder, so Downloads starts at zero for the path
        // although the server's record lives on between tests. The Cyrillic folder makes the
        // request depend on URL escaping too.
        string path = "art/тест/" + Guid.NewGuid().ToString("N")[..8] + "/" + name;
        Directory.CreateDirectory(Path.GetDirectoryName(StaticFile(path))!);
        File.WriteAllBytes(StaticFile(path), bytes);
        return path;
    }

    /// <summary>
    /// Encodes an opaque picture of one colour. The tests look at its size and not at its content,
    /// so width and height are the only inputs.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var img = new ImageRgba(w, h);
        // Pixels holds four bytes a pixel, alpha last: a 2×1 picture has 8 bytes and the loop
        // stops at 0 and 4.
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            img.Pixels[i] = 200; img.Pixels[i + 1] = 120; img.Pixels[i + 2] = 40; img.Pixels[i + 3] = 255;
        }
        return ImageCodec.EncodePng(img);
    }

    /// <summary>
    /// Compares with the unescaped path, which is how the server records it. Requests for a missing
    /// file count as well, and the retry test relies on that.
    /// </summary>
    private int Downloads(string path) => f.Server.Requests.Count(r => r.Path == "/static/" + path);

    /// <summary>
    /// The name matters beyond the scene: the headless backend reports it as Object for what it
    /// drew, and tests look it up there.
    /// </summary>
    private static SpriteRenderer Renderer(ClientRig rig, string name, float x)
    {
        var o = rig.Client.сцена.Create(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        return o.Add<SpriteRenderer>();
    }

    [Fact]
    public void AWidePictureBecomesASpriteOneUnitHighAndTwoWideMipmappedAndClamped()
    {
        using var rig = new ClientRig(f, signedIn: false);
        string path = Put("широкий.png", Png(512, 256));
        var r = Renderer(rig, "корабль", 0);
        rig.Client.Спрайт(path, r);
        rig.Until(() => r.Sprite != null);
        var s = r.Sprite!;
        // The height is set to one unit and the width follows the proportions: 512 / 256 = 2.
        Assert.Equal(new Vector2(2, 1), s.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        var t = s.Texture;
        Assert.Equal((512, 256, true, FilterMode.Trilinear, WrapMode.Clamp, WrapMode.Clamp), (t.Width, t.Height, t.Mipmaps, t.Filter, t.WrapU, t.WrapV));
        Assert.Equal(4, TextureSettings.GetAnisotropy(t));
        Assert.Same(s, rig.Client.кэшСпрайтов[path]);
        Assert.Empty(rig.Client.грузится);

        // From the cache at once, without asking the server again.
        var again = Renderer(rig, "другой", 3);
        // Nothing runs between this ask and the check, so a cached sprite has to be set within the
        // call itself.
        rig.Client.Спрайт(path, again);
        Assert.Same(s, again.Sprite);
        Assert.Equal(1, Downloads(path));
    }

    [Fact]
    public void EveryRendererThatAskedWhileThePictureWasOnItsWayGetsItFromOneDownload()
    {
        using var rig = new ClientRig(f, signedIn: false);
        string path = Put("рой.png", Png(64, 64));
        // Held back a moment: a loopback answer could otherwise be whole before the first ask awaits it.
        f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1), path: "static/" + path);
        var first = Renderer(rig, "первый", -4);
        var second = Renderer(rig, "второй", 4);
        var gone = Renderer(rig, "ушедший", 0);
        rig.Client.Спрайт(path, first);
        rig.Client.Спрайт(path, second);
        rig.Client.Спрайт(path, gone);
        // A renderer that asks again for the same path, as a ship does in each frame, must not
        // start a second download.
        rig.Client.Спрайт(path, first);
        Assert.Contains(path, rig.Client.грузится);
        // Destroyed while its request is still open: the arriving picture has to pass over it and
        // still reach the other two.
        gone.Object.DestroyNow();
        rig.Until(() => first.Sprite != null);
        Assert.Same(first.Sprite, second.Sprite);
        Assert.Equal(1, Downloads(path));
        rig.Host.Frames(1);
        var drawn = rig.Host.Backend.SceneDrawn.Where(d => d.Texture == path).Select(d => d.Object).Order();
        // Names come sorted, в before п. The list also shows that the destroyed object is not
        // drawn and that the double ask did not draw the first one twice.
        Assert.Equal(["второй", "первый"], drawn);
    }

    /// <summary>
    /// The last ask wins. The renderer asks for the slow picture, then gets the cached one at once;
    /// when the slow one arrives it may enter the cache but must not replace what the renderer
    /// shows.
    /// </summary>
    [Fact]
    public void ARendererThatMovedOnToAnotherPictureKeepsIt()
    {
        using var rig = new ClientRig(f, signedIn: false);
        string cached = Put("готовый.png", Png(32, 32));
        var probe = Renderer(rig, "проба", 0);
        rig.Client.Спрайт(cached, probe);
        rig.Until(() => probe.Sprite != null);

        string slow = Put("медленный.png", Png(32, 32));
        f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1), path: "static/" + slow);
        var r = Renderer(rig, "корабль", 0);
        rig.Client.Спрайт(slow, r);
        rig.Client.Спрайт(cached, r);
        Assert.Same(probe.Sprite, r.Sprite);
        // Waits on the cache because the renderer should not change, which leaves nothing to wait
        // for there. The late picture is kept although nobody shows it.
        rig.Until(() => rig.Client.кэшСпрайтов.ContainsKey(slow));
        Assert.Same(probe.Sprite, r.Sprite);
    }

    /// <summary>
    /// With R for SPRITE_RETRY_S, the first failure rests R and the second 2R. After the second,
    /// 1.5R is still too early, and a further 0.6R makes 2.1R, so the third ask goes out and finds
    /// the file.
    /// </summary>
    [Fact]
    public void AFailedPathRestsLongerAfterEachFailureAndIsShownOnceTheFileExists()
    {
        using var rig = new ClientRig(f, signedIn: false);
        // Built by hand and not through Put, since the file must be missing at first.
        string path = "art/тест/" + Guid.NewGuid().ToString("N")[..8] + "/позже.png";
        var r = Renderer(rig, "корабль", 0);
        var c = rig.Client;
        c.Спрайт(path, r);
        // This wait works because Спрайт puts the path into грузится before it returns; otherwise
        // the count would be zero at once.
        rig.Until(() => c.грузится.Count == 0);
        Assert.Equal(1, Downloads(path));
        Assert.False(c.кэшСпрайтов.ContainsKey(path));

        // A ship asks every frame: while the path rests nothing is asked.
        for (int i = 0; i < 60; i++) { c.Спрайт(path, r); rig.Host.Frames(1); }
        Assert.Equal(1, Downloads(path));
        rig.Host.AdvanceSeconds(Клиент.SPRITE_RETRY_S);
        c.Спрайт(path, r);
        rig.Until(() => c.грузится.Count == 0);
        Assert.Equal(2, Downloads(path));

        // The second failure rests twice as long.
        rig.Host.AdvanceSeconds(Клиент.SPRITE_RETRY_S * 1.5);
        c.Спрайт(path, r);
        // Checked straight after the ask: an empty грузится means it was turned down without
        // starting a request.
        Assert.Empty(c.грузится);
        Assert.Equal(2, Downloads(path));

        Directory.CreateDirectory(Path.GetDirectoryName(StaticFile(path))!);
        File.WriteAllBytes(StaticFile(path), Png(40, 20));
        rig.Host.AdvanceSeconds(Клиент.SPRITE_RETRY_S * 0.6);
        c.Спрайт(path, r);
        rig.Until(() => r.Sprite != null);
        Assert.Equal(3, Downloads(path));
        Assert.Equal(new Vector2(2, 1), r.Sprite!.Size);
    }

    /// <summary>
    /// The file exists and is sent, so here the failure comes from decoding the bytes and not from
    /// a missing file.
    /// </summary>
    [Fact]
    public void ABodyThatIsNotAPictureIsAFailedDownloadAndNothingIsCached()
    {
        using var rig = new ClientRig(f, signedIn: false);
        string path = Put("битый.png", "<html>502 шлюз не отвечает"u8.ToArray());
        var r = Renderer(rig, "корабль", 0);
        rig.Client.Спрайт(path, r);
        rig.Until(() => rig.Client.грузится.Count == 0 && Downloads(path) == 1);
        rig.Host.Frames(2);
        Assert.Null(r.Sprite);
        Assert.False(rig.Client.кэшСпрайтов.ContainsKey(path));
        // The bad body starts the same rest as a missing file, so an ask right after it begins no
        // download.
        rig.Client.Спрайт(path, r);
        Assert.Empty(rig.Client.грузится);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("art/../api/state")]
    [InlineData("art//x.png")]
    [InlineData("art\\x.png")]
    public void AnEmptyPathDoesNothingAndOneThatCouldLeaveTheStaticFolderIsNeverFetched(string? path)
    {
        using var rig = new ClientRig(f, signedIn: false);
        // What such a path would fetch if it were let through; the client's own start-up traffic does not count.
        static bool Leaked(Orvantis.StandIn.Hosting.RecordedRequest q) => q.Path.EndsWith("x.png") || q.Path.EndsWith("/state");
        // The record already holds requests from other tests, so the check compares with this
        // starting count and does not expect zero.
        int before = f.Server.Requests.Count(Leaked);
        var r = Renderer(rig, "корабль", 0);
        rig.Client.Спрайт(path, r);
        // Gives a wrongly started request a few frames to show itself before the checks.
        rig.Host.Frames(3);
        Assert.Null(r.Sprite);
        Assert.Empty(rig.Client.грузится);
        Assert.Empty(rig.Client.кэшСпрайтов);
        Assert.Equal(before, f.Server.Requests.Count(Leaked));
    }

    /// <summary>
    /// Slashes stay as separators while each piece is percent-encoded as UTF-8. Left as they are, ?
    /// would begin a query, # a fragment and % an escape, and the server would see another path. A
    /// leading slash is refused with null, not trimmed.
    /// </summary>
    [Fact]
    public void ArtPathsAreEscapedPieceByPieceUnderTheStaticFolder()
    {
        using var rig = new ClientRig(f, signedIn: false);
        Assert.Equal(f.Server.BaseAddress + "/static/art/rocks2/%D1%82%D1%91%D0%BC%D0%BD%D1%8B%D0%B9/000.png",
            rig.Client.АдресАрта("art/rocks2/тёмный/000.png"));
        Assert.Equal(f.Server.BaseAddress + "/static/art/a%3Fb%23c/d%25e.png", rig.Client.АдресАрта("art/a?b#c/d%e.png"));
        Assert.Null(rig.Client.АдресАрта("/art/x.png"));
    }

    [Fact]
    public void TheSystemNebulaComesFromTheManifestOfTheStandIn()
    {
        // Signed in, unlike the other tests, because the system's name is read from the pilot's
        // data in срез.
        using var rig = new ClientRig(f);
        rig.Until(() => rig.Client.фонР.Sprite != null, 20);
        string system = rig.Client.срез!["pilot"]!["system"]!.GetValue<string>();
        var bg = rig.Client.манифест!["bg"]!.AsArray();
        // The system's name picks the picture by hash modulo the list's length: a hash of 12 with
        // 5 entries gives entry 2. A system therefore keeps its nebula until the list changes.
        string expected = "art/bg/" + bg[(int)(Клиент.Хэш(system) % (uint)bg.Count)]!.GetValue<string>();
        Assert.Equal(expected, rig.Client.текФон);
        Assert.Equal(expected, rig.Client.фонР.Sprite!.Texture.Name);
        rig.Host.Frames(1);
        Assert.Contains(rig.Host.Backend.SceneDrawn, d => d.Object == "Туманность" && d.Texture == expected);
    }
}
