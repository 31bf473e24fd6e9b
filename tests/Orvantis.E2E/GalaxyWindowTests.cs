using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// A galaxy map against the stand-in under real input: the galaxy drawn, a system's card under the
/// pointer, a name typed and its hint picked (the map centred on it), the settings unfolded, the
/// colouring by school chosen and the settings folded over its legend, and the look kept across a restart.
/// </summary>
public class GalaxyWindowTests
{
    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool Loaded => Flag("loaded");
        public bool Open => Flag("open");
        public string Colouring => Text("colouring");
        public string? Selected => Json["selected"]?.GetValue<string>();
        public string? Card => Json["card"]?.GetValue<string>();
        public float Zoom => Json["zoom"]!.GetValue<float>();
        public Rect Map => RectOf(Json["map"]!);
        public Rect Panel => RectOf(Json["panel"]!);

        public Vector2? System(string name) =>
            Json["systems"]![name] is JsonArray a ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : null;
    }

    // The dots under the colouring by school: the three schools' colours.
    private static bool SchoolDot(Color c) =>
        Near(c, 0x5f, 0xa8, 0xff) || Near(c, 0xff, 0xb7, 0x4d) || Near(c, 0xb3, 0x88, 0xff);

    private static bool Near(Color c, int r, int g, int b) => Math.Abs(c.R8 - r) + Math.Abs(c.G8 - g) + Math.Abs(c.B8 - b) < 40;

    [Fact]
    public async Task TheGalaxyItsCardAHintPickedTheSchoolColouringAndTheLookKeptAcrossARestart()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "galaxy.json");
        // The overview would stand over the map's right edge.
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();
        string demo = ChildProcess.Program("tests/Orvantis.E2E.GalaxyDemo", "Orvantis.E2E.GalaxyDemo");

        var client = ChildProcess.Start(demo, s.Args("-out=" + viewFile), s.Env);
        try
        {
            await Live(s, client, shots);
            var view = new DemoReader<View>(viewFile, client, j => new View(j));

            // The galaxy fitted to the map's width, its systems drawn.
            var v = await view.When(x => x.Loaded && x.System("Сельмар") != null && x.System("Ардена") != null);
            var selmar = v.System("Сельмар")!.Value;
            await ShotWhen(shots, "галактика-1-карта", img =>
            {
                Assert.True(Lit(img, selmar.X - 6, selmar.Y - 6, 12, 12) > 10, "a system's dot");
                Assert.True(Lit(img, v.Map.X, v.Map.Y + 80, v.Map.Width, v.Map.Height - 160) > 2000, "the galaxy");
            }, client);

            // The pointer over a system: its card beside it.
            await Move(selmar.X, selmar.Y);
            v = await view.When(x => x.Card == "Сельмар" && x.First(t => t.StartsWith("погран · Кордонский предел")) != null);
            var region = v.At(v.First(t => t.StartsWith("погран · Кордонский предел"))!);
            await ShotWhen(shots, "галактика-2-карточка", img =>
                // The map's labels are points with text running from them: this one to the right.
                Assert.True(Lit(img, region.X, region.Y, 150, region.Height) > 20, $"the card's region row at {region}"), client);

            // A name typed into the search; its hint picked: the system found, selected and centred.
            v = await view.Press(v, "система…", x => x.Flag("focused"));
            File.WriteAllText(viewFile + ".type", "сельм");
            v = await view.When(x => x.Text("search") == "сельм" && x.Has("погран · Кордонский предел"));
            await Shot(shots, "галактика-3-подсказки");
            v = await view.Press(v, "Сельмар", x => x.Selected == "Сельмар" && x.Text("found") == "Сельмар");
            v = await view.When(x => x.System("Сельмар") is { } p && Vector2.Distance(p, x.Map.Center) < 4);
            Assert.True(v.Zoom >= 2.5f, $"zoom {v.Zoom}");
            var centre = v.Map.Center;
            await ShotWhen(shots, "галактика-4-найдена", img =>
                Assert.True(Lit(img, centre.X - 20, centre.Y - 20, 40, 40) > 40, "the selected system at the map's centre, ringed"), client);

            // The gear: the settings; the colouring by school chosen, its row lit.
            v = await view.Press(v, "[настройки карты]", x => x.Open && x.Has("РАСКРАСКА") && x.Has("школа неба"));
            v = await view.Press(v, "школа неба", x => x.Colouring == "school" && x.Number("changed") == 1);
            // A radio mark's middle, left of its text: the lit disc fills it, the ring leaves it empty.
            static int Middle(ImageRgba img, Rect text) =>
                Count(img, text.X - 14, text.Y + text.Height / 2 - 2, 4, 4, c => c.B8 > 120 && c.G8 > 80);
            var (on, off) = (v.At("школа неба"), v.At("безопасность"));
            await ShotWhen(shots, "галактика-5-школы", img =>
            {
                Assert.True(Count(img, v.Map.X, v.Map.Y, v.Panel.X - v.Map.X, v.Map.Height, SchoolDot) > 200, "dots in the schools' colours");
                Assert.True(Middle(img, on) >= 8 && Middle(img, off) <= 2, $"the chosen row's lit mark: {Middle(img, on)}, the other's {Middle(img, off)}");
            }, client);

            // Folded shut again: the legend the settings covered names the schools.
            v = await view.Press(v, "[настройки карты]", x => !x.Open && x.First(t => t.Contains("Террианская")) != null);
            var legend = v.At(v.First(t => t.Contains("Террианская"))!);
            await ShotWhen(shots, "галактика-6-легенда", img =>
                // Aligned right: its text runs to the left of its point.
                Assert.True(Lit(img, legend.X - 100, legend.Y, 100, legend.Height) > 20, "the legend"), client);
            // Saved a moment after the last change.
            await Until(() => new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json")).GetString("galaxy_map", "") is var look
                              && look.Contains("\"school\"") && look.Contains("\"panel\":false"), 30, client);
        }
        finally
        {
            client.Dispose();
        }

        // Started again: the look is as it was left.
        File.Delete(viewFile);
        using var again = ChildProcess.Start(demo, s.Args("-out=" + viewFile), s.Env);
        var after = new DemoReader<View>(viewFile, again, j => new View(j));
        var w = await after.When(x => x.Loaded && x.Colouring == "school" && !x.Open && x.First(t => t.Contains("Террианская")) != null);
        await ShotWhen(shots, "галактика-7-после-перезапуска", img =>
            Assert.True(Count(img, w.Map.X, w.Map.Y, w.Map.Width, w.Map.Height, SchoolDot) > 200, "dots in the schools' colours"), again);
    }
}
