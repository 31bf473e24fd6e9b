/*
 * Checks how an item's name, catalogue entry, genus and slot word become an icon. The first tests
 * ask the static LooksItemIcon for colours, ore groups and families; the next paint a canvas and
 * read pixels at fixed spots, where at side 96 one drawing unit is one pixel. The last compare
 * kept textures, tiles and canvases with fresh ones. The book and those stores are static and
 * outlive a test, so these tests use names of their own, clear the tiles first, or put the book
 * back.
 */
using Orvantis.Client.Tests.Looks;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.ItemIcons;

/// <summary>The icon painter with the packaged book: families, shades, marks and the texture cache.</summary>
[Collection("item icons")]
public class PainterTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so Load has run before a test reads
    /// LooksItemIcon.colours.
    /// </summary>
    public PainterTests() => LooksItemIcon.Load();

    private static ItemKind Module(string family, string? size = null, string? tier = null, string letter = "Щ") =>
        new() { kind = "Модули", family = family, letter = letter, size = size, tier = tier };

    /// <summary>
    /// Sides round up to a multiple of 16 and never drop below 16: 17 gives 32, while zero,
    /// negatives and NaN give 16.
    /// </summary>
    [Theory]
    [InlineData(0f, 16)]
    [InlineData(16f, 16)]
    [InlineData(17f, 32)]
    [InlineData(-5f, 16)]
    [InlineData(63.5f, 64)]
    [InlineData(float.NaN, 16)]
    public void SidesAreMultiplesOfSixteen(float px, int side) => Assert.Equal(side, Клиент.ItemIconSide(px));

    /// <summary>
    /// Both calls get equal entries, so only the name could part the shades. Size words, generation
    /// marks (I, II, т2, -iii) and letter case must all drop out first.
    /// </summary>
    [Theory]
    [InlineData("Малый щитовой ускоритель", "Средний щитовой ускоритель")]
    [InlineData("Щитовой ускоритель", "Капитальный щитовой ускоритель II")]
    [InlineData("Щитовой ускоритель т2", "Большой щитовой ускоритель-iii")]
    [InlineData("Щитовой ускоритель I", "щитовой ускоритель")]
    public void SizeWordsAndGenerationsShareTheirFamilysShade(string a, string b) =>
        Assert.Equal(LooksItemIcon.Colour(a, "Щиты", Module("Щиты")), LooksItemIcon.Colour(b, "Щиты", Module("Щиты")));

    [Fact]
    public void OtherModulesOfTheFamilyGetShadesOfItsColour()
    {
        var k = Module("Щиты");
        string a = LooksItemIcon.Colour("Щитовой ускоритель", "Щиты", k);
        string b = LooksItemIcon.Colour("Щитовой усилитель", "Щиты", k);
        string c = LooksItemIcon.Colour("Щитовой генератор", "Щиты", k);
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        // Within 18 % either way of the family's colour, one factor for all three channels.
        var (r, g, bl) = LooksItemIcon.Rgb(LooksItemIcon.colours["Щиты"].bright!);
        foreach (var shade in new[] { a, b, c })
        {
            var (sr, _, sb) = LooksItemIcon.Rgb(shade);
            // The bounds lie slightly outside 0.82 and 1.18 because channels are whole bytes and
            // rounding shifts the ratio. The family's red and blue must be above zero for the
            // divisions.
            Assert.InRange(sb / (double)bl, 0.81, 1.19);
            Assert.InRange(sr / (double)r, 0.80, 1.20);
        }
        // Different families are different colours; a charge takes its family's colour flat.
        Assert.NotEqual(LooksItemIcon.Colour("Щитовой ускоритель", "Лазеры", k), a);
        Assert.Equal(LooksItemIcon.colours["Снаряды"].bright,
            LooksItemIcon.Colour("Рельсовый снаряд", "Снаряды", new ItemKind { kind = "Боеприпасы", family = "Снаряды" }));
    }

    /// <summary>
    /// The kind decides which rule applies. Results are compared as text with the packaged book's
    /// values, so recolouring the book means editing these rows.
    /// </summary>
    [Theory]
    // Ores take the colour of their group, an unknown ore the plain rock colour.
    [InlineData("Кобальтовая руда", "Сырьё", "Руды поясов", "#4f7fd9")]
    [InlineData("Неведомая порода", "Сырьё", "Руды поясов", "#b5a89a")]
    // Materials by their pattern; one that matches none falls to its family.
    [InlineData("Медь", "Материалы и компоненты", "Материалы", "#e08d5b")]
    [InlineData("Сплав", "Материалы и компоненты", "Материалы", "#b0bec5")]
    // Drones: the family's colour, else its accent, else the drone green.
    [InlineData("Пчела I", "Дроны", "боевой", "#ef9a9a")]
    [InlineData("Шмель I", "Дроны", "добывающий", "#ffe082")]
    [InlineData("Жук I", "Дроны", "неведомый", "#69f0ae")]
    // A family the book lacks takes the colour of "Прочее".
    [InlineData("Ящик", "Грузы", "Неведомые", "#90a4ae")]
    public void MainColourFollowsTheCategory(string name, string kind, string family, string colour) =>
        Assert.Equal(colour, LooksItemIcon.Colour(name, family, new ItemKind { kind = kind, family = family }));

    /// <summary>
    /// Letter case is ignored and е passes for ё, so ЛЕД lands in лёд; титан is also found inside
    /// the longer Титановая. The fallback is прочее in small letters, unlike the family Прочее.
    /// </summary>
    [Theory]
    [InlineData("Водяной лёд", "лёд")]
    [InlineData("ВОДЯНОЙ ЛЕД", "лёд")]
    [InlineData("Титановая руда (плотная)", "титан")]
    [InlineData("Неведомая порода", "прочее")]
    public void OresFallIntoTheirGroupByName(string name, string group) => Assert.Equal(group, LooksItemIcon.OreGroup(name));

    [Theory]
    [InlineData("корпус", "Боевые")]
    [InlineData("дрон", "боевой")]
    [InlineData("Щиты", "Щиты")]
    [InlineData("Кластер: что-то", "Кластер: что-то")]
    [InlineData("предмет", "Прочее")]
    [InlineData(null, "Прочее")]
    public void WithoutACatalogueEntryTheGenusPicksTheFamily(string? genus, string family)
    {
        // Precedence in three calls: without an entry the genus decides, an entry's family beats
        // the genus, and an empty family gives Прочее without going back to the genus.
        Assert.Equal(family, LooksItemIcon.Family("Что-то", null, genus));
        Assert.Equal("Щиты", LooksItemIcon.Family("Что-то", new ItemKind { family = "Щиты" }, genus));
        Assert.Equal("Прочее", LooksItemIcon.Family("Что-то", new ItemKind { family = "" }, genus));
    }

    /// <summary>
    /// Alpha must be exactly 255, so a partly covered edge pixel fails even when its colour fits;
    /// false may mean either.
    /// </summary>
    private static bool Near((int r, int g, int b, int a) p, string hex, int tol = 2)
    {
        var (r, g, b) = LooksItemIcon.Rgb(hex);
        return Math.Abs(p.r - r) <= tol && Math.Abs(p.g - g) <= tol && Math.Abs(p.b - b) <= tol && p.a == 255;
    }

    [Theory]
    [InlineData("малый", 1)]
    [InlineData("средний", 2)]
    [InlineData("Большой", 3)]
    [InlineData("капитальный", 4)]
    [InlineData(null, 1)]
    [InlineData("неведомый", 1)]
    public void TheLetterPlateGrowsWithItsDots(string? size, int n)
    {
        var c = LooksItemIcon.Paint("Щитовой ускоритель", Module("Щиты", size), 96, "модуль", null);
        // Dots stand 5 units apart from x 28. Three dots take 28, 33 and 38, and the next place,
        // 43, must be free.
        for (int i = 0; i < n; i++) Assert.True(Near(c.Px(28 + 5 * i, 79), "#dbe7f5"), $"dot {i}");
        Assert.False(Near(c.Px(28 + 5 * n, 79), "#dbe7f5"), "one dot too many");
        // The plate ends 5·n + 20 units from its left edge at 6.
        Assert.True(Near(c.Px(6 + 5 * n + 20 - 3, 75), "#0a1220", 3), "the plate is short");
        // With two dots the plate runs from 6 to 36, so x 33 is inside and x 38 outside. Row 75 is
        // read because at row 79 the last dot would cover x 33.
        Assert.False(Near(c.Px(6 + 5 * n + 20 + 2, 75), "#0a1220", 3), "the plate is long");
        // The letter is inked on the plate.
        Assert.Contains(Enumerable.Range(9, 12).SelectMany(x => Enumerable.Range(74, 10).Select(y => c.Px(x, y))), p => p.r > 150);
    }

    [Fact]
    public void LettersAreOnlyForModulesGearChargesAndDrones()
    {
        // The entry carries a letter on purpose, so only its kind can hold back the plate. Even
        // the shortest plate, 6 to 31, would cover x 10.
        var c = LooksItemIcon.Paint("Железо", new ItemKind { kind = "Материалы и компоненты", family = "Материалы", letter = "Щ" }, 96, null, null);
        Assert.False(Near(c.Px(10, 75), "#0a1220", 3));
    }

    [Theory]
    [InlineData("Т1", 1)]
    [InlineData("Т2", 2)]
    [InlineData("Т3", 3)]
    [InlineData("T2", 0)] // a Latin T is no tier
    [InlineData(null, 0)]
    public void TierBarsStandInTheTopRight(string? tier, int bars)
    {
        // Bars stand 7 units apart at x 72, 79 and 86, and missing ones are checked too: Т2 needs
        // gold at 72 and 79 but not at 86. x 76 is the gap between the first two.
        var c = LooksItemIcon.Paint("Щитовой ускоритель", Module("Щиты", tier: tier), 96, null, null);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i < bars, Near(c.Px(72 + 7 * i, 12), "#ffd54f"));
        Assert.False(Near(c.Px(76, 12), "#ffd54f"), "bars run together");
    }

    // Each rack's slot word marks the icon at the lower right; a word the book does not know marks nothing.
    [Theory]
    [InlineData("внешние", true)]
    [InlineData("активные", true)]
    [InlineData("внутренние", true)]
    [InlineData("двигатель", true)]
    [InlineData("энергоблок", true)]
    [InlineData("накопитель", true)]
    [InlineData("верх", false)]
    public void SlotWordsMarkTheLowerRight(string seat, bool marked)
    {
        // The same module without a slot word is the reference, so pixels that have the mark's
        // colour anyway are not counted.
        var bare = LooksItemIcon.Paint("Щитовой ускоритель", Module("Щиты"), 96, null, null);
        var k = Module("Щиты");
        k.seat = seat;
        var c = LooksItemIcon.Paint("Щитовой ускоритель", k, 96, null, null);
        int mark = 0;
        for (int y = 74; y < 90; y++)
            for (int x = 74; x < 90; x++)
                if (Near(c.Px(x, y), "#9ecbff") && !Near(bare.Px(x, y), "#9ecbff")) mark++;
        // Up to six stray matches still count as unmarked.
        Assert.Equal(marked, mark > 6);
    }

    [Fact]
    public void RichAndDenseOresAreMarked()
    {
        // One entry serves all three ores, so the bracketed word in the name alone makes the
        // difference.
        var ore = new ItemKind { kind = "Сырьё", family = "Руды поясов" };
        var plain = LooksItemIcon.Paint("Железная руда", ore, 96, null, null);
        var rich = LooksItemIcon.Paint("Железная руда (Богатая)", ore, 96, null, null);
        var dense = LooksItemIcon.Paint("Железная руда (плотная)", ore, 96, null, null);
        Assert.True(Near(rich.Px(64, 31), "#fff3b0"), "no sparkle");
        Assert.False(Near(plain.Px(64, 31), "#fff3b0"));
        // The dense outline runs along the bottom at y 70 in the dark shade, over the ground.
        Assert.NotEqual(plain.Px(50, 70), dense.Px(50, 70));
        Assert.Equal(plain.Px(50, 50), dense.Px(50, 50));
    }

    [Fact]
    public void AClusterWearsItsSignInTheSignsLighterShade()
    {
        // The part after the colon names the sign, here Щиты, whose pictogram and colour the
        // cluster borrows.
        var implants = new ItemKind { kind = "Импланты", family = "Кластер: Щиты" };
        var c = LooksItemIcon.Paint("Кластер щитовых имплантов", implants, 96, null, null);
        string shield = LooksItemIcon.colours["Щиты"].bright!;
        // Inside the shrunken shield at the hexagon's middle: the sign's own bright word became the lighter shade.
        Assert.True(Near(c.Px(45, 44), LooksItemIcon.Lighten(shield, 0.15)), c.Px(45, 44).ToString());
        // Without a sign the hexagon is empty and takes the colour of "Прочее".
        var bare = LooksItemIcon.Paint("Кластер чего-то", new ItemKind { kind = "Импланты", family = "Кластер: Неведомое" }, 96, null, null);
        Assert.True(Near(bare.Px(45, 44), LooksItemIcon.Darken(LooksItemIcon.colours["Прочее"].bright!, 0.42)), bare.Px(45, 44).ToString());
    }

    [Fact]
    public void ASixteenPixelIconIsADisc()
    {
        // Distances run from pixel centres to the middle at 8, 8: pixel 0, 0 is about 10.6 away
        // and must be clear, 7, 7 about 0.7 away and must be solid. Between 6.5 and 8.5 nothing is
        // checked, as the rim may cover pixels partly.
        var c = LooksItemIcon.Paint("Щитовой ускоритель", Module("Щиты"), 16, null, null);
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
        {
            float d = MathF.Sqrt((x + 0.5f - 8) * (x + 0.5f - 8) + (y + 0.5f - 8) * (y + 0.5f - 8));
            if (d > 8.5f) Assert.Equal(0, c.A(x, y));
            if (d < 6.5f) Assert.Equal(255, c.A(x, y));
        }
    }

    [Fact]
    public void PaintedIconsAreKeptByNameSideGenusAndSeat()
    {
        var k = Module("Щиты");
        // The store outlasts a test, so this miss holds only while no other test draws the same
        // key.
        Assert.False(LooksItemIcon.TryGet("Кэш-щит", 32, "модуль", null, out _));
        var tex = LooksItemIcon.Draw("Кэш-щит", k, 32, "модуль", null)!;
        Assert.Equal((32, 32, "icon Кэш-щит"), (tex.Width, tex.Height, tex.Name));
        // The entry is not part of the key: null finds the picture painted with k, so the first
        // entry decides the look while the texture is kept.
        Assert.Same(tex, LooksItemIcon.Draw("Кэш-щит", null, 32, "модуль", null));
        Assert.True(LooksItemIcon.TryGet("Кэш-щит", 32, "модуль", null, out var got) && got == tex);
        Assert.False(LooksItemIcon.TryGet("Кэш-щит", 48, "модуль", null, out _));
        Assert.False(LooksItemIcon.TryGet("Кэш-щит", 32, "предмет", null, out _));
        Assert.Equal("Кэш-щит|32|модуль|", LooksItemIcon.KeyOf("Кэш-щит", 32, "модуль", null));
        // A destroyed texture is painted again.
        tex.Destroy();
        Assert.False(LooksItemIcon.TryGet("Кэш-щит", 32, "модуль", null, out _));
        Assert.NotSame(tex, LooksItemIcon.Draw("Кэш-щит", k, 32, "модуль", null));
    }

    [Fact]
    public void TheTextureHoldsTheCanvasUpsideDown()
    {
        var canvas = LooksItemIcon.Paint("Обратный щит", Module("Щиты", tier: "Т1"), 96, null, null);
        var tex = LooksItemIcon.Draw("Обратный щит", Module("Щиты", tier: "Т1"), 96, null, null)!;
        // The gold bar at the top of the canvas is near the end of the texture's rows.
        int o = ((95 - 12) * 96 + 72) * 4;
        // Canvas row 12 from the top is texture row 83, so the pixel starts at byte (83 · 96 + 72)
        // · 4 = 32160.
        Assert.Equal(canvas.Px(72, 12), (tex.Pixels[o], tex.Pixels[o + 1], tex.Pixels[o + 2], tex.Pixels[o + 3]));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(96)]
    public void ATileFromTheKeptShapeIsTheTileDrawnAgain(int side)
    {
        // Colours of every kind: a module shade, an ore, a drone and one without a catalogue entry.
        var icons = new (string name, ItemKind? k)[]
        {
            ("Щитовой усилитель", Module("Щиты", "малый", "Т2")),
            ("Железная руда (богатая)", new ItemKind { kind = "Сырьё", family = "Руды поясов" }),
            ("Пчела I", new ItemKind { kind = "Дроны", family = "боевой", letter = "Д" }),
            ("нет такого", null),
        };
        foreach (var (name, k) in icons)
        {
            // After the clear the first Paint must draw the tile and keep it, and the second finds
            // it ready. Otherwise a tile left by the previous icon would serve both and the
            // comparison would prove nothing.
            LooksItemIcon.tiles.Clear();
            byte[] drawn = LooksItemIcon.Paint(name, k, side, "предмет", null).px;
            Assert.True(LooksItemIcon.tiles.ContainsKey(side));
            byte[] kept = LooksItemIcon.Paint(name, k, side, "предмет", null).px;
            Assert.Equal(drawn, kept);
        }
    }

    /// <summary>
    /// Expected bytes, made through Paint and a new texture instead of Draw. Genus and seat are
    /// fixed, so the Draw call compared with it must pass the same two.
    /// </summary>
    private static byte[] Afresh(string name, ItemKind? k, int side)
    {
        var tex = new Orvantis.Engine.Media.Texture(side, side);
        LooksItemIcon.Paint(name, k, side, "предмет", null).Into(tex);
        return tex.Pixels;
    }

    [Fact]
    public void IconsPaintedOnTheKeptCanvasesAreTheIconsPaintedAfresh()
    {
        var c = new Клиент { kinds = Orvantis.StandIn.World.Catalogue.Build() };
        var names = Orvantis.StandIn.World.Catalogue.Items.Select(i => i.name).Take(24).ToList();
        for (int i = 0; i < names.Count; i++)
        {
            // Sides taken in turn, so each canvas is reused after pictures of every kind.
            int side = i % 3 == 0 ? 32 : 64;
            // The prefix gives a name Draw has not kept, so it has to paint; the entry is still
            // looked up by the real name.
            string name = "свежий " + names[i];
            var k = c.ItemKindOf(names[i]);
            Assert.Equal(Afresh(name, k, side), LooksItemIcon.Draw(name, k, side, "предмет", null)!.Pixels);
        }
    }

    [Fact]
    public void AnIconThatFailedHalfwayLeavesNothingOnTheKeptCanvases()
    {
        // In the broken pictogram a rotation, a dashed stroke and a red square come before a path
        // whose last point lacks a coordinate, so painting fails after the canvas has been
        // touched.
        LooksItemIcon.Use(new LooksItemIcon.Book
        {
            stand_in = new() { bright = "$bright", dark = "$dark" },
            pictograms = [new() { key = "Прочее", svg = "<circle cx=\"48\" cy=\"48\" r=\"20\" fill=\"$bright\"/>" },
                          new() { key = "Битые", svg = "<g transform=\"rotate(40 48 48)\" stroke=\"#fff\" stroke-width=\"9\" stroke-dasharray=\"4 2\">"
                                                      + "<rect x=\"5\" y=\"5\" width=\"80\" height=\"80\" fill=\"#f00\"/><path d=\"M10 10 L20\"/></g>" }],
            colours = [new() { key = "Прочее", bright = "#90a4ae" }],
        });
        try
        {
            var broken = new ItemKind { family = "Битые" };
            Assert.Null(LooksItemIcon.Draw("Битый значок", broken, 48, "предмет", null));
            // The side is 48 again, so leftovers of the failed icon would show here. Without an
            // entry, genus предмет leads to the sound Прочее.
            Assert.Equal(Afresh("Целый значок", null, 48), LooksItemIcon.Draw("Целый значок", null, 48, "предмет", null)!.Pixels);
        }
        finally
        {
            // The book is static, so the packaged one is put back even when an assertion fails.
            LooksItemIcon.B = null;
            LooksItemIcon.Load();
        }
    }
}
