using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Planets;

/// <summary>
/// Field structures against the stand-in: unfolding, packing, the store's moves and the fit in space.
/// Each test has a stand-in of its own, since the orders change the pilot's things for good.
/// </summary>
public sealed class BuildOrdersTests : IAsyncLifetime
{
    private readonly StandInFixture f = new();
    private PanelKit kit = null!;
    private Клиент C => kit.Client;

    public async Task InitializeAsync()
    {
        await f.InitializeAsync();
        kit = new PanelKit(f, "build_store");
        kit.Place(700, 1200);
        kit.Rig.Until(() => C.срез?["pilot"]?["cargo"] is JsonObject);
    }

    public async Task DisposeAsync()
    {
        kit.Dispose();
        await f.DisposeAsync();
    }

    /// <summary>
    /// Reads under the world's gate, so the server cannot change things halfway through. The lock
    /// ends with the return, so a list that will be walked later is copied inside the delegate with
    /// ToList.
    /// </summary>
    private T World<T>(Func<GameWorld, Ship, T> read)
    {
        lock (f.Server.World.Gate) return read(f.Server.World, f.Server.World.ShipOf(f.Pid)!);
    }

    private Structure Sample(string kind) => World((w, _) => w.StructuresOf(f.Pid).First(s => s.Kind == kind));

    /// <summary>Runs an order step and waits for its line: the result, or the refusal on the message line.</summary>
    private void Do(Func<Task> order)
    {
        // Emptied first, so that an empty line afterwards proves this order was not refused. The
        // result line buildSay is left alone, which lets the tests see that a refusal keeps the
        // previous result.
        C.ошибка = "";
        kit.Rig.Run(order);
    }

    private void PressIn(string rowStart, string caption)
    {
        // A button's caption is a text too, so texts whose parent is a button are passed over to
        // find the row's own label. The caption is then looked for only among that row's elements.
        var label = InfoKit.Texts(kit.Body).First(t => t.Value.StartsWith(rowStart, StringComparison.Ordinal) && t.Element.Parent?.GetComponent<Button>() == null);
        var button = InfoKit.Texts(label.Element.Parent!).First(t => t.Value == caption).Element.Parent!;
        kit.Click(button);
    }

    /// <summary>The rows of the store's own hangar, above the hold's.</summary>
    private List<string> InHangar()
    {
        var shown = kit.Shown();
        // A missing heading gives −1; either one missing yields an empty list instead of a bad
        // slice.
        int from = shown.IndexOf("— в ангаре —"), to = shown.IndexOf("— в трюме —");
        return from < 0 || to < from ? [] : shown[(from + 1)..to];
    }

    [Fact]
    public void TheStoreMovesWholeAmountsWaitsAndReloadsAndFitsInSpace()
    {
        var dock = Sample("ремонтный док");
        C.BuildStoreOpen(dock.Id, dock.Kind);
        kit.Rig.Until(() => C.buildMine != null && kit.Shown().Contains("— в трюме —"));
        Assert.Equal("ремонтный док", kit.Window.title!.Value);

        // Taken before the press, so that only requests sent from here on are counted.
        int mark = kit.Mark;
        PressIn("Железо  ·", "забрать");
        kit.Rig.Until(() => C.buildSay != "");
        Assert.Equal("забрано 120.5 кг", C.buildSay);
        var sent = JsonNode.Parse(Assert.Single(kit.Asked(mark, "build/store")).Body)!.AsObject();
        Assert.Equal((dock.Id, "Железо", 120.5, false),
            (sent["id"]!.GetValue<string>(), sent["what"]!.GetValue<string>(), sent["kg"]!.GetValue<double>(), sent["to_store"]!.GetValue<bool>()));
        Assert.Contains("забрано 120.5 кг", kit.Shown());
        // A second after the result the structures have not been asked for again; the reload comes
        // later, and only then does the row leave the hangar.
        kit.Rig.Host.AdvanceSeconds(1.0);
        Assert.Empty(kit.Asked(mark, "build/mine"));
        kit.Rig.Until(() => kit.Asked(mark, "build/mine").Count == 1 && !InHangar().Any(t => t.StartsWith("Железо  ·", StringComparison.Ordinal)));
        // The hold ends with exactly the 120.5 kg taken, so it had no iron before.
        Assert.Equal(120.5, World((w, me) => w.HoldingsOf(me).Cargo.GetValueOrDefault("Железо")));

        // Into the dock, then from its store onto the ship.
        Do(() => C.BuildMove("Варп-глушитель I", 1, true));
        Assert.Equal(("", "сложено 1 шт"), (C.ошибка, C.buildSay));
        Do(() => C.BuildFit("Варп-глушитель I"));
        Assert.Equal(("", "Варп-глушитель I → на корабль"), (C.ошибка, C.buildSay));
        Assert.Equal(1, World((_, me) => me.Slots.Count(s => s.Name == "Варп-глушитель I")));

        // Refusals change nothing and leave the last result.
        Do(() => C.BuildFit("Малая форсажная камера"));
        Assert.Equal(("нет свободного слота", "Варп-глушитель I → на корабль"), (C.ошибка, C.buildSay));
        Do(() => C.BuildMove("Медная руда", 100_000, true));
        Assert.Equal("в трюме столько нет", C.ошибка);
        Assert.Equal(430.5, World((_, me) => me.Ore["Медная руда"]));
    }

    [Fact]
    public void BalesUnfoldInSpaceWithTheNoticeAndPackBackWhenUnfolded()
    {
        Do(() => C.BuildDeploy("склад-ангар"));
        Assert.Equal(("", "склад-ангар: раскрывается, готово через 720 с"), (C.ошибка, C.invSay));
        // The newest structure is the last in the server's list; its empty body means it stands in
        // space.
        var made = World((w, _) => w.StructuresOf(f.Pid).Last());
        Assert.Equal(("склад-ангар", ""), (made.Kind, made.Body));
        var fighters = (JsonArray)World((w, _) => SnapshotBuilder.Build(w, f.Pid, 0, out long _))["scene"]!["fighters"]!;
        var part = fighters.OfType<JsonObject>().Single(o => o["key"]!.GetValue<string>() == "зд:" + made.Id);
        Assert.Equal((f.Pid, "склад-ангар", true, false),
            (part["owner"]!.GetValue<string>(), part["hull"]!.GetValue<string>(), part["store"]!.GetValue<bool>(), part["refit"]!.GetValue<bool>()));

        // The hold starts with two bales of this kind: the second order uses up the last one and
        // the third is refused.
        Do(() => C.BuildDeploy("склад-ангар"));
        Assert.Equal("", C.ошибка);
        Do(() => C.BuildDeploy("склад-ангар"));
        Assert.Equal("тюка нет в трюме", C.ошибка);

        Do(() => C.BuildPack(made.Id));
        Assert.Equal("ещё раскладывается", C.ошибка);
        // Sample takes the first of the kind, the one that stood there from the start, and not the
        // two still unfolding.
        var hangar = Sample("склад-ангар");
        Do(() => C.BuildPack(hangar.Id));
        Assert.Equal(("", "в трюме: " + Catalogue.STORE_BALE), (C.ошибка, C.buildSay));
        // Both bales were spent above, so the one here is the packed structure, and the two power
        // blocks are what its hangar held.
        Assert.Equal((1, 2), World((w, me) => ((int)w.HoldingsOf(me).Cargo[Catalogue.STORE_BALE], (int)w.HoldingsOf(me).Cargo["Силовой блок"])));
        Assert.DoesNotContain(World((w, _) => w.StructuresOf(f.Pid).ToList()), s => s.Id == hangar.Id);

        f.Server.World.DockPilot(f.Pid);
        Do(() => C.BuildDeploy("ремонтный док"));
        Assert.Equal("вы в доке — сначала вылетите", C.ошибка);
    }
}
