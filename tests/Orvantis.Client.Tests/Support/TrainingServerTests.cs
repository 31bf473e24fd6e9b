using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Economy;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Support;

/// <summary>Step reports, the watch, the reads and the strip's requests against the stand-in, on the manual clock.</summary>
public class TrainingServerTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public TrainingServerTests(StandInFixture f) => _f = f;

    private DeskKit Kit(TrainingStage stage)
    {
        lock (_f.Server.World.Gate) _f.Server.World.SetTrainingStage(_f.Pid, stage);
        var kit = new DeskKit(_f);
        // The client's own tutorial loop idles while signed out; the tests run its passes themselves.
        kit.Client.подключён = false;
        return kit;
    }

    /// <summary>
    /// One pass of the tutorial loop; signed in only for it, so the client's own loop stays idle. The
    /// manual clock all but stands while the pass waits for the stand-in: the own loop wakes on it, and
    /// a read slower than the read gap (a loaded machine) would let it run passes of its own beside this one.
    /// </summary>
    private static void Cycle(DeskKit kit)
    {
        var host = kit.Rig.Host;
        double frame = host.FrameSeconds;
        kit.Client.подключён = true;
        host.FrameSeconds = 1e-6;
        try { kit.Run(kit.Client.TrainingCycle); }
        finally
        {
            kit.Client.подключён = false;
            host.FrameSeconds = frame;
        }
    }

    private int Mark => _f.Server.Requests.Count;

    private List<string> Ticks(int since) =>
        _f.Server.Requests.Skip(since).Where(r => r.Path == "/api/training/tick")
            .Select(r => JsonNode.Parse(r.Body)?["step"]?.GetValue<string>() ?? "").ToList();

    private int Reads(int since) => _f.Server.Requests.Skip(since).Count(r => r.Path == "/api/training");

    /// <summary>Sends a mark after everything else, so that once it arrived the server has seen the rest.</summary>
    private void Settle(DeskKit kit, int since)
    {
        kit.Client.Слать("training/tick", new JsonObject { ["step"] = "метка" });
        kit.Until(() => Ticks(since).Contains("метка"));
    }

    private string Waiting
    {
        get { lock (_f.Server.World.Gate) return _f.Server.World.TrainingOf(_f.Pid).Waiting; }
    }

    [Fact]
    public void AStepIsPostedAtMostOncePerGapAndMovesTheMissionOn()
    {
        using var kit = Kit(TrainingStage.New);
        var c = kit.Client;
        Cycle(kit);
        Assert.True(c.WinOpen("training"));
        int mark = Mark;
        Assert.True(c.TrainingTick("осмотр"));
        kit.Rig.Host.AdvanceSeconds(1);
        Assert.False(c.TrainingTick("осмотр"));
        kit.Rig.Host.AdvanceSeconds(0.6);
        Assert.True(c.TrainingTick("осмотр"));
        // Posts travel side by side, so the mark alone can overtake the second report.
        kit.Until(() => Ticks(mark).Count(s => s == "осмотр") == 2);
        Settle(kit, mark);
        Assert.Equal(2, Ticks(mark).Count(s => s == "осмотр"));
        kit.Until(() => Waiting == "кошелёк_открыт");
    }

    [Fact]
    public void AFinishedFirstChainPostsNothingWatchesNothingAndReadsOnlyWhileTheStripIsOpen()
    {
        using var kit = Kit(TrainingStage.Crafts);
        var c = kit.Client;
        Cycle(kit);
        Assert.False(c.tutorialRunning);
        Assert.False(c.TrainingTick("осмотр"));
        c.UiShow("wallet", true);
        int mark = Mark;
        kit.Rig.Host.AdvanceSeconds(5);
        Cycle(kit);
        Settle(kit, mark);
        Assert.Equal(["метка"], Ticks(mark));
        Assert.Equal(0, Reads(mark));

        c.UiShow("training", true);
        Cycle(kit);
        Assert.Equal(1, Reads(mark));
    }

    [Fact]
    public void AWatchedStepIsSentOncePerMissionStepAndRetriedAfterALostPost()
    {
        using var kit = Kit(TrainingStage.New);
        lock (_f.Server.World.Gate) _f.Server.World.TrainingOf(_f.Pid).Tick("осмотр");
        var c = kit.Client;
        kit.Run(c.TrainingRead);
        c.UiShow("wallet", true);

        int mark = Mark;
        _f.Server.Faults.FailNext(500, 1, "training/tick");
        c.TrainingWatch();
        kit.Until(() => Ticks(mark).Count == 1);
        kit.Rig.Host.Frames(3);
        Assert.Empty(c.watchSent);
        Assert.Equal("кошелёк_открыт", Waiting);

        kit.Rig.Host.AdvanceSeconds(2.5);
        c.TrainingWatch();
        kit.Until(() => c.watchSent.Contains("кошелёк_открыт"));
        Assert.Equal("инвентарь_открыт", Waiting);

        // The same mission step as far as the client knows: sent already.
        kit.Rig.Host.AdvanceSeconds(2.5);
        int again = Mark;
        c.TrainingWatch();
        Settle(kit, again);
        Assert.Equal(["метка"], Ticks(again));

        // The next answer names another mission: the open wallet is reported for it once more.
        kit.Run(c.TrainingRead);
        c.TrainingWatch();
        kit.Until(() => c.watchSent.Contains("кошелёк_открыт"));
    }

    [Fact]
    public void ASecondPilotsFirstCycleReadsAtOnce()
    {
        using var kit = Kit(TrainingStage.New);
        var c = kit.Client;
        string me = c.pid;
        c.pid = "прежний";
        c.TrainingTake(DeskKit.Obj("""{"chains": [{"name": "Первые шаги", "done": 3, "total": 3}], "graduated": true}"""));
        Assert.False(c.tutorialRunning);
        c.pid = me;
        int mark = Mark;
        Cycle(kit);
        Assert.Equal(1, Reads(mark));
        Assert.True(c.tutorialRunning);
        Assert.Equal("осмотр", c.activeMission?["id"]?.GetValue<string>());
        Assert.True(c.WinOpen("training"));
    }

    [Fact]
    public void TwoPressesWithinTheArmRestartOnceAndALatePressOnlyArmsAgain()
    {
        using var kit = Kit(TrainingStage.New);
        var c = kit.Client;
        Cycle(kit);
        int mark = Mark;
        c.RestartPress("осмотр");
        Assert.Contains("точно заново? нажмите ещё раз", kit.Texts("training"));
        kit.Rig.Host.AdvanceSeconds(5);
        Cycle(kit);
        Assert.Equal("", c.restartArmed);
        Assert.Contains("перезапустить задание", kit.Texts("training"));
        c.RestartPress("осмотр");
        Assert.True(c.RestartArmedFor("осмотр"));

        c.RestartPress("осмотр");
        kit.Until(() => c.trainingSay != "");
        Assert.Equal("задание «Осмотреться» начато заново", c.trainingSay);
        Assert.Equal(1, _f.Server.Requests.Skip(mark).Count(r => r.Path == "/api/training/restart"));
        kit.Until(() => kit.Texts("training").Contains(c.trainingSay));

        kit.Run(() => c.RestartMission("ангар"));
        Assert.Equal("задание не активно", c.ошибка);
        Assert.Equal("задание «Осмотреться» начато заново", c.trainingSay);
    }

    [Fact]
    public void AtGraduationAPressPicksThePath()
    {
        using var kit = Kit(TrainingStage.GraduationOpen);
        var c = kit.Client;
        c.UiShow("training", true);
        kit.Run(c.TrainingRead);
        kit.Rig.Host.Frames(1);
        Assert.Contains("Выпуск", kit.Texts("training"));
        kit.Press("Путь шахтёра\nкорабль для добычи руды", "training");
        kit.Until(() => kit.Texts("training").Contains("Обучение пройдено"));
        Assert.Equal("выбрано: Путь шахтёра — корабль в ангаре", c.trainingSay);

        kit.Run(() => c.ChoosePath("Путь бойца"));
        Assert.Equal("выпуск ещё не открыт", c.ошибка);
    }
}
