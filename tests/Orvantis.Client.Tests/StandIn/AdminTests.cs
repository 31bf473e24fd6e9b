using System.Text.Json.Nodes;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>The stand-in's game-master calls: the guard, and each action's effect in the target's own snapshot.</summary>
public class AdminTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public AdminTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Falls back to the whole answer when there is no refusal text, so a failed assert shows what
    /// came instead.
    /// </summary>
    private static string Why(JsonObject a) => a["why"]?.GetValue<string>() ?? a.ToJsonString();

    [Fact]
    public async Task APlainPilotIsRefusedInWordsAMasterGetsEveryPilotAndNoSessionIs401()
    {
        var (pid, key) = await _f.SignInAsync();
        // Set explicitly because the fixture, and with it the server's world, is shared by the
        // tests of this class, and others make their pilot a master.
        _f.Server.World.SetMaster(pid, false);
        using (var rs = await _f.GetAsync("admin/pilots?pid=" + pid, key))
            Assert.Equal("мастеру отказано", Why((JsonObject)JsonNode.Parse(await rs.Content.ReadAsStringAsync())!));
        Assert.Equal("мастеру отказано", Why(await _f.PostAsync("admin/repair", new JsonObject { ["pid"] = pid }, key)));
        Assert.False((await _f.StateAsync(pid, key))["pilot"]!["owner"]!.GetValue<bool>());
        // With no session key the answer is status 401, unlike a signed-in pilot without rights,
        // who gets a refusal in words.
        using (var rs = await _f.GetAsync("admin/pilots", null)) Assert.Equal(401, (int)rs.StatusCode);

        _f.Server.World.SetMaster(pid);
        Assert.True((await _f.StateAsync(pid, key))["pilot"]!["owner"]!.GetValue<bool>());
        using var list = await _f.GetAsync("admin/pilots?pid=" + pid, key);
        var pilots = JsonNode.Parse(await list.Content.ReadAsStringAsync())!["pilots"]!.AsArray();
        // Ships belongs to the running server, so it is read while holding the world's Gate.
        lock (_f.Server.World.Gate) Assert.Equal(_f.Server.World.Ships.Count, pilots.Count);
        var me = pilots.Single(p => p!["pid"]!.GetValue<string>() == pid)!.AsObject();
        // Pins both the field names and their order.
        Assert.Equal(["pid", "имя", "школа", "система", "корпус", "в_доке", "кр"], me.Select(p => p.Key));
        Assert.Contains(pilots, p => p!["в_доке"]!.GetValue<bool>());
    }

    [Fact]
    public async Task EachActionShowsInTheTargetsSnapshotAndTheUnknownAreRefused()
    {
        var (pid, key) = await _f.SignInAsync();
        _f.Server.World.SetMaster(pid);
        // The pilot starts out of dock, so the docked flag checked further down shows that the
        // move took effect.
        _f.Server.World.UndockPilot(pid);
        async Task<JsonObject> Do(string path, JsonObject body)
        {
            // The target is filled in only when the body names none, which lets a call aim at
            // another pilot, as the refused repair does.
            body["pid"] ??= pid;
            return await _f.PostAsync("admin/" + path, body, key);
        }
        async Task<JsonObject> Pilot() => (await _f.StateAsync(pid, key))["pilot"]!.AsObject();

        Assert.Equal("Железо × 5 → трюм", (await Do("give", new() { ["what"] = "Железо", ["qty"] = 5, ["system"] = null, ["body"] = null }))["note"]!.GetValue<string>());
        Assert.True((await Do("take", new() { ["what"] = "Железо", ["qty"] = 2, ["source"] = "трюм" }))["ok"]!.GetValue<bool>());
        // 5 given less 2 taken leaves 3, which is also the number the next refusal quotes.
        Assert.Equal(3, (await Pilot())["cargo"]!["Железо"]!.GetValue<double>());
        Assert.Equal("там только 3", Why(await Do("take", new() { ["what"] = "Железо", ["qty"] = 10, ["source"] = "трюм" })));
        Assert.Equal("такой вещи нет", Why(await Do("give", new() { ["what"] = "Невидаль", ["qty"] = 1 })));
        Assert.Equal("нет такого пилота", Why(await Do("repair", new() { ["pid"] = "никто" })));
        Assert.Equal("нет такой системы", Why(await Do("move", new() { ["system"] = "Сельмар", ["body"] = null, ["point"] = null })));

        await Do("school", new() { ["school"] = "Разломская" });
        await Do("status", new() { ["status"] = "выпускник" });
        await Do("mail", new() { ["to"] = "все", ["subject"] = "тест", ["text"] = "привет" });
        await Do("announce", new() { ["text"] = "рестарт" });
        await Do("move", new() { ["system"] = "Ардена", ["body"] = "Ардена II — Верфь Кордона", ["point"] = null });
        var p = await Pilot();
        Assert.Equal(("Разломская", "выпускник", 3, true), (p["school"]!.GetValue<string>(), p["status"]!.GetValue<string>(),
            p["mail_unread"]!.GetValue<int>(), p["docked"]!.GetValue<bool>()));
        // The feed sits beside the pilot at the top of the state, so Root climbs from the pilot
        // object back to the whole answer.
        Assert.Contains(p.Root["feed"]!.AsArray(), l => l!["text"]!.GetValue<string>() == "объявление: рестарт");

        // Sign-in closed for a while refuses the password; opened again, it lets the pilot in.
        Assert.StartsWith("вход закрыт на 5 мин, до ", (await Do("restrict", new() { ["kind"] = "вход", ["minutes"] = 5 }))["note"]!.GetValue<string>());
        var login = new JsonObject { ["email"] = _f.Server.DemoEmail, ["password"] = _f.Server.DemoPassword };
        Assert.StartsWith("вход закрыт мастером на 5 мин", Why(await _f.PostAsync("email/login", login.DeepClone().AsObject())));
        // Zero minutes lifts the restriction. This call uses the key from before the closing, so
        // shutting sign-in does not cut off a session that is already open.
        Assert.Equal("вход открыт", (await Do("restrict", new() { ["kind"] = "вход", ["minutes"] = 0 }))["note"]!.GetValue<string>());

        // A second session for the same pilot shows that kick closes them all, the master's own
        // included. It has to come last, since the key no longer works afterwards.
        var (_, other) = await _f.SignInAsync();
        Assert.StartsWith("сессий закрыто: ", (await Do("kick", new()))["note"]!.GetValue<string>());
        foreach (string k in new[] { key, other })
        {
            using var gone = await _f.GetAsync("state?pid=" + pid, k);
            Assert.Equal(401, (int)gone.StatusCode);
        }
    }

    [Theory]
    [InlineData(0.93, 0.5)]
    [InlineData(0.123, 0.1)]
    [InlineData(0.125, 0.1)]
    [InlineData(-1, 0)]
    public async Task TheShellsShareIsClampedAndSnappedToItsStep(double sent, double stored)
    {
        var (pid, key) = await _f.SignInAsync();
        // The share is held between 0 and 0.5 and then snapped to steps of 0.05. 0.93 is cut to
        // 0.5; 0.123 is 2.46 steps and becomes 2, or 0.1; 0.125 lies halfway at 2.5 steps and also
        // goes to 0.1.
        var a = await _f.PostAsync("shell/auto_heal", new JsonObject { ["pid"] = pid, ["share"] = sent }, key);
        Assert.Equal(stored, a["share"]!.GetValue<double>(), 6);
        // Read back through a separate request, which shows that the share was stored and not
        // merely echoed in the answer.
        using var rs = await _f.GetAsync("shell?pid=" + pid, key);
        var shell = JsonNode.Parse(await rs.Content.ReadAsStringAsync())!;
        Assert.Equal((stored, 0.5, 0.05), (shell["auto_heal"]!.GetValue<double>(), shell["auto_heal_rule"]!["most"]!.GetValue<double>(),
            shell["auto_heal_rule"]!["step"]!.GetValue<double>()));
    }
}

/// <summary>Linking an e-mail sign-in: the letter's link moves the account to the new address and password.</summary>
public class EmailLinkTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public EmailLinkTests(StandInFixture f) => _f = f;

    [Fact]
    public async Task TheLettersLinkSignsInWithTheNewMailOnceAndThenIsSpent()
    {
        var (pid, key) = await _f.SignInAsync();
        // The address is sent with outer spaces and capitals; the log line and the later sign-in
        // use it trimmed and in lower case.
        var a = await _f.PostAsync("email/link", new JsonObject { ["pid"] = pid, ["email"] = " Новый@Mail.Example ", ["password"] = "parol-123" }, key);
        Assert.True(a["ok"]!.GetValue<bool>(), a.ToJsonString());
        // Single also requires that just one such letter was logged. The check after it makes sure
        // that the password stays out of the log.
        string line = _f.Server.LogLines.Single(l => l.StartsWith("[письмо для новый@mail.example] привяжите почту к пилоту Ястреб: "));
        Assert.DoesNotContain("parol-123", string.Join("\n", _f.Server.LogLines));
        // The link runs from "http" to the end of the line, so the letter must have nothing after
        // it.
        string link = line[(line.IndexOf("http", StringComparison.Ordinal))..];
        // Opening the link is what completes the change, and it works once: the second visit gets
        // 404.
        using (var page = await _f.Http.GetAsync(link)) Assert.Equal(200, (int)page.StatusCode);
        using (var again = await _f.Http.GetAsync(link)) Assert.Equal(404, (int)again.StatusCode);
        var login = await _f.PostAsync("email/login", new JsonObject { ["email"] = "новый@mail.example", ["password"] = "parol-123" });
        // The new address leads to the same pilot id, so the existing account was moved and no new
        // one made.
        Assert.Equal(pid, login["pid"]!.GetValue<string>());
    }
}
