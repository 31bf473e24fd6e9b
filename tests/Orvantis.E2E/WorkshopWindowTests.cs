using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The workshop against the stand-in with the demo pilot docked, under real input: the cells and the
/// queue, the picker after a search, a recipe card with a node folded, the raw list, and a job
/// started from the sections in its cell.
/// </summary>
public class WorkshopWindowTests
{
    private static readonly Color Button = Color.FromBytes(23, 41, 66, 255);

    private static bool Red(Color c) => c.R8 > 200 && c.G8 is > 100 and < 175 && c.B8 is > 90 and < 165;

    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool Picking => Flag("picking");
        public string Search => Text("search");
        public string Open => Text("open");
        public string Folded => Text("folded");
        public bool Unroll => Flag("unroll");
        public string Say => Text("say");
        public Rect Pick => RectOf(Json["pick"]!);
        public Rect Shop => RectOf(Json["shop"]!);
        public Rect List => RectOf(Json["list"]!);

        /// <summary>The workshop's body, under its title bar.</summary>
        public Rect Body => new(Shop.X, Shop.Y + 46, Shop.Width, Shop.Height - 46);

        /// <summary>Whether a text lies inside a window's visible body (under its title bar).</summary>
        public bool Seen(string text, Rect window) => Has(text) && At(text).Y > window.Y && At(text).YMax < window.YMax - 4;
    }

    [Fact]
    public async Task CellsAndQueueASearchACardWithAFoldedNodeTheRawListAndAStartedJob()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "workshop.json");
        s.Server.World.DockPilot(s.Pid);
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_workshop_open", 1);
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetFloat("ui_workshop_x", 4);
        prefs.SetFloat("ui_workshop_y", -60);
        prefs.SetFloat("ui_workshop_w", 600);
        prefs.SetFloat("ui_workshop_h", 640);
        prefs.SetFloat("ui_craft_pick_x", 380);
        prefs.SetFloat("ui_craft_pick_y", -40);
        prefs.SetFloat("ui_craft_pick_w", 760);
        prefs.SetFloat("ui_craft_pick_h", 670);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.WorkshopDemo", "Orvantis.E2E.WorkshopDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<View>(viewFile, client, j => new View(j));
        View Now() => view.Now();
        Task<View> When(Func<View, bool> done) => view.When(done);
        // The texts' places taken afresh, once they have settled: the wheel's notches and the refresh
        // (the cells' clocks change every few seconds) move or rebuild rows, and a click that falls
        // between a rebuild's frames is lost, so it is given again while nothing came of it.
        // Held a second and a half: on a machine this loaded a frame can take a second, and a press
        // and release inside one frame may not both be seen.
        static async Task SlowClick(float x, float y)
        {
            await Move(x, y);
            await Xdo("mousedown", "1");
            await Task.Delay(1500);
            await Xdo("mouseup", "1");
            await Task.Delay(300);
        }
        async Task<View> Press(View v, string text, Func<View, bool> done)
        {
            for (int tries = 0; ; tries++)
            {
                Rect r;
                do
                {
                    r = Now().At(text);
                    await Task.Delay(300);
                } while (Now().At(text) != r);
                await SlowClick(r.Center.X, r.Center.Y);
                for (int i = 0; i < 200 && !done(Now()); i++) await Task.Delay(100);
                if (done(Now())) return Now();
                if (tries == 2) await Shot(shots, "debug-press");
                Assert.True(tries < 2, $"pressing \"{text}\" did nothing at {r}: " + File.ReadAllText(viewFile));
            }
        }
        async Task<View> ScrollTo(View v, string text, Func<View, Rect> window, int notches)
        {
            for (int i = 0; !v.Seen(text, window(v)); i++)
            {
                Assert.True(i < 30, $"\"{text}\" never came into view");
                var w = window(v);
                await Wheel(w.Center.X, w.Center.Y, notches);
                v = Now();
            }
            return v;
        }
        // A loaded machine can take the first click before the field is ready for it: then it is clicked again.
        async Task<View> Search(string text, Func<View, bool> done)
        {
            for (int tries = 0; ; tries++)
            {
                if (tries == 3) await Shot(shots, "debug-search");
                Assert.True(tries < 3, "the search never took the typing: " + Now().Search + " " + File.ReadAllText(viewFile));
                var field = Now().At("поиск по названию или по товару");
                await SlowClick(field.Center.X, field.Center.Y);
                await Key("ctrl+a");
                if (text == "") await Key("BackSpace");
                else await Type(text);
                for (int i = 0; i < 150 && Now().Search != text; i++) await Task.Delay(100);
                if (Now().Search == text) return await When(done);
            }
        }

        // The cells: others' jobs, an own one with its cancel, a fusion, a job waiting for payment, free cells.
        const string Fusion = "слияние «Кипа железной руды»";
        var v = await When(x => x.Has("№1  свободна") && x.First(t => t.Contains(Fusion)) != null && x.Has("выбрать рецепт"));
        var free = v.At("№1  свободна");
        var waiting = v.At(v.First(t => t.Contains("ждёт оплаты"))!);
        await ShotWhen(shots, "цеха-1-ячейки", img =>
        {
            Assert.True(Lit(img, free.X, free.Y, free.Width, free.Height) > 20, "a free cell");
            Assert.True(Lit(img, waiting.X, waiting.Y, waiting.Width, waiting.Height) > 40, "the job waiting for payment");
        }, client);

        // The picker for cell 1, and a search: "I" is the rig's mark (Cyrillic does not type under Xvfb).
        v = await Press(v, "выбрать рецепт", x => x.Picking && x.Has("поиск по названию или по товару"));
        const string Rig = "Оснастка щита: ёмкость I";
        v = await Search("I", x => x.First(t => t.StartsWith(Rig + "  ×1 шт   Щиты")) != null && x.Has("всё   1"));
        var row = v.At(v.First(t => t.StartsWith(Rig + "  ×1 шт   Щиты"))!);
        await ShotWhen(shots, "цеха-3-поиск", img =>
        {
            Assert.True(Lit(img, row.X, row.Y, row.Width, row.Height) > 60, "the one recipe found");
            Assert.True(Lit(img, row.X, row.YMax + 12, row.Width, row.Height) < 5, "no other row under it");
        }, client);

        // Its card, the block's chain folded: the block's inputs go, the titanium stays, both in red.
        v = await Press(v, v.First(t => t.StartsWith(Rig + "  ×1 шт   Щиты"))!, x => x.Open == Rig && x.Has("Силовой блок 1 шт · есть 0 шт") && x.Has("Сверхпроводник 1 шт · есть 0 шт"));
        // Its fold button is the first "▾", at the left of its row.
        v = await Press(v, "▾", x => x.Folded == "Силовой блок" && !x.Has("Сверхпроводник 1 шт · есть 0 шт") && x.Has("▸"));
        var block = v.At("Силовой блок 1 шт · есть 0 шт");
        var titan = v.At("Титан 4 кг · есть 0.00 кг");
        await ShotWhen(shots, "цеха-4-карточка", img =>
        {
            Assert.True(Count(img, block.X, block.Y, block.Width, block.Height, Red) > 30, "the block, lacking, in red");
            Assert.True(Count(img, titan.X, titan.Y, titan.Width, titan.Height, Red) > 30, "the titanium, lacking, in red");
            // Folded, the titanium's own fold button stands where the chain's indented row began.
            Assert.True(Share(img, titan.X - 62, titan.Y + 8, 12, titan.Height - 16, Button, 14) > 0.6, "the row under the block is the titanium's");
        }, client);

        // The raw list of one rig from the book, scrolled into view.
        v = await ScrollTo(v, "всё сырьё", x => x.List, 3);
        v = await Press(v, "всё сырьё", x => x.Unroll && x.Has("полный список сырья, чтобы сделать «" + Rig + "» с нуля (одно изделие)"));
        v = await ScrollTo(v, "Титановая руда 42 кг", x => x.List, 3);
        var ore = v.At("Титановая руда 42 кг");
        await ShotWhen(shots, "цеха-5-сырьё", img =>
            Assert.True(Count(img, ore.X, ore.Y, ore.Width, ore.Height, Red) > 30, "the ore the hangar lacks, in red"), client);

        // The search cleared, down the sections to the shells, and their batch started in cell 1.
        v = await Search("", x => x.Has("всё   21"));
        v = await Press(v, v.First(t => t.StartsWith("Боеприпасы   "))!, x => x.Has(x.First(t => t.StartsWith("   Снаряды   "))));
        v = await Press(v, v.First(t => t.StartsWith("   Снаряды   "))!, x => x.Has("Рельсовый снаряд: железо · партия  ×100 шт   Снаряды"));
        v = await Press(v, "Рельсовый снаряд: железо · партия  ×100 шт   Снаряды", x => x.Open == "Рельсовый снаряд: железо партия" && x.Has("поставить в ячейку"));
        v = await ScrollTo(v, "поставить в ячейку", x => x.List, 3);
        v = await Press(v, "поставить в ячейку", x => !x.Picking && x.Say == "ячейка №1: Рельсовый снаряд: железо"
                                                     && x.First(t => t.StartsWith("№1  Рельсовый снаряд: железо партия · ")) != null);
        var say = v.At(v.Say);
        var job = v.At(v.First(t => t.StartsWith("№1  Рельсовый снаряд: железо партия · "))!);
        await ShotWhen(shots, "цеха-6-запущено", img =>
        {
            // The notice goes on where the heading that stood there before it ends.
            Assert.True(Lit(img, say.X + 100, say.Y, 150, say.Height) > 20, "the notice of the start");
            // Where a free cell's line would end, the job's goes on.
            Assert.True(Lit(img, job.X + 150, job.Y, 200, job.Height) > 40, "the job in cell 1");
        }, client);

        // The queue, scrolled to under the cells: the own booking in green with its button.
        v = await ScrollTo(v, "снять бронь", x => x.Body, 3);
        var own = v.At(v.First(t => t.EndsWith(" — ваша"))!);
        await ShotWhen(shots, "цеха-7-очередь", img =>
        {
            int green = Count(img, own.X, own.Y, own.Width, own.Height, c => c.G8 > 180 && c.R8 < 150 && c.B8 > 120);
            Assert.True(green > 30, $"the own booking in green: {green}");
        }, client);
    }
}
