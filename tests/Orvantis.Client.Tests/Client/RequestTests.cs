/*
 * Drives the client's request helpers against the fixture's server, whose Faults decide what the
 * next call to a path gets back. A test arms an answer or failure, makes the call inside rig.Run,
 * then reads the message field ошибка, the filled answer object, the callback's effect or the
 * server's request log. The server is shared by the tests of the class while the rig is new in
 * each, so a fault has to be armed just before the call meant to take it, and the log is cleared
 * where a count depends on it.
 */
using Xunit;
using System.Text.Json.Nodes;

namespace Orvantis.Client.Tests.Client;

public class RequestTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    [Fact]
    public void AnErrorStatusHidesTheRefusalInItsBody()
    {
        using var rig = new ClientRig(f);
        f.Server.Faults.AnswerNext("undock", """{"ok": false, "why": "тайная причина"}""", status: 403);
        var answer = new JsonObject();
        rig.Run(() => rig.Client.ЗапросОтвет("undock", new JsonObject(), answer));
        // With status 403 the body is not merged into the answer: no "ok" arrives, and "why" is a
        // text that carries the status number instead of the server's reason.
        Assert.False(answer.ContainsKey("ok"));
        Assert.DoesNotContain("тайная", answer["why"]!.ToString());
        Assert.Contains("403", answer["why"]!.ToString());

        // The first call used up the armed answer, so it is armed again for Пост, which leaves the
        // message empty on the same refusal.
        f.Server.Faults.AnswerNext("undock", """{"ok": false, "why": "тайная причина"}""", status: 403);
        rig.Run(() => rig.Client.Пост("undock", new JsonObject()));
        Assert.Equal("", rig.Client.ошибка);
    }

    /// <summary>
    /// The number 1 and the string "true" pass as well as true; false, 0 and a missing "ok" are
    /// refusals. The server's "why" is shown when it is there, and "не вышло" when it is null,
    /// absent or the body is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"ok": true}""", null)]
    [InlineData("""{"ok": 1}""", null)]
    [InlineData("""{"ok": "true"}""", null)]
    [InlineData("""{"ok": false, "why": "в доке — сначала вылетите"}""", "в доке — сначала вылетите")]
    [InlineData("""{"ok": 0}""", "не вышло")]
    [InlineData("""{"ok": false, "why": null}""", "не вышло")]
    [InlineData("""{"why": "без ok"}""", "без ok")]
    [InlineData("не json", "не вышло")]
    public void UiAskShowsARefusalUnlessOkIsTrue(string body, string? shown)
    {
        using var rig = new ClientRig(f);
        f.Server.Faults.AnswerNext("stop", body);
        rig.Run(() => rig.Client.UiAsk("stop", new JsonObject()));
        // A null in the row means no message is expected, so it is compared as the empty string.
        Assert.Equal(shown ?? "", rig.Client.ошибка);
    }

    [Fact]
    public void UiAskShowsTheTransportErrorAndPostStaysSilent()
    {
        using var rig = new ClientRig(f);
        f.Server.Faults.FailNext(500, path: "stop");
        rig.Run(() => rig.Client.UiAsk("stop", new JsonObject()));
        Assert.Contains("500", rig.Client.ошибка);

        // UiAsk left its 500 text in the field; without clearing it the last assertion would see
        // that text and not what Пост does.
        rig.Client.ошибка = "";
        f.Server.Faults.FailNext(500, path: "stop");
        rig.Run(() => rig.Client.Пост("stop", new JsonObject()));
        Assert.Equal("", rig.Client.ошибка);
    }

    [Fact]
    public void UiAskEachStopsAtTheFirstRefusal()
    {
        using var rig = new ClientRig(f);
        // Answers armed for one path are taken in order: the first body is accepted, the second
        // refused. Two logged requests for three bodies show that the third was not sent.
        f.Server.Faults.AnswerNext("stop", """{"ok": true}""");
        f.Server.Faults.AnswerNext("stop", """{"ok": false, "why": "второй отказ"}""");
        f.Server.ClearRequests();
        rig.Run(() => rig.Client.UiAskEach("stop", [new JsonObject(), new JsonObject(), new JsonObject()]));
        Assert.Equal(2, f.Server.Requests.Count(r => r.Path.EndsWith("/api/stop")));
        Assert.Equal("второй отказ", rig.Client.ошибка);
    }

    [Fact]
    public void BodiesGetThePilotIdExceptThroughZaprosOtvet()
    {
        using var rig = new ClientRig(f);
        var body = new JsonObject { ["pid"] = "чужой" };
        rig.Run(() => rig.Client.UiCall("stop", body, new JsonObject()));
        // The caller's own object is changed, and a pid already in it is overwritten with the
        // signed-in pilot's.
        Assert.Equal(f.Pid, body["pid"]!.ToString());

        // ЗапросОтвет leaves the body as it was given, here an e-mail request with no pilot id in
        // it.
        var raw = new JsonObject { ["email"] = "x@y" };
        rig.Run(() => rig.Client.ЗапросОтвет("email/forgot", raw, new JsonObject()));
        Assert.False(raw.ContainsKey("pid"));
    }

    /// <summary>
    /// P is replaced by the fixture's pilot id at run time, as attribute arguments must be
    /// constants. "marks" has no query and gets "?pid=", "systems?q=abc" has one and gets
    /// "&amp;pid=", and a path that already names a pid is sent unchanged.
    /// </summary>
    [Theory]
    [InlineData("marks", "?pid=")]
    [InlineData("systems?q=abc", "&pid=")]
    [InlineData("state?pid=P", "")]
    [InlineData("info?what=x&pid=P", "")]
    public void UiGetAddsThePilotIdOnlyWhenTheQueryLacksIt(string path, string added)
    {
        using var rig = new ClientRig(f);
        string expected = (path + (added.Length > 0 ? added + f.Pid : "")).Replace("=P", "=" + f.Pid);
        path = path.Replace("=P", "=" + f.Pid);
        f.Server.ClearRequests();
        JsonObject? got = null;
        bool called = false;
        rig.Run(() => rig.Client.UiGet(path, a => { got = a; called = true; }));
        Assert.True(called);
        // The log keeps path and query apart, so the request is found by the path up to "?" and
        // the query is joined on again for the comparison.
        var sent = f.Server.Requests.Last(r => r.Method == "GET" && r.Path == "/api/" + path.Split('?')[0]);
        Assert.Equal("/api/" + expected, sent.Path + sent.Query);
    }

    [Fact]
    public void ProchitatCallsBackOnlyWithAnAnswer()
    {
        using var rig = new ClientRig(f);
        int calls = 0;
        // A 500 and a garbled body both end without the callback, so the count is still 0 after
        // two calls; the third call has no fault armed and brings it to 1.
        f.Server.Faults.FailNext(500, path: "email/schools");
        rig.Run(() => rig.Client.Прочитать("email/schools", _ => calls++));
        f.Server.Faults.GarbleNext(path: "email/schools");
        rig.Run(() => rig.Client.Прочитать("email/schools", _ => calls++));
        Assert.Equal(0, calls);
        rig.Run(() => rig.Client.Прочитать("email/schools", _ => calls++));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RequestsAreSignedOnlyWhileAKeyIsHeld()
    {
        using var rig = new ClientRig(f);
        Assert.Equal(f.Key, rig.Client.ApiGet("http://x/").Headers[Клиент.SESSION_HEADER]);
        rig.Client.SignOut();
        // After the sign-out the header is absent altogether, not sent with an empty value.
        Assert.False(rig.Client.ApiGet("http://x/").Headers.ContainsKey(Клиент.SESSION_HEADER));
        Assert.DoesNotContain(f.Key, rig.Client.ApiGet("http://x/").ToString());
    }

    /// <summary>
    /// Absent, null, false and the empty string are false; every other row is true, including 0,
    /// "0", "false" and empty containers. This is looser than the reading of "ok" in UiAsk, where 0
    /// is a refusal.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("null", false)]
    [InlineData("false", false)]
    [InlineData("\"\"", false)]
    [InlineData("0", true)]
    [InlineData("\"0\"", true)]
    [InlineData("\"false\"", true)]
    [InlineData("[]", true)]
    [InlineData("{}", true)]
    [InlineData("true", true)]
    public void TruthyTable(string? json, bool expected)
    {
        // The value is parsed as a property because a JSON null has no node of its own: the
        // indexer returns a null reference for it, the same as for the row with no JSON.
        JsonNode? node = json == null ? null : JsonNode.Parse("{\"v\":" + json + "}")!["v"];
        Assert.Equal(expected, Клиент.Truthy(node));
    }
}
