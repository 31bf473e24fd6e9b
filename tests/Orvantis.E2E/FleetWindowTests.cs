using System.Text.Json.Nodes;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The fleet window against the stand-in under real input: opened from the launcher outside a fleet,
/// a fleet made, its tree with the framed own row and a watched member's bars, a member watched
/// through his row's menu, the history tab, and
/// an invitation notice over the window whose "вступить" reaches the stand-in (a picture of each).
/// </summary>
public class FleetWindowTests
{
    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool Open => Flag("open");
        public bool InFleet => Flag("in_fleet");
        public string Tab => Text("tab");
        public int History => Number("history");
        public int Notices => Number("notices");
        public bool HudOpen => Flag("hud_open");
        public Engine.Media.Rect Window => RectOf(Json["window"]!);
    }

    [Fact]
    public async Task FromTheLauncherToATreeItsHistoryAndAnInvitation()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "fleet.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetFloat("ui_fleet_h", 660);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.FleetDemo", "Orvantis.E2E.FleetDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<View>(viewFile, client, j => new View(j));

        var v = await view.When(x => x.Has("[hud_button]"));
        v = await view.Press(v, "[hud_button]", x => x.HudOpen && x.Has("флот"));
        v = await view.Press(v, "флот", x => x.Open && x.Has("вы не во флоте") && x.Has("создать флот"));
        var empty = v.At("вы не во флоте");
        await ShotWhen(shots, "флот-1-пусто", img =>
            Assert.True(Lit(img, empty.X, empty.Y, empty.Width, empty.Height) > 10, "the empty page's words"), client);

        v = await view.Press(v, "создать флот", x => x.InFleet && x.Has("место командира крыла свободно") && x.Has("в варпе"));
        var own = v.At("Ястреб");
        var warp = v.At("в варпе");
        await ShotWhen(shots, "флот-2-дерево", img =>
        {
            // The own row's frame in "#5fd0ff" around the name.
            int cyan = Count(img, own.X - 30, own.Y - 8, own.Width + 400, own.Height + 40, c => c.B8 > 200 && c.G8 > 180 && c.R8 < 130);
            Assert.True(cyan > 30, $"the own row's frame: {cyan}");
            Assert.True(Lit(img, warp.X, warp.Y, warp.Width, warp.Height) > 5, "a member in warp");
            // A watched member's bars: shield blue, armour orange, structure red under its row.
            int orange = Count(img, v.Window.X, v.Window.Y, v.Window.Width, v.Window.Height - 130, c => c.R8 > 230 && c.G8 > 160 && c.G8 < 200 && c.B8 < 110);
            Assert.True(orange > 10, $"the armour bars: {orange}");
        }, client);

        // A member's menu by a right click on his row; watching him reaches the stand-in and marks his row.
        int asked = s.Server.Requests.Count;
        v = await view.Press(v, "Сапсан", x => x.Has("в список наблюдения"), button: 3);
        var entry0 = v.At("в список наблюдения");
        await ShotWhen(shots, "флот-3-меню", img =>
            Assert.True(Lit(img, entry0.X, entry0.Y, entry0.Width, entry0.Height) > 10, "the menu's entry"), client);
        v = await view.Press(v, "в список наблюдения", x => x.First(t => t.StartsWith("Сапсан") && t.Contains("◉")) != null);
        var watch = JsonNode.Parse(s.Server.Requests.Skip(asked).First(r => r.Path == "/api/fleet/watch").Body)!;
        Assert.True(watch["add"]!.GetValue<bool>());

        v = await view.Press(v, "история", x => x.Tab == "history" && x.History >= 1 && x.First(t => t.Contains("вступил во флот")) != null);
        var entry = v.At(v.First(t => t.Contains("вступил во флот"))!);
        await ShotWhen(shots, "флот-4-история", img =>
            Assert.True(Lit(img, entry.X, entry.Y, entry.Width, entry.Height) > 10, "a history entry"), client);

        int mark = s.Server.Requests.Count;
        s.Server.World.InviteToFleet(s.Pid, "Кречет");
        v = await view.When(x => x.Notices == 1 && x.Has("вступить") && x.Has("Кречет зовёт вас во флот"));
        // The notice at the top centre, over the fleet window opened before it.
        var head = v.At("приглашение во флот");
        await ShotWhen(shots, "флот-5-приглашение", img =>
        {
            int gold = Count(img, head.X, head.Y, head.Width, head.Height, c => c.R8 > 220 && c.G8 > 170 && c.G8 < 235 && c.B8 < 130);
            Assert.True(gold > 10, $"the notice's gold head: {gold}");
        }, client, 15);
        v = await view.Press(v, "вступить", x => x.Notices == 0);
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/fleet/answer"), 30, client);
        var answer = JsonNode.Parse(s.Server.Requests.Skip(mark).First(r => r.Path == "/api/fleet/answer").Body)!;
        Assert.True(answer["accept"]!.GetValue<bool>());
    }
}
