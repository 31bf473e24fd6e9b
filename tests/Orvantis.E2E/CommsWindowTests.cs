using System.Text.Json.Nodes;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Comms, mail and the standing against the stand-in under real input: a line typed into the system
/// channel, a talk started from the local list, a channel joined with its password; an unread letter
/// answered and sent; a school's journal and needs unfolded (a picture of each).
/// </summary>
public class CommsWindowTests
{
    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool Chat => Flag("chat");
        public string Tab => Text("tab");
        public List<string> Lines => Json["lines"]!.AsArray().Select(l => l!.ToString()).ToList();
        public bool Mail => Flag("mail");
        public bool Letter => Flag("letter");
        public bool Writing => Flag("writing");
        public bool Relations => Flag("relations");
        public string Said => Text("said");
        public bool HudOpen => Flag("hud_open");
        public int PasswordLength => Number("password_length");
        public Engine.Media.Rect Window => RectOf(Json["window"]!);
    }

    [Fact]
    public async Task ChatMailAndStandingUnderRealInput()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "comms.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        // At the right, clear of the mail and standing windows at the left.
        prefs.SetFloat("окно_связь_x", 700);
        prefs.SetFloat("окно_связь_y", 330);
        prefs.SetFloat("окно_связь_w", 560);
        prefs.SetFloat("окно_связь_h", 400);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.CommsDemo", "Orvantis.E2E.CommsDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<View>(viewFile, client, j => new View(j));

        var v = await view.When(x => x.Has("[hud_button]"));
        v = await view.Press(v, "[hud_button]", x => x.HudOpen && x.Has("связь: локал · чат"));
        v = await view.Press(v, "связь: локал · чат", x => x.Chat && x.Has("[tab:система]") && x.Lines.Count > 0);

        // A line typed and sent with Return shows in the system tab once the stand-in has it.
        var input = v.At("[input]");
        await Click(input.X + 20, input.Y + input.Height / 2);
        await Type("hello all");
        await view.When(x => x.Text("typed") == "hello all");
        await Key("Return");
        v = await view.When(x => x.Text("typed") == "" && x.Lines.Contains("hello all"));
        var w = v.Window;
        await ShotWhen(shots, "связь-1-система", img =>
        {
            Assert.True(Lit(img, w.X + 190, w.Y + 60, w.Width - 210, w.Height - 120) > 200, "the chat's lines");
            Assert.True(Lit(img, w.X + 10, w.Y + 50, 160, 200) > 100, "the local list");
        }, client);

        // A pilot of the list: his menu, and a talk that gets its own tab.
        // Another ship of the sample system, not a player (one of them answers a talk).
        const string name = "Борей", pilot = "[pilot:" + name + "]";
        v = await view.Press(v, pilot, x => x.Has("[menu:начать разговор]"));
        v = await view.Press(v, "[menu:начать разговор]", x => x.Tab.StartsWith("личка:", StringComparison.Ordinal) && x.Has("[tab:" + name + "]"));
        var talk = v.At("[tab:" + name + "]");
        await ShotWhen(shots, "связь-2-личка", img =>
            Assert.True(Lit(img, talk.X, talk.Y, talk.Width, talk.Height) > 10, "the private tab"), client);

        // "+": a channel's name and its password (masked), then "войти" and the channel's tab. The
        // typing goes through the X server, which types Latin letters only.
        v = await view.Press(v, "[tab:+]", x => x.Has("[channel_name]"));
        var field = v.At("[channel_name]");
        await Click(field.X + 10, field.Y + field.Height / 2);
        await Type("hq");
        v = await view.When(x => x.Text("channel_name") == "hq");
        var secret = v.At("[channel_password]");
        await Click(secret.X + 10, secret.Y + secret.Height / 2);
        await Type("anchor");
        v = await view.When(x => x.PasswordLength == 6);
        await ShotWhen(shots, "связь-3-пароль", img =>
            Assert.True(Lit(img, secret.X, secret.Y, secret.Width, secret.Height) > 5, "the password's dots"), client);
        v = await view.Press(v, "[join]", x => x.Tab == "канал:hq" && x.Has("[tab:#hq]"));
        var hq = v.At("[tab:#hq]");
        await ShotWhen(shots, "связь-4-штаб", img =>
            Assert.True(Lit(img, hq.X, hq.Y, hq.Width, hq.Height) > 10, "the channel's tab"), client);

        // The mail: an unread letter, answered and sent.
        v = await view.Press(v, "[hud_button]", x => x.HudOpen && x.Has("почта"));
        v = await view.Press(v, "почта", x => x.Mail && x.Has("Руда на <b>продажу</b>"));
        v = await view.Press(v, "Руда на <b>продажу</b>", x => x.Letter && x.Has("ответить"));
        var subject = v.At("Руда на <b>продажу</b>");
        await ShotWhen(shots, "почта-1-письмо", img =>
            Assert.True(Lit(img, subject.X, subject.Y, subject.Width, subject.Height) > 10, "the subject as typed"), client);
        v = await view.Press(v, "ответить", x => x.Writing && x.Has("отправить"));
        int mark = s.Server.Requests.Count;
        v = await view.Press(v, "отправить", x => !x.Writing && x.Said == "письмо отправлено");
        var sent = JsonNode.Parse(s.Server.Requests.Skip(mark).First(r => r.Path == "/api/mail/send").Body)!;
        Assert.NotNull(sent["reply_to"]);
        await ShotWhen(shots, "почта-2-отправлено", img =>
            Assert.True(Lit(img, 400, 62, 480, 32) > 20, "the message line"), client);

        // The standing: the first card's journal and needs.
        v = await view.Press(v, "[hud_button]", x => x.HudOpen && x.Has("отношения со школами"));
        v = await view.Press(v, "отношения со школами", x => x.Relations && x.Has("▸ журнал"));
        v = await view.Press(v, "▸ журнал", x => x.Has("+0.0040"));
        v = await view.Press(v, "▸ нужда школы", x => x.Has("скупают на:") && x.Has("ещё 2"));
        var more = v.At("ещё 2");
        var step = v.At("+0.0040");
        await ShotWhen(shots, "школы-1-журнал-нужда", img =>
        {
            Assert.True(Lit(img, step.X, step.Y, step.Width, step.Height) > 5, "a journal step");
            Assert.True(Lit(img, more.X, more.Y, more.Width, more.Height) > 3, "the more-stations chip");
        }, client);
    }
}
