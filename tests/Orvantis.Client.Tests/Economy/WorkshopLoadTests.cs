using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The workshop against the stand-in: the refresh loop on the host's clock, and the four orders.</summary>
[Collection("item icons")]
public class WorkshopLoadTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public WorkshopLoadTests(StandInFixture f) => _f = f;

    private void Fresh() => _f.Server.World.ResetWorkshop(_f.Pid);

    /// <summary>Runs the clock past one refresh period (a little more, for the frames the answers take).</summary>
    private static void Pass(WorkshopKit kit) => kit.Rig.Host.AdvanceSeconds(Клиент.CRAFT_REFRESH_S + 0.2);

    [Fact]
    public void TheLoopRunsOnceSkipsWhileTypingRedrawsOnlyOnChangeAndEndsWithBothWindowsClosed()
    {
        using var kit = new WorkshopKit(_f);
        var c = kit.Client;
        kit.Open();
        Assert.Contains("Цеха станции", c.uiWindows["workshop"].title!.Value);
        var loop = c.craftLoop;
        Assert.NotNull(loop);
        // A load while the loop is running must not start a second one, so the task has to be the
        // same object.
        kit.Rig.Run(() => c.WorkshopLoad(true));
        Assert.Same(loop, c.craftLoop);

        // The same answers again: the body keeps its rows.
        var first = c.uiWindows["workshop"].body!.Children[0];
        // Both answers are scripted from the data now held, so nothing that moves with time on the
        // server can cause a redraw.
        kit.Server.Faults.AnswerNext("craft", JsonText.Compact(c.craftData));
        kit.Server.Faults.AnswerNext("craft/slots", JsonText.Compact(c.craftCells));
        int mark = kit.Mark;
        Pass(kit);
        // The slots request marks that the pass has asked; the two frames after it leave time for
        // a redraw that must not come.
        kit.Rig.Until(() => kit.Asked("craft/slots", mark).Count == 1);
        kit.Rig.Host.Frames(2);
        Assert.True(UiElement.Exists(first));

        // The picker's search focused: no request in that pass.
        c.CraftPickOpen(1, false);
        kit.Rig.Host.Frames(1);
        var search = c.uiWindows["craft_pick"].body!.Children.Select(e => e.GetComponent<InputField>()).First(f => f != null)!;
        search.ActivateInputField();
        kit.Rig.Host.Frames(1);
        mark = kit.Mark;
        Pass(kit);
        Assert.Empty(kit.Asked("craft", mark));
        search.DeactivateInputField();
        c.uiSystem!.Events.SetSelected(null);
        Pass(kit);
        // The mark dates from before the skipped pass, so a count of exactly one also shows that
        // the skipped pass did not ask for the slots.
        kit.Rig.Until(() => kit.Asked("craft/slots", mark).Count == 1);

        // Both windows closed: the next pass ends the loop without asking.
        c.UiShow("workshop", false);
        c.UiShow("craft_pick", false);
        kit.Rig.Until(() => c.craftLoop == null, 30);
        mark = kit.Mark;
        Pass(kit);
        Assert.Empty(kit.Asked("craft", mark));
        Assert.True(loop!.IsCompleted);
        // The next load starts it again.
        kit.Rig.Run(() => c.WorkshopLoad(false));
        Assert.NotNull(c.craftLoop);
        Assert.NotSame(loop, c.craftLoop);
    }

    [Fact]
    public void AMissingAnswerSaysSoAndKeepsTheData()
    {
        using var kit = new WorkshopKit(_f);
        kit.Open();
        var c = kit.Client;
        var held = c.craftData;
        // One of the two answers fails, and craftData must still be the very same object: a
        // half-answered load replaces nothing.
        kit.Server.Faults.FailNext(500, 1, "craft/slots");
        kit.Rig.Run(() => c.WorkshopLoad(true));
        Assert.Same(held, c.craftData);
        Assert.Equal(Клиент.CRAFT_SILENT, c.ошибка);
    }

    private static JsonObject RecipeNamed(Клиент c, string name) => c.CraftRecipes().First(r => r["имя"]!.GetValue<string>() == name);

    [Fact]
    public void AStartTakesItsCellClosesThePickerRemembersTheProductAndADoublePressPostsOnce()
    {
        Fresh();
        using var kit = new WorkshopKit(_f);
        kit.Open();
        var c = kit.Client;
        // The first row without a job is the cell that the workshop's recipe button is expected to
        // preselect.
        int free = Клиент.CraftCellsShown(c.craftCells!).rows.First(r => r.job == null).n;
        kit.Press("выбрать рецепт", "workshop");
        Assert.True(c.WinOpen("craft_pick"));
        Assert.Equal(free, c.craftPickCell);
        c.CraftShowRecipe("Рельсовый снаряд: железо");
        kit.Rig.Host.Frames(1);
        c.craftRuns = "2";
        double iron = c.CraftHave("Железо");
        int mark = kit.Mark;
        var press = kit.ButtonOf("поставить в ячейку");
        // Two presses with no frame between them, so the second comes before any answer to the
        // first.
        press.OnClick.Invoke();
        press.OnClick.Invoke();
        kit.Rig.Until(() => c.craftSay != "" && !c.WinOpen("craft_pick"));
        // The message alone does not prove the reload, so the job is also awaited in its cell
        // before the lists are read.
        kit.Rig.Until(() => Клиент.CraftJobs(c.craftCells).Any(j => j["номер"]!.GetValue<int>() == free));
        var posts = kit.Asked("craft/start", mark);
        Assert.Single(posts);
        var body = JsonText.Parse(posts[0].Body)!;
        // The picker is given the product's name, but the post names the batch recipe that makes
        // it. The typed "2" arrives as a number of runs, with a staff of 1.
        Assert.Equal(("Рельсовый снаряд: железо партия", free, 1, 2, _f.Pid),
            (body["recipe"]!.GetValue<string>(), body["cell"]!.GetValue<int>(), body["staff"]!.GetValue<int>(), body["runs"]!.GetValue<int>(), body["pid"]!.GetValue<string>()));
        Assert.Equal("ячейка №" + free + ": Рельсовый снаряд: железо", c.craftSay);
        Assert.Equal("Рельсовый снаряд: железо", c.Host.Prefs.GetString(Клиент.CRAFT_LAST_KEY, ""));
        kit.Rig.Host.Frames(1);
        Assert.Contains(kit.Shown(), t => t.StartsWith("№" + free + "  Рельсовый снаряд: железо партия · 0.0/2.0 ч"));
        Assert.Contains(c.craftSay, kit.Shown());
        // The iron left the hangar.
        Assert.Equal(iron - 10, c.CraftHave("Железо"));
    }

    /// <summary>
    /// Each case is refused for a different reason: missing materials, a recipe not possible at
    /// this place, and an occupied cell.
    /// </summary>
    [Theory]
    [InlineData("Микросхема", "не хватает: ")]
    [InlineData("Дейтериевое топливо", Workshop.NotHere)]
    [InlineData("busy", Workshop.Busy)]
    public void ARefusedStartSaysWhyAndLeavesThePickerOpen(string recipe, string why)
    {
        Fresh();
        using var kit = new WorkshopKit(_f);
        kit.Open();
        var c = kit.Client;
        // The busy case aims at a cell that already has a job; the others use cell 1.
        int cell = recipe == "busy" ? Клиент.CraftJobs(c.craftCells).First()["номер"]!.GetValue<int>() : 1;
        c.CraftPickOpen(cell, false);
        kit.Rig.Run(() => c.CraftStart(RecipeNamed(c, recipe == "busy" ? "Железо" : recipe)));
        Assert.StartsWith(why, c.ошибка);
        Assert.True(c.WinOpen("craft_pick"));
        // The flag must be released after a refusal, otherwise no later start could go out.
        Assert.False(c.craftStarting);
    }

    [Fact]
    public void BookingUnbookingWithItsBurntShareAndAFullQueue()
    {
        Fresh();
        using var kit = new WorkshopKit(_f);
        kit.Open();
        var c = kit.Client;
        int queued = c.craftData!["queue"]!.AsArray().Count;
        // Read before the booking takes its materials, so the comparison after unbooking shows the
        // net loss.
        double iron = c.CraftHave("Железо");
        // Cell 0 with the booking flag set opens the picker for the queue instead of a cell.
        c.CraftPickOpen(0, true);
        kit.Rig.Run(() => c.CraftStart(RecipeNamed(c, "Рельсовый снаряд: железо партия")));
        Assert.Equal("вы " + (queued + 1) + "-й в очереди", c.craftSay);
        Assert.False(c.WinOpen("craft_pick"));
        Assert.Contains(kit.Shown(), t => t.EndsWith("Рельсовый снаряд: железо партия · 1 ч — ваша"));

        // The second own booking (index 1) is the one just made.
        int mark = kit.Mark;
        var buttons = kit.Shown().Count(t => t == "снять бронь");
        // The freshly reset workshop already holds one booking of the pilot's, and the new one
        // makes two.
        Assert.Equal(2, buttons);
        kit.Rig.Run(() => c.CraftUnbook(1));
        Assert.Equal("1", JsonText.Parse(kit.Asked("craft/unbook", mark)[0].Body)!["index"]!.ToJsonString());
        Assert.Equal("бронь снята, сгорело 12% сырья", c.craftSay);
        Assert.DoesNotContain(kit.Shown(), t => t.Contains("партия"));
        // The booking took 5 kg and an eighth of it burns: 5 × 0.125 = 0.625 kg is lost and 4.375
        // kg comes back. The message shows 12.5% as 12%.
        Assert.Equal(iron - 5 * 0.125, c.CraftHave("Железо"), 6);

        // An index beyond the pilot's bookings is refused by the server.
        kit.Rig.Run(() => c.CraftUnbook(7));
        Assert.Equal(Workshop.NoBooking, c.ошибка);

        // Fills the queue from its present length up to the limit, so the one booking after the
        // loop is the first to be refused.
        for (int i = c.craftData!["queue"]!.AsArray().Count; i < Workshop.QueueLimit; i++)
            kit.Rig.Run(() => c.CraftStart(RecipeNamed(c, "Рельсовый снаряд: железо партия")));
        kit.Rig.Run(() => c.CraftStart(RecipeNamed(c, "Рельсовый снаряд: железо партия")));
        Assert.Equal(Workshop.QueueFull, c.ошибка);
    }

    /// <summary>
    /// All three cases send the same order. They differ in whose job is in the cell and in whether
    /// the server answers.
    /// </summary>
    [Theory]
    // Own job: accepted, the reload shows the cell free.
    [InlineData("own", null)]
    [InlineData("theirs", Workshop.NotYours)]
    // A transport failure leaves ok unset: nothing is said, the reload still runs.
    [InlineData("silent", null)]
    public void ACancelIsRefusedOnlyOnAnExplicitNo(string which, string? why)
    {
        Fresh();
        using var kit = new WorkshopKit(_f);
        kit.Open();
        var c = kit.Client;
        var jobs = Клиент.CraftJobs(c.craftCells).ToList();
        // Picks another pilot's job for "theirs" and an own job for both other cases.
        int cell = jobs.First(j => j["мой"]!.GetValue<bool>() == (which != "theirs"))["номер"]!.GetValue<int>();
        if (which == "silent") kit.Server.Faults.FailNext(500, 1, "prod/cancel");
        // Cleared so that an empty field afterwards means that this order said nothing.
        c.ошибка = "";
        int mark = kit.Mark;
        kit.Rig.Run(() => c.CraftCancel(cell));
        Assert.Equal(why ?? "", c.ошибка);
        var post = kit.Asked("prod/cancel", mark).Single();
        // The cancel order carries its pid and cell in the query, unlike the start order, whose
        // values are in the body.
        Assert.Equal("?pid=" + _f.Pid + "&cell=" + cell, post.Query);
        Assert.Single(kit.Asked("craft/slots", mark));
        bool still = Клиент.CraftJobs(c.craftCells).Any(j => j["номер"]!.GetValue<int>() == cell);
        // The job is gone just in the accepted case. After the failed request it is still there,
        // which the reload shows although no error was reported.
        Assert.Equal(which != "own", still);
    }
}
