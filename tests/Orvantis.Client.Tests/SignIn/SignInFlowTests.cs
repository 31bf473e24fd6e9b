using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.SignIn;

/// <summary>Signing in, registering and finishing a pilot through the window, against the stand-in.</summary>
public class SignInFlowTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public SignInFlowTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Keeps addresses and call signs from clashing with accounts made earlier on the shared
    /// server. Callers cut it to five characters for names, which leaves them at ten, well under
    /// the limit of twenty.
    /// </summary>
    private static string Fresh() => Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Finds the newest letter of that kind to that address, since a resend logs another one. The
    /// link is the last word of the line, hence the split on blanks. Throws when no such letter was
    /// logged.
    /// </summary>
    private string LetterFor(string email, string kind) =>
        _f.Server.LogLines.Last(l => l.Contains("[письмо для " + email + "]") && l.Contains("/mail/" + kind + "?t="))
            .Split(' ').Last();

    [Fact]
    public void SignInSendsTrimmedMailAndTheExactPasswordThenStoresTheSessionAndForgetsThePassword()
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        Assert.True(c.signIn!.Open);
        Assert.Equal("login", c.loginMode);

        // A wrong password with blanks round it: sent as typed, refused on the message line.
        rig.TypeInto("почта", "  " + _f.Server.DemoEmail + " ");
        rig.TypeInto("пароль", " " + _f.Server.DemoPassword + " ");
        rig.Press("войти");
        // Waits for both signs: the request has ended and the message line is showing. The first
        // alone would not tell that the refusal has been displayed.
        rig.Until(() => !c.входИдёт && c.СтрокаВидна);
        var sent = rig.Bodies("email/login").Last();
        Assert.Equal(_f.Server.DemoEmail, (string)sent["email"]!);
        // The address loses its blanks but the password keeps them, because a blank can be part of
        // a password.
        Assert.Equal(" " + _f.Server.DemoPassword + " ", (string)sent["password"]!);
        Assert.False(sent.ContainsKey("pid"));
        Assert.Equal("неверная почта или пароль", c.ошибка);
        Assert.False(c.подключён);
        rig.Host.Frames(1);
        Assert.Contains("⚠ неверная почта или пароль", rig.Shown());

        var password = rig.Field("пароль");
        // Typing adds to what the field holds, so the old password has to go first.
        // SetTextWithoutNotify raises no change event, so the client's own copy is emptied by
        // hand.
        password.SetTextWithoutNotify("");
        c.пароль = "";
        rig.TypeInto("пароль", _f.Server.DemoPassword);
        rig.Press("войти");
        rig.Until(() => c.подключён);
        Assert.Equal(_f.Pid, c.pid);
        Assert.Equal(_f.Pid, rig.Host.Engine.Prefs.GetString("pid", ""));
        // The two halves of the session are stored apart: the pid in Prefs, the key in Secrets.
        // The next check makes sure the key is not in Prefs as well.
        Assert.Equal(c.sessionKey, rig.Host.Engine.Secrets.Get("session_key"));
        Assert.False(rig.Host.Engine.Prefs.HasKey("session_key"));
        Assert.Equal("", c.пароль);
        rig.Host.Frames(2);
        Assert.False(c.signIn.Open);
        // The stream and the poll take over with the new session.
        rig.Until(() => c.срез != null, 20);

        // Nothing the client wrote holds the password.
        rig.Host.Engine.Shutdown();
        // Goes through the whole data folder after the shutdown, so whatever was written while
        // closing is searched too.
        foreach (string file in Directory.EnumerateFiles(rig.DataFolder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(_f.Server.DemoPassword, File.ReadAllText(file));

        // Signed out, the window comes back in the login mode with the e-mail kept and no password.
        c.SignOut();
        rig.Host.Frames(2);
        Assert.True(c.signIn.Open);
        Assert.Equal("login", c.loginMode);
        Assert.Equal(_f.Server.DemoEmail, rig.Field("почта").Text.Trim());
        Assert.Equal("", rig.Field("пароль").Text);
    }

    [Fact]
    public async Task RegistrationNeedsASchoolSendsTrimmedFieldsAndTheLetterOpensTheWay()
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        // The address is also the key by which this test picks its own requests out of the shared
        // record.
        string email = "p" + Fresh() + "@example.org", name = "Пилот" + Fresh()[..5];

        rig.Press("нет входа — зарегистрироваться");
        Assert.Equal("signup", c.loginMode);
        Assert.Equal(Клиент.MailWords["signup"], c.loginSay);
        // The schools come from the server after the mode has changed, and their buttons appear
        // with the rebuild in the following frame.
        rig.Until(() => c.signupSchools is { Count: > 0 });
        rig.Host.Frames(1);
        Assert.Contains(rig.Shown(), t => t.StartsWith("Террианская · старт: Ардена\n", StringComparison.Ordinal));

        rig.TypeInto("почта", " " + email + "  ");
        rig.TypeInto("пароль — от 6 знаков", " secret ");
        rig.TypeInto("ваш позывной", "  " + name + " ");

        // Without a school nothing is sent; only the hint changes.
        rig.Press("зарегистрироваться и получить письмо");
        rig.Host.Frames(3);
        // Filtered by address because other tests may have registered on the same server. The
        // frames before it leave time for a request to go out.
        Assert.Equal(0, rig.Bodies("email/register").Count(b => (string?)b["email"] == email));
        Assert.Equal(Клиент.ШКОЛА_НУЖНА, c.loginSay);
        // The button is below the fold, the refusal above the form: the window scrolls back up to it.
        c.uiSystem!.ResolveLayout();
        var view = rig.Body.Parent!.ScreenRect;
        // Guards the test itself: if the form fitted, the refusal would be in view without
        // scrolling and the next check would prove nothing.
        Assert.True(rig.Body.ScreenRect.Height > view.Height, "the form fits its window: nothing to scroll");
        var said = SignInRig.Texts(rig.Body).First(t => t.Value == Клиент.ШКОЛА_НУЖНА).Element.ScreenRect;
        // Half a unit of slack at both edges absorbs rounding in the layout.
        Assert.True(said.Y >= view.Y - 0.5f && said.YMax <= view.YMax + 0.5f, $"the refusal at {said} is outside the view {view}");

        // Looked up by its beginning, since the button's text carries more than the name; only the
        // name ends up in signupSchool.
        string school = rig.Shown().First(t => t.StartsWith("Кордонская", StringComparison.Ordinal));
        rig.Press(school);
        rig.Host.Frames(1);
        Assert.Equal("Кордонская", c.signupSchool);
        var lit = rig.ButtonOf(school).GetComponent<Orvantis.Engine.Ui.Image>()!.Color;
        Assert.Equal(Клиент.UI_BUTTON_ON, lit);

        rig.Press("зарегистрироваться и получить письмо");
        rig.Until(() => c.loginMode == "sent");
        // Single also proves that the press refused for want of a school left no request behind.
        var sent = rig.Bodies("email/register").Single(b => (string?)b["email"] == email);
        Assert.Equal(" secret ", (string)sent["password"]!);
        Assert.Equal(name, (string)sent["name"]!);
        Assert.Equal("Кордонская", (string)sent["school"]!);
        Assert.False(sent.ContainsKey("pid"));
        Assert.Equal("", c.пароль);
        Assert.Equal("письмо отправлено на " + email + " — откройте ссылку из него, и вход откроется", c.loginSay);
        rig.Host.Frames(1);
        // The whole list is compared, so a leftover field caption or school button would fail
        // here.
        Assert.Equal([c.loginSay, "прислать письмо ещё раз", "войти почтой и паролем"], rig.Shown());

        // Not verified yet: the refusal brings the resend link; another refusal takes it away.
        rig.Press("войти почтой и паролем");
        Assert.Equal("login", c.loginMode);
        Assert.Equal(email, rig.Field("почта").Text);
        rig.TypeInto("пароль", " secret ");
        rig.Press("войти");
        // The address is registered but its letter is unopened, so even the right password is
        // refused, and this flag brings up the resend link.
        rig.Until(() => c.notVerified);
        rig.Host.Frames(1);
        Assert.Contains("прислать письмо ещё раз", rig.Shown());
        rig.Press("прислать письмо ещё раз");
        // Works because the switch to the login mode left loginSay empty: the first text to appear
        // is the answer to the resend.
        rig.Until(() => c.loginSay.Length > 0);
        Assert.Equal("письмо отправлено ещё раз на " + email, c.loginSay);
        rig.Host.Frames(1);
        Assert.Contains("⚠ письмо отправлено ещё раз на " + email, rig.Shown());
        Assert.Equal(email, (string)rig.Bodies("email/resend").Last()["email"]!);

        // One more character is enough to make the password wrong, whatever the field still holds.
        rig.TypeInto("пароль", "x");
        rig.Press("войти");
        rig.Until(() => !c.notVerified);
        rig.Host.Frames(1);
        Assert.DoesNotContain("прислать письмо ещё раз", rig.Shown());
        Assert.Equal("неверная почта или пароль", c.ошибка);

        // The letter's address, opened as the player's browser would, lets the pilot in.
        using (var http = new HttpClient())
            Assert.True((await http.GetAsync(LetterFor(email, "verify"))).IsSuccessStatusCode);
        // Clears the field and the client's copy together, or the right password would be added to
        // the wrong one.
        rig.Field("пароль").SetTextWithoutNotify("");
        c.пароль = "";
        rig.TypeInto("пароль", " secret ");
        rig.Press("войти");
        rig.Until(() => c.подключён);
        Assert.Equal("", c.пароль);
        Assert.False(c.notVerified);
    }

    /// <summary>
    /// An account without a name gets no session from signing in. It gets a ticket and the finish
    /// mode, and only the finish request, with a call sign and a school, connects the pilot.
    /// </summary>
    [Fact]
    public async Task APilotWithoutACallSignFinishesWithNameAndSchool()
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        string email = "f" + Fresh() + "@example.org", name = "Финиш" + Fresh()[..5];
        using (var http = new HttpClient())
        {
            // Registers over HTTP, past the form, to get an account with an empty name.
            var r = await http.PostAsync(_f.Server.BaseAddress + "/api/email/register", new StringContent(new JsonObject
            {
                ["email"] = email, ["password"] = "secret1", ["name"] = "", ["school"] = "Разломская",
            }.ToJsonString()));
            Assert.True(r.IsSuccessStatusCode);
            Assert.True((await http.GetAsync(LetterFor(email, "verify"))).IsSuccessStatusCode);
        }

        rig.TypeInto("почта", email);
        rig.TypeInto("пароль", "secret1");
        rig.Press("войти");
        rig.Until(() => c.loginMode == "finish");
        Assert.Equal("почта подтверждена — осталось выбрать позывной и школу", c.loginSay);
        Assert.NotEqual("", c.mailTicket);
        Assert.Equal(4, c.signupSchools!.Count);
        // The school given at registration is not chosen in advance; the pilot has to pick one
        // again.
        Assert.Equal("", c.signupSchool);
        rig.Host.Frames(1);
        // The finish mode offers no link back to the ordinary sign-in.
        Assert.DoesNotContain(rig.Shown(), t => t.Contains("войти почтой"));

        // The call sign is checked before the school, so with both missing only the call sign is
        // asked for. Neither refusal reaches the server.
        rig.Press("начать");
        Assert.Equal("впишите позывной", c.loginSay);
        rig.TypeInto("ваш позывной", " " + name + " ");
        rig.Press("начать");
        Assert.Equal(Клиент.ШКОЛА_НУЖНА, c.loginSay);
        // Counts without a filter, which holds while no other test in this class finishes a pilot.
        Assert.Equal(0, rig.Count("email/finish"));

        rig.Press(rig.Shown().First(t => t.StartsWith("Бездненская", StringComparison.Ordinal)));
        rig.Press("начать");
        rig.Until(() => c.подключён);
        var sent = rig.Bodies("email/finish").Last();
        Assert.Equal(name, (string)sent["name"]!);
        Assert.Equal("Бездненская", (string)sent["school"]!);
        Assert.False(sent.ContainsKey("pid"));
        // The ticket is dropped once it has been used, and the mode goes back to login for the
        // next sign-out.
        Assert.Equal("", c.mailTicket);
        Assert.Equal("login", c.loginMode);
        Assert.Equal(c.pid, rig.Host.Engine.Prefs.GetString("pid", ""));
    }

    [Fact]
    public void ForgottenPasswordAsksForALinkAndTheLinkBackReturnsToSignIn()
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        rig.Press("забыли пароль");
        Assert.Equal("forgot", c.loginMode);
        Assert.Equal(Клиент.MailWords["forgot"], c.loginSay);
        rig.Host.Frames(1);
        Assert.Equal([c.loginSay, "почта", "прислать ссылку", "войти почтой и паролем"], rig.Shown());
        rig.TypeInto("почта", " " + _f.Server.DemoEmail + " ");
        rig.Press("прислать ссылку");
        rig.Until(() => c.loginSay.StartsWith("если", StringComparison.Ordinal));
        // The wording is conditional, so the answer does not say whether the address is known. It
        // names the address without the typed blanks.
        Assert.Equal("если такая почта есть, ссылка отправлена на " + _f.Server.DemoEmail + " — она живёт час", c.loginSay);
        Assert.Equal(_f.Server.DemoEmail, (string)rig.Bodies("email/forgot").Last()["email"]!);
        Assert.Contains(_f.Server.LogLines, l => l.Contains("/mail/reset?t="));

        // Both copies are emptied for the same reason as with passwords: new text is added to the
        // old.
        rig.Field("почта").SetTextWithoutNotify("");
        c.email = "";
        rig.TypeInto("почта", "нет");
        rig.Press("прислать ссылку");
        rig.Until(() => c.loginSay == "впишите адрес почты");

        rig.Press("войти почтой и паролем");
        Assert.Equal("login", c.loginMode);
        // Leaving the mode clears its hint, so an old refusal does not appear over the login form.
        Assert.Equal("", c.loginSay);
    }
}
