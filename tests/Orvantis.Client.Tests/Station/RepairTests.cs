/*
 * Drives the client's repair window through a ClientRig while the test changes the server's world
 * directly: it burns modules, docks the pilot or sets the purse under the world's Gate lock. Open
 * waits for the window and pins it to a known rectangle, and Press clicks at a point worked out
 * from that rectangle, so the two belong together. Results are read from the texts the host drew,
 * from the client's own fields and from the server's request record.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The repair shop's window and loop against the stand-in: the poll, the count of kinds, the repair and its refusal.</summary>
public sealed class RepairTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    private readonly ClientRig _rig = new(f);

    public void Dispose()
    {
        // The server belongs to the class fixture and outlives a test, so the pilot is undocked
        // here; otherwise the undocked test could start with a docked pilot.
        f.Server.World.UndockPilot(f.Pid);
        _rig.Dispose();
    }

    private Клиент C => _rig.Client;
    private int Fetches => f.Server.Requests.Count(r => r.Path == "/api/repair");
    private IEnumerable<string> Texts => _rig.Host.Backend.Texts;

    private Клиент.ЕвОкно Open()
    {
        // Both the snapshot and the window must exist first, or the lookup on the next line would
        // throw.
        _rig.Until(() => C.срез != null && C.окна.ContainsKey("ремонт"));
        var о = C.окна["ремонт"];
        о.открыто = true;
        о.свёрнуто = false;
        о.р = new Rect(260, 170, 460, 300);
        return о;
    }

    private bool Docked => Клиент.Truthy((C.срез?["pilot"] as JsonObject)?["docked"]);

    [Fact]
    public void Undocked_the_open_window_still_polls_every_three_seconds_and_asks_to_dock()
    {
        Open();
        _rig.Until(() => C.ремонт != null);
        // Counted after the first answer has come, so the two polls below are measured from a
        // finished fetch.
        int first = Fetches;
        // Six seconds of game time: two more fetches, no more.
        _rig.Host.Frames(6 * 60);
        _rig.Until(() => Fetches == first + 2);
        Assert.Contains("чинят только в доке", Texts);
        Assert.DoesNotContain(Texts, t => t.StartsWith("сгорело", StringComparison.Ordinal));
    }

    [Fact]
    public void Docked_it_counts_kinds_repairs_all_at_the_next_wake_and_shows_a_refusal_on_the_message_line()
    {
        f.Server.World.Burn(f.Pid, 1);
        lock (f.Server.World.Gate)
        {
            var mods = f.Server.World.HoldingsOf(f.Server.World.ShipOf(f.Pid)!).ModHangar;
            mods["Форсажная камера"] = (1, 1);
            mods["Малый щитовой ускоритель"] = (0, 6);
            mods["Малая рельсовая пушка I"] = (2, 3);
        }
        f.Server.World.DockPilot(f.Pid);
        var о = Open();
        // Waiting for the three hangar keys rules out an answer fetched before the pilot was
        // docked.
        _rig.Until(() => Docked && C.ремонт?["in_hangar"]?.AsObject().Count == 3);
        _rig.Host.Frames(2);
        // One module on the ship and three kinds (ten pieces) in the hangar.
        string head = Texts.First(t => t.StartsWith("сгорело", StringComparison.Ordinal));
        // Kinds are counted, not pieces: 1 on the ship + 3 in the hangar = 4, where pieces would
        // give 1 + 10 = 11.
        Assert.StartsWith("сгорело: 4   ·   починка ", head);
        Assert.Contains("в ангаре: Малый щитовой ускоритель ×6", Texts);
        Assert.Contains(Texts, t => t.StartsWith("на корабле: ", StringComparison.Ordinal));

        // Too little money: the refusal on the message line, the list unchanged.
        lock (f.Server.World.Gate) f.Server.World.PurseOf(f.Pid).Kvd = 10;
        Press(о);
        _rig.Until(() => C.ошибка == "мало кредитов");

        lock (f.Server.World.Gate) f.Server.World.PurseOf(f.Pid).Kvd = 1_000_000;
        int before = Fetches;
        Press(о);
        // The next wake fetches, long before the three seconds are up.
        Assert.True(C.ремонтСледующий == 0);
        _rig.Until(() => Fetches > before, 5);
        _rig.Until(() => Texts.Contains("чинить нечего"));
        Assert.Contains("модули горят от разгона — тогда они появятся здесь", Texts);
    }

    [Fact]
    public void An_answer_without_a_price_shows_nought()
    {
        f.Server.World.DockPilot(f.Pid);
        Open();
        _rig.Until(() => Docked && C.ремонт != null);
        C.ремонт = JsonNode.Parse("""{"broken": ["Форсажная камера"], "in_hangar": []}""")!.AsObject();
        // Pushes the next poll out of reach, so a real answer can't replace the one set by hand.
        C.ремонтСледующий = float.MaxValue;
        _rig.Host.Frames(2);
        Assert.Contains("сгорело: 1   ·   починка 0 KVD", Texts);
    }

    private void Press(Клиент.ЕвОкно о)
    {
        // Aims inside the repair button at the foot of the window. With the rectangle from Open, x
        // = 260 + 120 = 380 and y = 170 + 28 + 248 - 32 + 13 = 427.
        float x = о.р.X + 10 + 110, y = о.р.Y + 28 + (о.р.Height - 52) - 32 + 13;
        _rig.Host.MoveMouse(x, y);
        _rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, new System.Numerics.Vector2(x, y), MouseButton.Left));
        _rig.Host.Frames(1);
        _rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, new System.Numerics.Vector2(x, y), MouseButton.Left));
        _rig.Host.Frames(1);
    }
}
