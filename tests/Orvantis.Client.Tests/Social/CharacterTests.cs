using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The character sheet on the headless host, from scripted answers and the stand-in's demo pilot.</summary>
public class CharacterTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public CharacterTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Returns with the sheet already fetched and drawn. Until only proves that characterData has
    /// arrived, so one more frame is run for the window to put it into texts. The caller owns the
    /// kit and must dispose it.
    /// </summary>
    internal static PanelKit Open(StandInFixture f, string? answer = null)
    {
        var kit = new PanelKit(f, "character");
        kit.Place(380, 1200);
        kit.Rig.Host.Frames(3);
        if (answer != null) f.Server.Faults.AnswerNext("character", answer);
        kit.Client.ShowUiWindow("character", true);
        kit.Rig.Until(() => kit.Client.characterData != null);
        kit.Rig.Host.Frames(1);
        return kit;
    }

    /// <summary>
    /// Reads a row by its name: finds the first text equal to it, goes up to the parent element and
    /// takes the second text there. It relies on a row holding the name first and the value next,
    /// and it throws when no such name is shown.
    /// </summary>
    private static string Value(PanelKit kit, string name)
    {
        var label = InfoKit.Texts(kit.Body).First(t => t.Value == name);
        return InfoKit.Texts(label.Element.Parent!)[1].Value;
    }

    [Fact]
    public void AWantedNewcomerWithNoPastShowsDashesAndTheFormats()
    {
        // Covers three kinds of absence: fields sent as null (born, hull), a path sent empty, and
        // fields left out altogether, such as the home system and the lost capsules. Absent facts
        // read as a dash, an empty path as its own phrase, and an absent counter as 0.
        using var kit = Open(_f, """
            {"ok": true, "name": "Клёст", "school": "Кордонская", "status": "преступник", "newbie": true,
             "born": null, "path": "", "wallet": 1234.5, "hull": null,
             "chains": [{"имя": "Первые шаги", "сдано": 3, "всего": 9}],
             "lived": {"добыто_кг": 1500.25, "ау": 3.14159}}
            """);
        var shown = kit.Shown();
        Assert.Equal("Клёст", shown[0]);
        Assert.Equal("Кордонская · разыскивается", shown[1]);
        Assert.Contains("ПРОИСХОЖДЕНИЕ", shown);
        Assert.Equal("—", Value(kit, "в космосе с"));
        Assert.Equal("—", Value(kit, "родная система"));
        Assert.Equal("—", Value(kit, "корабль"));
        Assert.Equal("не выбран", Value(kit, "выбранный путь"));
        Assert.Equal("1234.50", Value(kit, "кошелёк, кр."));
        Assert.Equal("3 из 9", Value(kit, "Первые шаги"));
        Assert.Equal("1500.25", Value(kit, "добыто, кг"));
        Assert.Equal("3.14", Value(kit, "пройдено в варпе, АУ"));
        Assert.Equal("0", Value(kit, "потеряно капсул"));
    }

    [Theory]
    [InlineData("{\"ok\": false}", "лист персонажа недоступен")]
    [InlineData("{\"ok\": true, \"name\": \"Клёст\", \"school\": \"Северная\", \"newbie\": true}", "Северная · новичок · в бою неприкосновенен")]
    [InlineData("{\"ok\": true, \"name\": \"Клёст\", \"school\": \"Северная\", \"newbie\": false, \"status\": \"чист\"}", "Северная · чист")]
    public void TheStandingLine(string answer, string line)
    {
        using var kit = Open(_f, answer);
        Assert.Contains(line, kit.Shown());
    }

    [Fact]
    public void TheDemoPilotsSheetAndAFailedFetchKeepsIt()
    {
        using var kit = Open(_f);
        var c = kit.Client;
        Assert.Equal("Ястреб", kit.Shown()[0]);
        Assert.Equal("спокоен, в драку первым не лезет", kit.Shown()[2]);
        // The expected date goes through the client's own LocalTimeOf, so the assertion holds
        // whatever time zone the test machine is in.
        Assert.Equal(c.LocalTimeOf(JsonValue.Create(1_790_000_000))!.Value.ToString("dd.MM.yyyy"), Value(kit, "в космосе с"));
        Assert.Equal("341.26", Value(kit, "пройдено в варпе, АУ"));

        var sheet = c.characterData;
        kit.Server.Faults.FailNext(500, 1, "character");
        // Taken before the window is shown again, so the fetch that filled the sheet the first
        // time is not counted.
        int mark = kit.Mark;
        c.ShowUiWindow("character", true);
        kit.Rig.Until(() => kit.Asked(mark, "character").Count == 1);
        // The count above only proves that the request reached the server. These frames let the
        // client handle the failure before the old sheet is checked, by reference, to be still in
        // place.
        kit.Rig.Host.Frames(5);
        Assert.Same(sheet, c.characterData);
        Assert.Equal("Ястреб", kit.Shown()[0]);
    }
}

/// <summary>Starting over deletes the stand-in's demo pilot: a class of its own, with its own stand-in.</summary>
public class StartOverTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public StartOverTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Looks only inside the given body and takes a text whose parent carries a Button, so plain
    /// text with the same words is passed over. The click goes to that parent, not to the label.
    /// </summary>
    private static void PressIn(PanelKit kit, UiElement body, string caption) =>
        kit.Click(InfoKit.Texts(body).First(t => t.Value == caption && t.Element.Parent?.GetComponent<Button>() != null).Element.Parent!);

    [Fact]
    public async Task ARefusalShowsInRedThenTheRightCallsignDeletesThePilotAndSignsOut()
    {
        using var kit = CharacterTests.Open(_f);
        var c = kit.Client;
        // A leftover error is planted so that the empty string below proves that opening the
        // window clears it.
        c.startOverError = "старое";
        kit.Press("начать заново");
        Assert.True(c.WinOpen("start_over"));
        Assert.Equal("", c.startOverError);
        var over = c.uiWindows["start_over"];
        // Both windows are open; moving this one to the end of its siblings keeps the other from
        // covering the buttons that PressIn clicks.
        over.root!.SetAsLastSibling();
        kit.Rig.Host.Frames(1);
        var texts = InfoKit.Texts(over.body!);
        Assert.StartsWith("персонаж Ястреб будет удалён без возврата", texts[0].Value);

        BugKit.Inputs(over.body!)[0].Text = "ястреб";
        Assert.Equal("ястреб", c.startOverName);
        int mark = kit.Mark;
        PressIn(kit, over.body!, "удалить и начать заново");
        kit.Rig.Until(() => c.startOverError != "");
        kit.Rig.Host.Frames(1);
        Assert.Equal("ястреб", BugKit.BodyOf(kit.Asked(mark, "pilot/delete").Single())["callsign"]!.GetValue<string>());
        var refusal = InfoKit.Texts(over.body!).First(t => t.Value == "позывной не совпадает");
        Assert.Equal(Клиент.START_OVER_RED, refusal.Color);
        Assert.True(c.подключён);

        // A refusal without a reason still says something.
        _f.Server.Faults.AnswerNext("pilot/delete", "{\"ok\": false}");
        PressIn(kit, over.body!, "удалить и начать заново");
        kit.Rig.Until(() => c.startOverError == "не удалось");

        // Fills the state that signing out must clear with values unlike the cleared ones, so the
        // assertions after the deletion cannot pass on defaults.
        c.ShowUiWindow("wallet", true);
        c.trainingData = new JsonObject();
        c.activeMission = new JsonObject();
        c.trainingOpenedFor = c.pid;
        c.tutorialRunning = false;
        c.watchedStep = "кошелёк#1";
        c.watchSent.Add("кошелёк_открыт");
        BugKit.Inputs(over.body!)[0].Text = "Ястреб";
        // The wallet window was opened since the last press, so this one is brought to the end
        // again.
        over.root.SetAsLastSibling();
        PressIn(kit, over.body!, "удалить и начать заново");
        kit.Rig.Until(() => !c.подключён);
        // The fallback is 1, so a key that was never written would fail; closing has to have
        // stored 0 for these windows.
        foreach (string key in new[] { "start_over", "character", "training", "wallet" })
            Assert.Equal(0, c.Host.Prefs.GetInt("ui_" + key + "_open", 1));
        Assert.Null(c.trainingData);
        Assert.Null(c.activeMission);
        Assert.Null(c.characterData);
        Assert.Equal("", c.trainingOpenedFor);
        Assert.True(c.tutorialRunning);
        Assert.Empty(c.watchSent);
        Assert.Equal("", c.watchedStep);
        Assert.Equal("", c.pid);

        // Asks the server directly, past the client: the login still works, but the account now
        // needs a name, which shows that the pilot is gone and the account is not.
        using var http = new HttpClient();
        var sent = await http.PostAsJsonAsync(_f.Server.BaseAddress + "/api/email/login",
            new { email = _f.Server.DemoEmail, password = _f.Server.DemoPassword });
        var login = (await sent.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.True(login["name_needed"]!.GetValue<bool>());
    }
}
