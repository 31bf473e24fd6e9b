/*
 * Plays the hacking game through the server's "hack/move" order and checks the board in the
 * pilot's part of the snapshot after the moves. Play signs in, clears any game left over, starts a
 * new one and hands back two functions, one to make a move and one to read the game. Two tests
 * play to a win and to a loss; the third starts a game by switching a module on beside a
 * container. The server belongs to this class alone, but its tests share it and its pilot.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>The hacking game at the stand-in: how it starts, how moves change it, how it ends, and what is refused.</summary>
public sealed class HackOrderTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// Gives back a move function, a reader for the current game and the pilot id. It also checks
    /// that a move without a game is refused, which has to happen before StartHack.
    /// </summary>
    private async Task<(Func<string, string?, int?, Task<string?>> move, Func<Task<JsonObject?>> game, string pid)> Play()
    {
        var (pid, key) = await f.SignInAsync();
        // Null means the move was accepted; otherwise the result is the server's refusal text.
        // That lets one assertion check both the outcome and the reason.
        async Task<string?> Move(string action, string? cell, int? slot)
        {
            var a = await f.PostAsync("hack/move", new JsonObject { ["action"] = action, ["key"] = cell, ["slot"] = slot, ["pid"] = pid }, key);
            return a["ok"]!.GetValue<bool>() ? null : a["why"]!.ToString();
        }
        // The cast turns a missing or null "hack" entry into null, which the tests read as "no
        // game running".
        async Task<JsonObject?> Game() => (await f.StateAsync(pid, key))["pilot"]!["hack"] as JsonObject;
        // The pilot is shared by the class: a game left by another test is given up first.
        await Move("close", null, null);
        Assert.Null(await Game());
        Assert.Equal("вскрытия нет", await Move("open", "0:-1", null));
        f.Server.World.StartHack(pid);
        return (Move, Game, pid);
    }

    /// <summary>
    /// Finds a cell by its "a:b" key; Single makes the test fail if the key is missing or occurs
    /// twice.
    /// </summary>
    private static JsonObject CellAt(JsonObject game, string key) =>
        game["cells"]!.AsArray().Select(c => c!.AsObject()).Single(c => c["key"]!.ToString() == key);

    [Fact]
    public async Task OpeningAndHittingTheWayToTheCoreOpensTheLock()
    {
        var (move, game, _) = await Play();
        var g = (await game())!;
        Assert.Equal(2, g["radius"]!.GetValue<int>());
        // A hexagonal board of radius 2 has the centre, a ring of 6 and a ring of 12: 1 + 6 + 12 =
        // 19 cells.
        Assert.Equal(19, g["cells"]!.AsArray().Count);
        Assert.Equal(["kernel_rot", "self_repair", null], g["belt"]!.AsArray().Select(b => b?.ToString()));
        // A cell that can be opened is marked "can", but its kind is left out of the snapshot
        // until it has been opened.
        Assert.Equal("can", CellAt(g, "1:-1")["state"]!.ToString());
        Assert.False(CellAt(g, "1:-1").ContainsKey("kind"));
        // 1:-2 lies behind 1:-1, so it is out of reach while that cell is still closed. The same
        // move succeeds further down, once the firewall there is beaten.
        Assert.Equal("до этой ячейки не добраться", await move("open", "1:-2", null));
        Assert.Equal("бить здесь некого", await move("hit", "0:0", null));

        Assert.Null(await move("open", "1:-1", null));
        g = (await game())!;
        Assert.Equal(("firewall", 30.0), (CellAt(g, "1:-1")["kind"]!.ToString(), CellAt(g, "1:-1")["integrity"]!.GetValue<double>()));
        Assert.Null(await move("hit", "1:-1", null));
        g = (await game())!;
        // The virus's strength came off; the node struck back, less half the shield.
        Assert.Equal(10, CellAt(g, "1:-1")["integrity"]!.GetValue<double>());
        Assert.Equal(97, g["virus"]!["integrity"]!.GetValue<double>());
        // The first hit took 20 of the firewall's 30, so the second finishes the remaining 10 and
        // clears the way to 1:-2.
        Assert.Null(await move("hit", "1:-1", null));
        Assert.Null(await move("open", "1:-2", null));
        // Slot 0 holds kernel_rot, which needs a living node as its target; 0:0 is refused, and
        // the utility stays in the belt for the next move.
        Assert.Equal("укажите живой узел", await move("use", "0:0", 0));
        Assert.Null(await move("use", "1:-2", 0));
        Assert.Null(await move("hit", "1:-2", null));
        Assert.Null(await move("hit", "1:-2", null));
        g = (await game())!;
        // The result stays readable after the win. Further hits are refused, and the game leaves
        // the snapshot only when it is closed.
        Assert.Equal("hacked", g["result"]!.ToString());
        Assert.Equal("обломки0", g["key"]!.ToString());
        Assert.Equal("игра окончена — закройте окно", await move("hit", "1:-2", null));
        Assert.Null(await move("close", null, null));
        Assert.Null(await game());
    }

    [Fact]
    public async Task UtilitiesGoToTheBeltAndADeadVirusCostsAnAttemptUntilNoneIsLeft()
    {
        var (move, game, pid) = await Play();
        // Nothing can be taken from a cell that is not yet open; 1:0 is then opened as the step
        // towards 1:1.
        Assert.Equal("здесь нечего взять", await move("take", "1:0", null));
        Assert.Null(await move("open", "1:0", null));
        Assert.Null(await move("open", "1:1", null));
        // The belt starts with two utilities and one free slot, so this take fills it. That is why
        // the utility at -2:2 is later refused with "пояс полон".
        Assert.Null(await move("take", "1:1", null));
        var g = (await game())!;
        Assert.Equal(["kernel_rot", "self_repair", "self_repair"], g["belt"]!.AsArray().Select(b => b?.ToString()));
        Assert.Equal("здесь нечего взять", await move("take", "1:1", null));
        Assert.Null(await move("open", "-1:1", null));
        Assert.Null(await move("open", "-2:2", null));
        Assert.Equal("пояс полон", await move("take", "-2:2", null));
        // Slot 5 lies beyond the three slots of the belt and gets the same answer as an empty
        // slot, not an error.
        Assert.Equal("слот пуст", await move("use", null, 5));
        Assert.Equal("нет такого хода", await move("dance", null, null));

        // The antivirus strikes back hard: on the last attempt the virus dies on it and the game is lost.
        Assert.Null(await move("open", "-2:1", null));
        // With one attempt left, a single death of the virus brings the count to 0 and ends the
        // game as failed.
        lock (f.Server.World.Gate) f.Server.World.HackOf(pid)!.Attempts = 1;
        for (int i = 0; i < 3; i++) Assert.Null(await move("hit", "-2:1", null));
        g = (await game())!;
        Assert.Equal("failed", g["result"]!.ToString());
        Assert.Equal(0, g["attempts"]!.GetValue<int>());
        Assert.Contains("вирус погиб", g["log"]!.AsArray().Select(l => l!.ToString()));
    }

    [Fact]
    public async Task AnAnalyserSwitchedOnAtALockedContainerStartsTheGame()
    {
        var (pid, key) = await f.SignInAsync();
        var w = f.Server.World;
        // The reply is ignored on purpose: without a running game this is refused, and that suits
        // the test just as well.
        await f.PostAsync("hack/move", new JsonObject { ["action"] = "close", ["pid"] = pid }, key);
        w.FitAnalyser(pid);
        lock (w.Gate)
        {
            // Position, lock and target are written straight into the ship, so the test need not
            // fly there or wait for a lock. The lock and the target must name the same container.
            var me = w.Ships.First(s => s.Key == pid);
            (me.X, me.Y) = (w.Wrecks[1].X + 1, w.Wrecks[1].Y);
            me.Locks["обломки1"] = 1;
            me.Target = "обломки1";
        }
        // No StartHack here: switching the module on must itself start the game, and on the
        // targeted container.
        var a = await f.PostAsync("module", new JsonObject { ["key"] = "с4", ["pid"] = pid }, key);
        Assert.True(a["ok"]!.GetValue<bool>());
        var g = (await f.StateAsync(pid, key))["pilot"]!["hack"]!;
        Assert.Equal("обломки1", g["key"]!.ToString());
        Assert.Equal("контейнер Маяк", g["name"]!.ToString());
    }
}
