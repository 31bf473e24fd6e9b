using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>The tutorial's look at an opened card: only a module's card counts, and only while the tutorial runs.</summary>
// The card paints its item icon into the process-wide icon cache, which the icon tests read.
[Collection("item icons")]
public class TrainingCardTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public TrainingCardTests(StandInFixture f) => _f = f;

    [Theory]
    [InlineData(true, "Малая рельсовая пушка I", true)]
    [InlineData(true, "Малая рельсовая пушка I „Гроза“", true)]
    [InlineData(true, "Рельсовый снаряд: железо", false)]
    [InlineData(true, "", false)]
    [InlineData(false, "Малая рельсовая пушка I", false)]
    public void OpeningAModulesCardTellsTheTutorialWhileItRuns(bool running, string thing, bool told)
    {
        // The server agrees, so that the client's own reads of the tutorial keep the same state.
        lock (_f.Server.World.Gate) _f.Server.World.SetTrainingStage(_f.Pid, running ? Orvantis.StandIn.World.TrainingStage.New : Orvantis.StandIn.World.TrainingStage.Graduated);
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        c.tutorialRunning = running;
        int mark = kit.Mark;
        kit.Rig.Run(() => c.TrainingCardTick(thing));

        // A mark sent after the check: the server has seen whatever the check sent once the mark arrives.
        c.Слать("training/tick", new JsonObject { ["step"] = "метка" });
        kit.Rig.Until(() => Steps(kit, mark).Contains("метка"));
        Assert.Equal(told, Steps(kit, mark).Contains("модуль_осмотрен"));
    }

    private static List<string> Steps(InfoKit kit, int mark) =>
        kit.Server.Requests.Skip(mark).Where(r => r.Path == "/api/training/tick")
            .Select(r => JsonNode.Parse(r.Body)?["step"]?.GetValue<string>() ?? "").ToList();
}
