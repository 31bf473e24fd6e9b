using System.Text.Json.Nodes;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Client;

public class LinkTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    [Fact]
    public void SignedInClientGetsTheManifestAndALiveStream()
    {
        using var rig = new ClientRig(f);
        rig.Until(() => rig.Client.манифест != null && rig.Client.StreamAlive && rig.Client.срез != null);
        Assert.NotNull(rig.Client.срез!["pilot"]);
        Assert.NotNull(rig.Client.мойУч);
        Assert.True(rig.Client.опораЕсть);
        Assert.NotNull(rig.Client.streamRules);
    }

    [Fact]
    public void ADroppedStreamFallsBackToThePollAndReconnectsThreeSecondsLater()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        rig.Until(() => c.StreamAlive);
        int before = c.срезN;
        // Forgets earlier requests, so that a poll found below must have come after the drop.
        f.Server.ClearRequests();
        f.Server.DropStreams();
        rig.Until(() => c.streamStop == null);
        // Until stops on the frame that saw the stream end, so the clock still reads the moment
        // from which the retry is counted.
        float ended = (float)rig.Host.Engine.Time.UnscaledTime;
        Assert.Equal(ended + Клиент.STREAM_RETRY_S, c.streamNextTry, 3);
        // Without a live stream the link pass polls the state.
        rig.Until(() => f.Server.Requests.Any(r => r.Path == "/api/state"));
        // The clock is moved on rather than waited out frame by frame: a loaded machine draws few frames a second.
        double left = ended + Клиент.STREAM_RETRY_S - rig.Host.Engine.Time.UnscaledTime;
        // Goes to 0.1 s before the retry and checks that nothing has started. With 2.5 s left it
        // advances 2.4 s, and the 0.2 s below then pass the mark by 0.1 s. If waiting for the poll
        // has used up the time, this check is skipped.
        if (left > 0.2)
        {
            rig.Host.AdvanceSeconds(left - 0.1);
            Assert.Null(c.streamStop);
        }
        rig.Host.AdvanceSeconds(0.2);
        rig.Until(() => c.StreamAlive);
        Assert.True(rig.Host.Engine.Time.UnscaledTime >= ended + Клиент.STREAM_RETRY_S);
        Assert.True(c.срезN > before);
    }

    [Fact]
    public void AClosedStreamLeavesTheNextOneAlone()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        rig.Until(() => c.StreamAlive);
        // Holds on to the queue itself, since the client gets another one with its next stream.
        var old = c.streamIn!;
        c.StreamClose();
        Assert.False(c.streamOpen);
        Assert.Empty(c.streamHeld);
        c.StreamEnsure();
        var current = c.streamStop;
        Assert.NotNull(current);
        // The old stream's late message and its end go to its own queue, never to the snapshot.
        old.Enqueue("""{"pilot": {"name": "призрак"}}""");
        // A null entry marks the end of a stream; read from the wrong queue, it would stop the new
        // stream, which the check on streamStop would catch.
        old.Enqueue(null);
        rig.Until(() => c.StreamAlive);
        rig.Host.Frames(5);
        Assert.Same(current, c.streamStop);
        Assert.NotEqual("призрак", c.срез!["pilot"]?["name"]?.ToString());
    }

    [Fact]
    public void AStreamTextThatDoesNotParseIsDroppedAndTheStreamCarriesOn()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        rig.Until(() => c.StreamAlive && c.срез?["pilot"] != null);
        var stream = c.streamStop;
        f.Server.Faults.GarbleStream(3);
        try
        {
            int before = c.срезN;
            rig.Until(() => f.Server.Faults.StreamGarblesLeft == 0);
            // Waits for at least four new snapshots: three garbled texts could not raise the
            // counter that far even if each were counted.
            rig.Until(() => c.срезN > before + 3);
            Assert.Same(stream, c.streamStop);
            Assert.True(c.StreamAlive);
            Assert.NotNull(c.срез!["pilot"]);
        }
        finally
        {
            f.Server.Faults.Reset();
        }
    }

    [Fact]
    public void MessagesParsedByTheWorkerAndTextsQueuedAsTheyAreMergeInTheirOrder()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        f.Server.Faults.Hold();
        try
        {
            rig.Until(() => c.streamIn != null);
            int before = c.срезN;
            // The queue takes messages already parsed as well as raw text. Four entries go in and
            // the cut-off one is dropped, so the counter rises by 3. The name comes from the first
            // message, because the later ones list pilot under kept, and n is 3 from the last.
            c.streamIn!.Enqueue(StreamMessage.Read("""{"pilot": {"name": "Вега"}, "scene": {"n": 1}}"""));
            // Read answers null both for broken JSON and for valid JSON that is not an object.
            Assert.Null(StreamMessage.Read("""{"pilot": """));
            Assert.Null(StreamMessage.Read("[1, 2]"));
            c.streamIn.Enqueue("""{"pilot": """);
            c.streamIn.Enqueue("""{"scene": {"n": 2}, "kept": ["pilot"]}""");
            c.streamIn.Enqueue(StreamMessage.Read("""{"scene": {"n": 3}, "kept": ["pilot"]}"""));
            rig.Host.Frames(1);
            Assert.Equal(before + 3, c.срезN);
            Assert.Equal("Вега", c.срез!["pilot"]!["name"]!.ToString());
            Assert.Equal(3, (int)c.срез["scene"]!["n"]!);
        }
        finally
        {
            f.Server.Faults.Reset();
        }
    }

    [Fact]
    public void TwoMessagesTakenInOneFrameAreTwoSnapshotsAndOnlyTheSecondPlaysItsEffects()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        // Held, the stand-in's stream never opens: the stream's queue carries only the two messages below.
        f.Server.Faults.Hold();
        try
        {
            rig.Until(() => c.streamIn != null);
            // With two dollar signs only doubled braces are filled in, so the single braces of the
            // JSON stay as text. The own pid is among the fighters, so the client finds its ship
            // in the scene.
            string Scene(string effect) => $$"""
                {"fighters": [{"key": "{{c.pid}}", "x": 10, "y": 20}, {"key": "б", "x": 30, "y": 20}], "effects": [{{effect}}]}
                """;
            int before = c.срезN;
            c.streamIn!.Enqueue($$"""{"pilot": {"name": "Вега"}, "scene": {{Scene("""{"type": "взрыв", "who": "б"}""")}}}""");
            c.streamIn.Enqueue($$"""{"scene": {{Scene("""{"type": "промах", "on": "б"}""")}}, "kept": ["pilot"]}""");
            rig.Host.Frames(1);
            Assert.Equal(before + 2, c.срезN);
            // Effects run once a frame, after the whole queue is merged, so they see the second
            // snapshot alone and note its number.
            Assert.Equal(c.срезN, c.эффектыN);
            Assert.Equal("Вега", c.срез!["pilot"]!["name"]!.ToString());
            // Further frames on the same snapshot: a single мимо below shows that its effect was
            // not played again.
            rig.Host.Frames(3);
            // Destroyed objects and those waiting for destruction do not count as made.
            List<SceneObject> Made(string name) => c.сцена.Roots.Where(r => r.Name == name && SceneObject.Alive(r) && !r.DestroyPending).ToList();
            Assert.Empty(Made("взрыв"));
            Assert.Equal(["мимо"], Made("цифра").Select(r => r.Get<SceneText>()!.Text));
        }
        finally
        {
            f.Server.Faults.Reset();
        }
    }

    [Fact]
    public void APollLeavesTheStreamsHeldCopiesAndItsRulesAsTheyWere()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        rig.Until(() => c.StreamAlive && c.streamRules != null && c.streamHeld.ContainsKey("pilot"));
        // The stream ends and nothing answers until the copies are taken.
        f.Server.Faults.Hold();
        try
        {
            f.Server.DropStreams();
            rig.Until(() => c.streamStop == null);
            // Deep copies, because the client could change the live objects in place and the
            // comparison would then prove nothing.
            var held = c.streamHeld.DeepClone();
            var rules = c.streamRules!.DeepClone();
            // Set before Release: with the stream refused, nothing but the poll can reach the
            // client, so any change in the held copies would be the poll's doing.
            f.Server.Faults.FailNext(500, count: 1000, path: "ws");
            f.Server.Faults.AnswerNext("state", """{"pilot": {"name": "опрос"}, "rules": {"from": "poll"}}""");
            f.Server.Faults.Release();
            rig.Until(() => c.срез?["pilot"]?["name"]?.ToString() == "опрос");
            Assert.True(JsonNode.DeepEquals(held, c.streamHeld));
            Assert.True(JsonNode.DeepEquals(rules, c.streamRules));
            // The next stream message without rules carries the stream's last ones, not the poll's.
            c.СрезИзПотока(new JsonObject { ["scene"] = new JsonObject() });
            Assert.True(JsonNode.DeepEquals(rules, c.срез!["rules"]));
        }
        finally
        {
            f.Server.Faults.Reset();
        }
    }

    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    [InlineData(404)]
    public void APollThatTheServerRefusesSignsOut(int status)
    {
        using var rig = new ClientRig(f);
        // The poll comes on the link pass's clock; longer frames reach it in few of them on a loaded machine.
        rig.Host.FrameSeconds = 0.1;
        // With the stream refused the client falls back to the poll, the request under test.
        f.Server.Faults.FailNext(500, count: 1000, path: "ws");
        // Every poll is refused, not just the next: a late poll of the class's previous client would take a single one.
        f.Server.Faults.FailNext(status, count: 1000, path: "state");
        try
        {
            rig.Until(() => !rig.Client.подключён, seconds: 30);
            Assert.Equal("сессия истекла — войдите заново", rig.Client.ошибка);
            Assert.Null(rig.Client.срез);
            Assert.Equal("", rig.Client.pid);
        }
        finally
        {
            f.Server.Faults.Reset();
        }
    }

    [Fact]
    public void APollFailureShowsTheErrorAndAnUnparsableBodyShowsTheParser()
    {
        using var rig = new ClientRig(f);
        f.Server.Faults.FailNext(500, count: 1000, path: "ws");
        try
        {
            // Each state fault is used up by one poll, so the steps come in turn: an error, an
            // unreadable body, then a good answer that fills срез. Unlike a 401, 403 or 404,
            // neither failure signs the client out.
            f.Server.Faults.FailNext(500, path: "state");
            rig.Until(() => rig.Client.ошибка.Contains("500"));
            f.Server.Faults.GarbleNext(path: "state");
            // Only the prefix is compared, as the rest is the parser's own message.
            rig.Until(() => rig.Client.ошибка.StartsWith("разбор среза: ", StringComparison.Ordinal));
            Assert.True(rig.Client.подключён);
            rig.Until(() => rig.Client.срез != null);
        }
        finally
        {
            f.Server.Faults.Reset();
        }
    }

    [Fact]
    public void ClientRulesLoadOnceAndGiveDefaultDistances()
    {
        using var rig = new ClientRig(f);
        rig.Until(() => rig.Client.clientRules != null);
        // Replaces the loaded distances with known ones. A null entry and a missing one both mean
        // no default, as keep and прыжок show.
        rig.Client.clientRules!["show"] = System.Text.Json.Nodes.JsonNode.Parse("""{"default_km": {"orbit": 25, "keep": null}}""");
        Assert.Equal(25f, rig.Client.RuleDefaultKm("орбита"));
        Assert.Null(rig.Client.RuleDefaultKm("держать"));
        Assert.Null(rig.Client.RuleDefaultKm("прыжок"));
    }

    [Fact]
    public void ServerClockRunsOnBetweenSnapshots()
    {
        // Signed out, so that no snapshot from the server replaces the hand-made ones.
        using var rig = new ClientRig(f, signedIn: false);
        var c = rig.Client;
        c.срез = System.Text.Json.Nodes.JsonNode.Parse("""{"clock": {"now": 1000}}""")!.AsObject();
        Assert.Equal(1000, c.ServerNow(), 3);
        rig.Host.AdvanceSeconds(2.5);
        // 1000 plus the 2.5 s run on locally, to one decimal because the clock moves in frames.
        // The next snapshot's 2000 then replaces the reckoning, with no elapsed time added to it.
        Assert.Equal(1002.5, c.ServerNow(), 1);
        c.срез = System.Text.Json.Nodes.JsonNode.Parse("""{"clock": {"now": 2000}}""")!.AsObject();
        Assert.Equal(2000, c.ServerNow(), 3);
    }
}
