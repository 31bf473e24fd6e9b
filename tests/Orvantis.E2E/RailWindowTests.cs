using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The catalogue rail over the stand-in's whole catalogue in the toolkit demo's window: real clicks
/// open a group, go a level deeper, come back up by the highlighted group and clear with "всё".
/// The rows the client built come from the demo's file; the highlight is read off the screen.
/// </summary>
public class RailWindowTests
{
    private static readonly Color ButtonOn = Color.FromBytes(41, 77, 117, 255);

    private static readonly string[] Tops =
        ["Сырьё", "Материалы и компоненты", "Корабли", "Техника", "Модули", "Оснастка", "Боеприпасы", "Дроны", "Импланты", "Конструкции"];

    private sealed record Row(string Text, bool On, Rect Rect);

    [Fact]
    public async Task TheRailOpensABranchGoesDeeperComesBackUpAndClearsUnderRealClicks()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "shots");
        string railFile = Path.Combine(s.DataFolder, "rail.json");
        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.Toolkit", "Orvantis.E2E.Toolkit"),
            s.Args("-out=" + Path.Combine(s.DataFolder, "controls.json"), "-rail=" + railFile), s.Env);

        int n = 0;
        int Count() => File.Exists(railFile) ? JsonNode.Parse(File.ReadAllText(railFile))!["n"]!.GetValue<int>() : 0;
        async Task<(List<string> path, List<Row> rows)> Drawn()
        {
            n++;
            await Until(() => Count() == n, 60, client);
            var j = JsonNode.Parse(File.ReadAllText(railFile))!;
            var rows = j["rows"]!.AsArray().Select(r =>
            {
                var a = r!["rect"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
                return new Row(r["text"]!.GetValue<string>(), r["on"]!.GetValue<bool>(), new Rect(a[0], a[1], a[2], a[3]));
            }).ToList();
            return (j["path"]!.AsArray().Select(p => p!.GetValue<string>()).ToList(), rows);
        }
        async Task<List<Row>> Press(List<Row> rows, string caption, string shot, params string[] path)
        {
            var row = rows.Single(r => r.Text.Trim().StartsWith(caption + "   ", StringComparison.Ordinal));
            // A frame that outlasts the hold loses the click: a rail not drawn again in a while is
            // pressed again, held longer.
            for (int attempt = 1; attempt < 3; attempt++)
            {
                await Click(row.Rect.X + 40, row.Rect.Center.Y, holdMs: attempt == 1 ? 300 : 1200);
                // Off the rail, so that no row is lit by the pointer in the picture.
                await Move(700, 600);
                var quiet = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < quiet && Count() == n) await Task.Delay(100);
                if (Count() != n) break;
            }
            var (now, drawn) = await Drawn();
            Assert.Equal(path, now);
            await Lit(drawn, shot);
            return drawn;
        }
        // The highlighted row is the only one in the lit colour, among the rows the window shows.
        async Task Lit(List<Row> rows, string shot) => await ShotWhen(shots, shot, img =>
        {
            foreach (var r in rows.Where(r => r.Rect.YMax < img.Height - 20))
            {
                double share = Share(img, r.Rect.X + 4, r.Rect.Y + 4, r.Rect.Width - 8, r.Rect.Height - 8, ButtonOn, 6);
                Assert.True(r.On ? share > 0.6 : share < 0.05, $"«{r.Text.Trim()}» lit {share:0.00}, highlighted: {r.On}");
            }
        }, client);

        var counts = Catalogue.Build().GroupBy(kv => kv.Value!["levels"]![0]![0]!.GetValue<string>()).ToDictionary(g => g.Key, g => g.Count());
        var (first, all) = await Drawn();
        Assert.Empty(first);
        Assert.Equal(["всё   " + Catalogue.Items.Count, .. Tops.Select(t => t + "   " + counts[t])], all.Select(r => r.Text));
        Assert.True(all[0].On);
        await Lit(all, "каталог-1-всё");

        var ores = Catalogue.Items.Count(i => i.family == "Руды поясов");
        int rich = Catalogue.Items.Count(i => i.name.Contains('('));
        var opened = await Press(all, "Сырьё", "каталог-2-сырьё", "Сырьё");
        Assert.Equal(["всё   " + Catalogue.Items.Count, "Сырьё   " + counts["Сырьё"], "   Руды поясов   " + ores, "   Кипы   1", "Материалы и компоненты   " + counts["Материалы и компоненты"]],
            opened.Take(5).Select(r => r.Text));

        var deeper = await Press(opened, "Руды поясов", "каталог-3-руды", "Сырьё", "Руды поясов");
        Assert.Equal(["   Руды поясов   " + ores, "      Богатые жилы   " + rich, "   Кипы   1"], deeper.Skip(2).Take(3).Select(r => r.Text));

        var back = await Press(deeper, "Руды поясов", "каталог-4-назад", "Сырьё");
        Assert.Equal(opened.Select(r => r.Text), back.Select(r => r.Text));

        var cleared = await Press(back, "всё", "каталог-5-всё-снова");
        Assert.Equal(all.Select(r => r.Text), cleared.Select(r => r.Text));
        Keep(shots, "rail-");
    }
}
