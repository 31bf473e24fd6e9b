using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The chat against the stand-in: the poll of each tab, a talk's own tab, channels with a password, and lines that come back.</summary>
public class ChatServerTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public ChatServerTests(StandInFixture f) => _f = f;

    /// <summary>
    /// The chat window may be opened only once the client is connected, the window is registered
    /// and the local list has come. The second wait is for the first chat answer, so callers can
    /// use чатДанные without a null check.
    /// </summary>
    private ClientRig Open()
    {
        var rig = new ClientRig(_f);
        rig.Until(() => rig.Client.подключён && rig.Client.окна.ContainsKey("связь") && rig.Client.срез?["local"] is JsonArray, 30);
        rig.Client.OpenImguiWindow("связь");
        rig.Until(() => rig.Client.чатДанные != null, 30);
        return rig;
    }

    /// <summary>
    /// Gives an empty list, not an exception, while no answer has come or the messages are missing,
    /// so it can be polled inside Until.
    /// </summary>
    private static List<string> Said(Клиент c) =>
        (c.чатДанные?["messages"] as JsonArray ?? []).Select(m => JsonRead.Text(m?["text"], "")).ToList();

    [Fact]
    public void EachTabIsPolledByItsNameAndATalkMovesToItsPrivateTab()
    {
        using var rig = Open();
        var c = rig.Client;
        Assert.NotEmpty(Said(c));
        Assert.Equal("", JsonRead.Text(c.чатДанные!["channel"], "?"));
        int mark = _f.Server.Requests.Count;
        var npc = (c.срез!["local"] as JsonArray)!.First(p => JsonRead.Text(p?["key"], "") == "npc-2")!.AsObject();
        Assert.False(Truthy(npc["guest"]));
        // The first menu entry starts the talk. The private tab's name is known only from the
        // server's answer, so the client first asks with "to" and later polls by "channel"; the
        // request checks below cover both.
        c.LocalMenuItems(npc)[0].act!();
        string tab = GameWorld.TalkOf(_f.Pid, "npc-2");
        rig.Until(() => c.чатКанал == tab);
        Assert.Equal("", c.чатКому);
        Assert.Contains(_f.Server.Requests.Skip(mark), r => r.Path == "/api/chat" && r.QueryValue("to") == "npc-2");
        Assert.Contains(c.чатЛичные!, p => JsonRead.Text(p?["channel"], "") == tab && JsonRead.Text(p?["title"], "") == JsonRead.Text(npc["name"], ""));

        // The spaces around the word must be gone by the time it comes back among the messages,
        // and the input empties at once, before any answer.
        c.чатТекст = "  привет  ";
        c.ОтправитьВЧат();
        Assert.Equal("", c.чатТекст);
        rig.Until(() => Said(c).Contains("привет") && Said(c).Any(t => t.StartsWith("принято", StringComparison.Ordinal)));
        var say = _f.Server.Requests.Last(r => r.Path == "/api/chat/say");
        Assert.Equal("npc-2", JsonNode.Parse(say.Body)!["to"]!.GetValue<string>());
        Assert.Contains(_f.Server.Requests.Skip(mark), r => r.Path == "/api/chat" && r.QueryValue("channel") == tab);
    }

    private static bool Truthy(JsonNode? n) => Клиент.Truthy(n);

    [Fact]
    public void ALineThatDidNotGoThroughComesBackWithTheReason()
    {
        using var rig = Open();
        var c = rig.Client;
        // 600 characters against the limit of 500 named in the refusal. The input is emptied on
        // sending, so finding the line there again means it was put back.
        string longLine = new('а', 600);
        c.чатТекст = longLine;
        c.ОтправитьВЧат();
        rig.Until(() => c.чатТекст == longLine);
        Assert.Equal("не длиннее 500 знаков", c.ошибка);

        _f.Server.Faults.FailNext(500, 1, "chat/say");
        c.чатТекст = "эхо";
        c.ОтправитьВЧат();
        rig.Until(() => c.чатТекст == "эхо");
        // The length message is still in ошибка from the refusal above, so this shows that the
        // server failure replaced it with another reason.
        Assert.NotEqual("не длиннее 500 знаков", c.ошибка);
        Assert.NotEqual("", c.ошибка);

        // A line typed meanwhile is the player's: the refused one does not push it out.
        _f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(400), 1, "chat/say");
        // The delay holds the answer back long enough for the next line to be typed while the
        // request is still under way.
        c.чатТекст = longLine;
        c.ОтправитьВЧат();
        c.чатТекст = "новое";
        rig.Until(() => c.ошибка == "не длиннее 500 знаков" && _f.Server.Requests.Count(r => r.Path == "/api/chat/say") >= 3);
        rig.Host.Frames(2);
        Assert.Equal("новое", c.чатТекст);
        // Clears the faults on the shared server so that none reaches another test of the class.
        _f.Server.Faults.Reset();
    }

    [Fact]
    public void AChannelWithAPasswordIsJoinedAndLeft()
    {
        using var rig = Open();
        var c = rig.Client;
        c.ЧатВыбрать("");
        (c.каналОткрыт, c.каналИмя, c.каналПароль) = (true, " штаб ", "мимо");
        // Joining switches to the channel's tab, trims the name and empties the panel before the
        // server has answered. A wrong password then brings the client back to the common tab.
        c.КаналВойти();
        Assert.Equal(("канал:штаб", false, "", ""), (c.чатКанал, c.каналОткрыт, c.каналИмя, c.каналПароль));
        rig.Until(() => c.ошибка == "неверный пароль");
        rig.Until(() => c.чатКанал == "");

        (c.каналИмя, c.каналПароль) = ("штаб", _f.Server.World.HqPassword);
        c.КаналВойти();
        rig.Until(() => c.чатКанал == "канал:штаб" && c.чатДанные?["channels"] is JsonArray ch && ch.Any(n => n?.ToString() == "штаб"));
        Assert.Contains("сбор в 20:00 у станции", Said(c));
        var join = _f.Server.Requests.Last(r => r.Path == "/api/chat/join");
        Assert.Equal("штаб", JsonNode.Parse(join.Body)!["text"]!.GetValue<string>());

        // Leaving drops the tab and its data at once, so the wait below can only be met by a fresh
        // answer whose channel list lacks the name.
        c.КаналВыйти();
        Assert.Equal(("", null), (c.чатКанал, c.чатДанные));
        rig.Until(() => c.чатДанные?["channels"] is JsonArray ch && !ch.Any(n => n?.ToString() == "штаб"));
    }
}
