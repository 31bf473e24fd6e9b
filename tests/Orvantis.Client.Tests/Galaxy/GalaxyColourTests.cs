/*
 * Pins the galaxy map's colours, colouring labels, projection scale and stored look. WithModel
 * gives an offline client a three-system model through галКарта, while the static functions on
 * Клиент are called without one. The look comes from the "galaxy_map" preference and is then kept
 * by the client, so a test must store its text before it first reads GalaxyViewer. GalaxyKey,
 * GalaxyMax and GalaxySystemColour take a GalaxyView, whose optional callbacks and colours decide
 * which fallback applies.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>The galaxy's colour rules, projection, colourings and stored look, over a small model.</summary>
public class GalaxyColourTests
{
    /// <summary>
    /// The gaps are deliberate inputs: Сельмар has no coordinates or region and a null owner, Омут
    /// has no station and a star class missing from star_looks, and the last look has no class.
    /// </summary>
    private const string Model = """
    {"span": 1200,
     "systems": {
       "Ардена": {"x": 10, "y": 20, "zone": "сейф", "region": "abc", "star": "K", "school": "Кордонская", "owner": "Кордонская", "station": true},
       "Сельмар": {"zone": "погран", "star": "пара", "school": null, "owner": null, "station": true},
       "Омут": {"zone": "глубина", "station": false, "star": "нет такой"}},
     "star_looks": [{"class": "K", "tone": [1, 0.5, null]}, {"class": "пара", "tone": [0.2, 0.3]}, {"tone": [0.1, 0.1, 0.1]}]}
    """;

    /// <summary>
    /// Passing null leaves галКарта as a new offline client has it, for the case without a model.
    /// </summary>
    private static Offline WithModel(string? model = Model)
    {
        var o = new Offline();
        if (model != null) o.Client.галКарта = JsonNode.Parse(model)!.AsObject();
        return o;
    }

    private static (byte, byte, byte) Bytes(Color c) => (c.R8, c.G8, c.B8);

    /// <summary>
    /// The expected values fit a share of ln(1+v)/ln(1+max). For 10 of 100 that is 2.398/4.615 =
    /// 0.52, which takes green from 220 down by 170 × 0.52 to 132. Zero and negative values skip
    /// the scale and get one fixed grey-blue.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 255, 194, 71)]
    [InlineData(10, 100, 255, 132, 49)]
    [InlineData(100, 100, 255, 50, 20)]
    [InlineData(1, 0, 255, 50, 20)]       // a maximum under 1 counts as 1
    [InlineData(0, 100, 0x3a, 0x46, 0x58)]
    [InlineData(-3, 100, 0x3a, 0x46, 0x58)]
    public void HeatRunsFromPaleYellowToRedOrangeOnALogScale(double v, double max, int r, int g, int b) =>
        Assert.Equal(((byte)r, (byte)g, (byte)b), Bytes(Клиент.GalaxyHeat(v, max)));

    /// <summary>
    /// The hue is a hash of the characters, multiplied by 31 at each step, modulo 360: "abc" gives
    /// 96354, and so 234. The channels then run between 0.38 and 0.82, so at 234 blue is full, red
    /// is lowest and green is 0.38 + 0.44 × 0.1 = 0.424. Null and the empty name both give hue 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0.82f, 0.38f, 0.38f)]
    [InlineData("", 0.82f, 0.38f, 0.38f)]
    [InlineData("abc", 0.38f, 0.424f, 0.82f)]      // h = 234
    [InlineData("b", 0.5413f, 0.82f, 0.38f)]       // h = 98: the second sixth
    [InlineData("Ŋ", 0.82f, 0.38f, 0.6f)]          // h = 330: the last sixth
    public void NameColoursAreAStableHuePerName(string? name, float r, float g, float b)
    {
        var c = Клиент.GalaxyNameColour(name);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(1, c.A);
    }

    /// <summary>
    /// Jumps read the "jumps" period, and the three kill counts read "deaths". One hour and 24
    /// hours have their own wording, other lengths are printed in hours, and a zero or missing
    /// period leaves the plain label. "mine" has no period even when both are given.
    /// </summary>
    [Theory]
    [InlineData("jumps", """{"jumps": 1}""", "прыжков за час")]
    [InlineData("ships", """{"deaths": 24}""", "сбито кораблей за сутки")]
    [InlineData("pods", """{"deaths": 3}""", "сбито капсул за 3 ч")]
    [InlineData("npc", """{"deaths": 1.5}""", "сбито неписи за 1,5 ч")]
    [InlineData("jumps", """{"jumps": 0}""", "прыжков")]
    [InlineData("jumps", """{"deaths": 5}""", "прыжков")]
    [InlineData("jumps", null, "прыжков")]
    [InlineData("mine", """{"jumps": 1, "deaths": 1}""", "мои вещи")]
    public void ColouringLabelsCarryTheirPeriod(string key, string? periods, string label)
    {
        // The case of 1.5 hours expects a decimal comma, so the culture is fixed for the call and
        // put back even if an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            // Single also fails the test if the key is missing from the table or listed twice.
            string plain = Клиент.GALAXY_COLOURINGS.Single(c => c.Key == key).Label;
            Assert.Equal(label, Клиент.GalaxyColouringLabel(key, plain, periods == null ? null : JsonNode.Parse(periods)!.AsObject()));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void TheScaleFillsTheSmallerSideWithTheSpanAndIsThatSideWithoutAModel()
    {
        using var o = WithModel();
        // The smaller side is 600, so 600 × 2 / 1200 = 1. Without a model the divisor is 1, which
        // leaves 600 × 2 = 1200.
        Assert.Equal(1.0f, o.Client.GalaxyScale(800, 600, 2), 5);
        using var none = WithModel(null);
        Assert.Equal(1200f, none.Client.GalaxyScale(800, 600, 2), 3);
    }

    /// <summary>
    /// Fields present in the stored text override the defaults one by one. Text that is not JSON,
    /// or is JSON but not an object, gives the full defaults instead of an error.
    /// </summary>
    [Theory]
    [InlineData("{}", "zone", "all", true, false, true, false, false, true)]
    [InlineData("""{"colouring": "jumps", "systems": true, "lines": "region"}""", "jumps", "region", true, false, true, false, true, true)]
    [InlineData("не json", "zone", "all", true, false, true, false, false, true)]
    [InlineData("[1, 2]", "zone", "all", true, false, true, false, false, true)]
    public void TheStoredLookFillsTheDefaults(string stored, string colouring, string lines, bool byKind, bool panel, bool regions, bool constellations, bool systems, bool landmarks)
    {
        using var o = WithModel();
        o.Host.Engine.Prefs.SetString("galaxy_map", stored);
        var look = o.Client.GalaxyViewer;
        Assert.Equal((colouring, lines, byKind, panel, regions, constellations, systems, landmarks),
            (look.colouring, look.lines, look.byKind, look.panel, look.regions, look.constellations, look.systems, look.landmarks));
        // A second read must return the same object, because callers change its fields in place
        // and GalaxySave writes them out.
        Assert.Same(look, o.Client.GalaxyViewer);
    }

    [Fact]
    public void SavingWritesTheLooksEightFieldsInOrderAndReadsBackTheSame()
    {
        using var o = WithModel();
        o.Client.GalaxyViewer.colouring = "stations";
        o.Client.GalaxyViewer.panel = true;
        o.Client.GalaxySave();
        // The whole string is compared, so the order of the keys counts, and fields still at their
        // defaults are written too.
        Assert.Equal("""{"colouring":"stations","lines":"all","byKind":true,"panel":true,"regions":true,"constellations":false,"systems":false,"landmarks":true}""",
            o.Host.Engine.Prefs.GetString("galaxy_map", ""));
    }

    [Fact]
    public void TheColouringInForceIsTheLooksWhenTheMapAllowsItAndTheMaximumOnlyForStatistics()
    {
        using var o = WithModel();
        var c = o.Client;
        // A look given in the view wins over the client's own. The key then has to be among the
        // colourings allowed, or "zone" is used.
        c.GalaxyViewer.colouring = "jumps";
        Assert.Equal("jumps", c.GalaxyKey(new GalaxyView()));
        Assert.Equal("zone", c.GalaxyKey(new GalaxyView { colourings = Клиент.GALAXY_PLAIN }));
        Assert.Equal("stations", c.GalaxyKey(new GalaxyView { look = new GalaxyLook { colouring = "stations" }, colourings = ["stations"] }));
        c.GalaxyViewer.colouring = "без такой";
        Assert.Equal("zone", c.GalaxyKey(new GalaxyView()));

        // Сельмар gives 40 against name lengths of 6 and 4, so the maximum is 40. "zone" is no
        // statistic and gives 0 even though the view has a value callback.
        var view = new GalaxyView { value = (name, key) => name == "Сельмар" ? 40 : name.Length };
        Assert.Equal(40, c.GalaxyMax(view, "jumps"));
        Assert.Equal(0, c.GalaxyMax(view, "zone"));
        Assert.Equal(0, c.GalaxyMax(new GalaxyView(), "jumps"));
        // The maximum is not raised to zero: when every system gives -2, the result is -2.
        var negative = new GalaxyView { value = (_, _) => -2 };
        Assert.Equal(-2, c.GalaxyMax(negative, "ships"));
    }

    [Fact]
    public void SystemColoursByColouringStarLooksAndHexFallbacks()
    {
        using var o = WithModel();
        var c = o.Client;
        var sys = (JsonObject)c.галКарта!["systems"]!;
        JsonObject S(string n) => (JsonObject)sys[n]!;
        // The view knows a colour for one school only, so a system of another school or of none
        // shows the fallback.
        var view = new GalaxyView { schoolColour = s => s == "Кордонская" ? "#ffb74d" : null, freeColour = "#9aa7b8" };
        Color Of(string key, string n, GalaxyView? v = null) => c.GalaxySystemColour(v ?? view, key, n, S(n));

        Assert.Equal(Клиент.ЗОНА_СЕЙФ, Of("zone", "Ардена"));
        Assert.Equal(Клиент.ЗОНА_ПОГРАН, Of("zone", "Сельмар"));
        Assert.Equal(Клиент.ЗОНА_ГЛУБИНА, Of("zone", "Омут"));
        Assert.Equal(Клиент.ЗОНА_ГЛУБИНА, Клиент.ЦветЗоныКарты(null));
        Assert.Equal(new Color(1, 0.5f, 1), Of("star", "Ардена"));            // a null tone element reads 1
        Assert.Equal(Color.White, Of("star", "Сельмар"));                     // a tone of two numbers
        Assert.Equal(Color.White, Of("star", "Омут"));                        // no such look
        Assert.Equal(0.1f, c.GalaxyStarLook(null)!["tone"]![0]!.GetValue<float>());   // a missing class matches none given
        Assert.Equal(Клиент.GalaxyNameColour("abc"), Of("region", "Ардена"));
        Assert.Equal(Клиент.GalaxyHex("#ffb74d"), Of("school", "Ардена"));
        // A null school takes the colour GalaxyHex gives for null.
        Assert.Equal(Клиент.GalaxyHex(null), Of("school", "Сельмар"));
        Assert.Equal(Клиент.GalaxyHex("#ffb74d"), Of("stations", "Ардена"));
        Assert.Equal(Клиент.GalaxyHex("#9aa7b8"), Of("stations", "Сельмар"));  // free
        Assert.Equal(Клиент.GalaxyHex("#3a4658"), Of("stations", "Сельмар", new GalaxyView()));
        // Without a station the free colour is not used, although this view has one.
        Assert.Equal(Клиент.GalaxyHex("#3a4658"), Of("stations", "Омут"));
        // The maximum is taken over the other systems too, so Ардена's 5 is scaled against 8.
        Assert.Equal(Клиент.GalaxyHeat(5, 8), Of("jumps", "Ардена", new GalaxyView { value = (n, _) => n == "Ардена" ? 5 : 8 }));
        Assert.Equal(Клиент.GalaxyHex("#3a4658"), Of("jumps", "Ардена", new GalaxyView()));
        // The second argument sets the alpha, and text that is no colour turns white.
        Assert.Equal(0.5f, Клиент.GalaxyHex("#ffffff", 0.5f).A, 4);
        Assert.Equal(Color.White, Клиент.GalaxyHex("не цвет"));
    }
}
