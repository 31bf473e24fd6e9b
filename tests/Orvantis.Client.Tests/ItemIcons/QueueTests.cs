using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Orvantis.Looks;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.ItemIcons;

// The book, its cache and its resource folder are shared by the whole process: these tests run alone.
[CollectionDefinition("item icons", DisableParallelization = true)]
public class ItemIconsCollection;

/// <summary>The per-frame queue of item icons against the stand-in's catalogue.</summary>
[Collection("item icons")]
public class QueueTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private static UiElement Window(Клиент c)
    {
        c.UiInit();
        return c.UiRect("окно", c.uiCanvas!);
    }

    private int KindAsks() => f.Server.Requests.Count(r => r.Path == "/api/kinds");

    [Fact]
    public void WithoutTheCatalogueNothingIsPaintedAndItIsAskedForEveryFiveSeconds()
    {
        // Signed out, every ask for the catalogue is refused, so it stays missing.
        using var rig = new ClientRig(f, signedIn: false);
        var c = rig.Client;
        var w = Window(c);
        var pics = new[] { "Пчела I", "Железная руда" }.Select(n => c.ItemIconPicture(w, n + " (без каталога)", 32, "предмет")).ToList();
        Assert.All(pics, p => Assert.False(p.Enabled));
        int before = KindAsks();
        rig.Host.Frames();
        rig.Until(() => KindAsks() == before + 1 && !c.kindsLoading);
        // Not again within five seconds of unscaled time, then once more.
        rig.Host.AdvanceSeconds(4.5);
        Assert.Equal(before + 1, KindAsks());
        rig.Host.AdvanceSeconds(0.6);
        rig.Until(() => KindAsks() == before + 2 && !c.kindsLoading);
        Assert.Null(c.kinds);
        Assert.All(pics, p => Assert.False(p.Enabled));
        Assert.Equal(2, c.itemIconsWaiting.Count);
    }

    [Fact]
    public void OnceTheCatalogueArrivesThePicturesFillInOldestFirst()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        var w = Window(c);
        var names = Catalogue.Items.Select(i => i.name).Take(24).ToList();
        // Painted icons are kept for the run: those an earlier class painted are let go, so these start unpainted.
        foreach (string n in names) LooksItemIcon.kept.TryRemove(LooksItemIcon.KeyOf(n, 40, "предмет", null), out _);
        var pics = names.Select(n => c.ItemIconPicture(w, n, 40, "предмет")).ToList();
        Assert.All(pics, p => Assert.False(p.Enabled));
        rig.Until(() => c.kinds != null);
        int frames = 0;
        while (pics.Any(p => !p.Enabled))
        {
            rig.Host.Frames();
            frames++;
            // Painted pictures are always the oldest requests.
            int shown = pics.Count(p => p.Enabled);
            Assert.All(pics.Take(shown), p => Assert.True(p.Enabled && p.Texture != null));
            Assert.True(frames <= names.Count, "a frame painted nothing");
        }
        Assert.Empty(c.itemIconsWaiting);
        // The catalogue gave the modules their family: a shield booster is not painted as "Прочее".
        var booster = c.ItemKindOf("Малый щитовой ускоритель")!;
        Assert.Equal(("Модули", "Щиты", "Щ", "малый", "Т1", "активные", 0, -1),
            (booster.kind, booster.family, booster.letter, booster.size, booster.tier, booster.seat, booster.meta, booster.zone));
        Assert.Null(c.ItemKindOf("ok"));
        Assert.Null(c.ItemKindOf("нет такого"));
    }

    [Fact]
    public void APictureWhoseWindowWasRebuiltIsDroppedUnpainted()
    {
        using var off = new Offline();
        var c = off.Client;
        var w = Window(c);
        var old = c.ItemIconPicture(w, "Сокол", 40, "корпус");
        c.UiClear(w);
        var fresh = c.ItemIconPicture(w, "Сокол", 40, "корпус");
        c.kinds = Catalogue.Build();
        c.ItemIconsTick();
        Assert.Null(old.Texture);
        Assert.True(fresh.Enabled);
        Assert.NotNull(fresh.Texture);
        Assert.Empty(c.itemIconsWaiting);
        // Built again now, the picture shows the kept icon at once.
        var again = c.ItemIconPicture(w, "Сокол", 40, "корпус");
        Assert.True(again.Enabled);
        Assert.Same(fresh.Texture, again.Texture);
    }

    [Fact]
    public void AnImmediateModeIconIsQueuedOnceAndReturnedWhenPainted()
    {
        using var off = new Offline();
        var c = off.Client;
        c.kinds = Catalogue.Build();
        Assert.Null(c.ItemIconNow("Шмель I", 30, "дрон"));
        Assert.Null(c.ItemIconNow("Шмель I", 30, "дрон"));
        Assert.Single(c.itemIconsWaiting);
        off.Host.Frames();
        var tex = c.ItemIconNow("Шмель I", 30, "дрон");
        Assert.NotNull(tex);
        Assert.Equal(32, tex!.Width);
        Assert.Single(c.itemIconsAsked);
        Assert.Empty(c.itemIconsWaiting);
    }

    [Fact]
    public void ItemIconPaintsAtOnceWithTheCatalogueAndAsksForItWithout()
    {
        using var rig = new ClientRig(f, signedIn: false);
        var c = rig.Client;
        rig.Host.Frames();
        // The start may have asked already and been refused: past that ask and its back-off, so the
        // icon's own ask is the one seen.
        rig.Until(() => !c.kindsLoading);
        rig.Host.AdvanceSeconds(RetryWait.MOST_S);
        int before = KindAsks();
        Assert.Null(c.ItemIcon("Кондор", 64, "корпус"));
        Assert.True(c.kindsLoading);
        rig.Until(() => !c.kindsLoading && KindAsks() == before + 1);
        c.kinds = Catalogue.Build();
        var tex = c.ItemIcon("Кондор", 64, "корпус");
        Assert.Equal(64, tex!.Width);
    }

    [Fact]
    public void EveryFrameHandlesAtLeastOneRequestWhateverItCosts()
    {
        using var off = new Offline();
        var c = off.Client;
        c.kinds = Catalogue.Build();
        // Icons this large take well over the frame's budget each.
        foreach (var n in new[] { "Бурлак", "Скат", "Кондор" })
            c.itemIconsWaiting.Enqueue(new ItemIconRequest(null, true, n + " (крупно)", 1024, "корпус"));
        c.ItemIconsTick();
        Assert.InRange(c.itemIconsWaiting.Count, 1, 2);
        c.ItemIconsTick();
        c.ItemIconsTick();
        Assert.Empty(c.itemIconsWaiting);
    }

    [Fact]
    public void AnIconWhoseMarkupCannotBePaintedIsDroppedOnceAndTheQueueGoesOn()
    {
        var book = new LooksItemIcon.Book
        {
            stand_in = new() { bright = "$bright", dark = "$dark", sign_bright = "$sign_bright", sign_dark = "$sign_dark" },
            pictograms = [new() { key = "Прочее", svg = "<rect x=\"20\" y=\"20\" width=\"56\" height=\"56\" fill=\"$bright\"/>" },
                          new() { key = "Битые", svg = "<path d=\"M10 10 L20\"/>" }],
            colours = [new() { key = "Прочее", bright = "#90a4ae" }],
        };
        LooksItemIcon.Use(book);
        try
        {
            using var off = new Offline();
            var c = off.Client;
            c.kinds = new() { ["Сломанный"] = new System.Text.Json.Nodes.JsonObject { ["family"] = "Битые" } };
            var w = Window(c);
            var broken = c.ItemIconPicture(w, "Сломанный", 40, "предмет");
            var good = c.ItemIconPicture(w, "Целый", 40, "предмет");
            // The first failure may use up a frame's budget on its own; the next frame goes on.
            off.Host.Frames(3);
            Assert.False(broken.Enabled);
            Assert.True(good.Enabled);
            Assert.Empty(c.itemIconsWaiting);
            Assert.Contains(LooksItemIcon.failed.Keys, k => k.StartsWith("Сломанный|", StringComparison.Ordinal));
            // Asked again, it is answered with nothing at once, not painted again.
            var again = c.ItemIconPicture(w, "Сломанный", 40, "предмет");
            c.ItemIconsTick();
            Assert.False(again.Enabled);
            Assert.Empty(c.itemIconsWaiting);
        }
        finally
        {
            LooksItemIcon.B = null;
            LooksItemIcon.Load();
        }
    }
}
