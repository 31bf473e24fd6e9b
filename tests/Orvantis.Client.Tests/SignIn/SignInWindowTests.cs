/*
 * Checks the sign-in window as a piece of interface: its placement, when it is rebuilt, and how it
 * reacts to odd input and odd answers. A rebuild destroys the old elements and makes new ones, so
 * tests hold on to a field or element and later ask whether it is still the same or still exists;
 * signInShown changes along with the mode. Server answers and delays are queued through Faults and
 * must be set before the press that sends the request. Requests from other tests stay in the
 * shared record, so counts are filtered by address or compared with an earlier count.
 */
using System.Numerics;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.SignIn;

/// <summary>The window itself: its place and size, what rebuilds it, its guards and its refusals.</summary>
public class SignInWindowTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public SignInWindowTests(StandInFixture f) => _f = f;

    /// <summary>
    /// The expected heights fit 600 limited to the screen less 40: a screen of 500 gives 460, while
    /// 700 would allow 660 and stays at 600. The width is 480 throughout.
    /// </summary>
    [Theory]
    [InlineData(1280, 700, 600)]
    [InlineData(1280, 500, 460)]
    [InlineData(2560, 1440, 600)]
    public void TheWindowIsFixedInTheMiddleAndFitsTheScreen(int width, int height, float high)
    {
        using var rig = new SignInRig(_f, width, height);
        var root = rig.Client.signIn!.root!;
        // ScreenRect is read without a frame in between, so the layout is brought up to date
        // first.
        rig.Client.uiSystem!.ResolveLayout();
        Assert.Equal(new Vector2(480, high), root.SizeDelta);
        var r = root.ScreenRect;
        // The last argument is a precision of one decimal place, not a distance.
        Assert.Equal(width / 2f, r.X + r.Width / 2, 1);
        Assert.Equal(height / 2f, r.Y + r.Height / 2, 1);
        // Neither dragged nor closed: the bar has no drag and no close button.
        var bar = root.Find("bar")!;
        Assert.Null(bar.GetComponent<UiDrag>());
        Assert.DoesNotContain(bar.Children, e => e.GetComponent<Button>() != null);
        Assert.Equal("Велентар", rig.Client.signIn.title!.Value);
    }

    [Fact]
    public void TypingDoesNotRebuildTheWindowButAModeChangeDoes()
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        var field = rig.Field("почта");
        var element = field.Element;
        string look = c.signInShown!;
        rig.TypeInto("почта", "who@where.ru");
        rig.TypeInto("пароль", "тайна");
        rig.Host.Frames(3);
        // Same compares the objects themselves: a rebuilt window would hold an equal-looking but
        // different field.
        Assert.Same(field, rig.Field("почта"));
        Assert.True(UiElement.Exists(element));
        Assert.Equal(look, c.signInShown);
        Assert.Equal("who@where.ru", c.email);
        Assert.Equal("тайна", c.пароль);
        // The password field masks what it holds.
        Assert.Equal(ContentType.Password, rig.Field("пароль").ContentType);
        // Looks at the texts handed to the backend for drawing, so a mask missing only on screen
        // would be caught.
        Assert.DoesNotContain(rig.Host.Backend.Texts, t => t.Contains("тайна"));

        rig.Press("нет входа — зарегистрироваться");
        Assert.False(UiElement.Exists(element));
        Assert.NotEqual(look, c.signInShown);
        // What was typed follows into the new mode.
        Assert.Equal("who@where.ru", rig.Field("почта").Text);
    }

    [Fact]
    public void ARebuildWhileTypingKeepsTheKeyboardInTheSameField()
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        rig.TypeInto("пароль", "secret");
        rig.TypeInto("почта", "pilot@exam");
        // The message line runs out while the player types: the window is rebuilt under the caret.
        c.UiRefused("сеть молчит");
        rig.Host.Frames(1);
        // The refusal adds a line and so rebuilds the form; the new field has to take over the
        // focus from the destroyed one.
        Assert.True(rig.Field("почта").IsFocused);
        rig.Host.Type("ple");
        // Long enough for the message line to expire, which rebuilds the form a second time. The
        // address is typed in three parts round the two rebuilds, and a lost focus would leave a
        // gap in it.
        rig.Host.AdvanceSeconds(6);
        rig.Host.Type(".org");
        rig.Host.Frames(1);
        Assert.Equal("pilot@example.org", c.email);
        Assert.Equal("pilot@example.org", rig.Field("почта").Text);
        Assert.Equal("secret", c.пароль);
    }

    [Fact]
    public void TheCallSignTakesAtMostTwentyCharacters()
    {
        using var rig = new SignInRig(_f);
        rig.Signup();
        // 29 letters are typed; the first 20, up to у, stay and the other nine are dropped, in the
        // field and in signupName alike.
        rig.TypeInto("ваш позывной", "АбвгдежзийклмнопрстуфхцчшщЭЮЯ");
        Assert.Equal("Абвгдежзийклмнопрсту", rig.Client.signupName);
        Assert.Equal(20, rig.Field("ваш позывной").Text.Length);
    }

    [Fact]
    public void ASecondPressWhileSigningInSendsNothingMore()
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        rig.TypeInto("почта", "twice@example.org");
        rig.TypeInto("пароль", "secret1");
        // Keeps the first request open for 1.5 seconds so that the second press falls inside it.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1.5), 1, "email/login");
        rig.Press("войти");
        Assert.True(c.входИдёт);
        rig.Host.Frames(1);
        Assert.Contains("вхожу…", rig.Shown());
        // The button carries another caption while the request runs, so it has to be pressed by
        // that one.
        rig.Press("вхожу…");
        rig.Until(() => !c.входИдёт);
        rig.Host.Frames(1);
        Assert.Equal(1, rig.Bodies("email/login").Count(b => (string?)b["email"] == "twice@example.org"));
        Assert.Contains("войти", rig.Shown());
    }

    /// <summary>
    /// An accepted answer needs both a pid and a session key, and neither half is stored alone. The
    /// cases lack the pid, lack the key, and carry an empty pid, which counts as missing.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":true,\"session_key\":\"k1\"}")]
    [InlineData("{\"ok\":true,\"pid\":\"p1\"}")]
    [InlineData("{\"ok\":true,\"pid\":\"\",\"session_key\":\"k1\"}")]
    public void AnAcceptedSignInWithoutAWholeSessionIsRefusedAndStoresNothing(string answer)
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        rig.TypeInto("почта", "x@example.org");
        rig.TypeInto("пароль", "secret1");
        _f.Server.Faults.AnswerNext("email/login", answer);
        rig.Press("войти");
        rig.Until(() => !c.входИдёт && c.СтрокаВидна);
        Assert.Equal("вход не прошёл", c.ошибка);
        Assert.False(c.подключён);
        Assert.Equal("", c.pid);
        Assert.False(rig.Host.Engine.Prefs.HasKey("pid"));
        Assert.Null(rig.Host.Engine.Secrets.Get("session_key"));
        // The password stays for another try; only a sign-in that succeeds empties it.
        Assert.Equal("secret1", c.пароль);
        rig.Host.Frames(1);
        Assert.Contains("⚠ вход не прошёл", rig.Shown());
    }

    /// <summary>
    /// The text "true" and the number 1 are refused even with a whole session beside them. The
    /// message is taken from why when the answer has one; otherwise, as with a body that is not
    /// JSON, the general wording is shown.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":\"true\",\"pid\":\"p1\",\"session_key\":\"k1\"}", "вход не прошёл")]
    [InlineData("{\"ok\":1,\"pid\":\"p1\",\"session_key\":\"k1\",\"why\":\"нет\"}", "нет")]
    [InlineData("not json", "вход не прошёл")]
    public void OnlyTheJsonTrueCountsAsAccepted(string answer, string shown)
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        _f.Server.Faults.AnswerNext("email/login", answer);
        // Both fields are empty, yet the request goes out: the form leaves judging them to the
        // server, and the message from the queued answer shows it came back.
        rig.Press("войти");
        rig.Until(() => !c.входИдёт && c.СтрокаВидна);
        Assert.False(c.подключён);
        Assert.Equal(shown, c.ошибка);
    }

    [Fact]
    public void RefusalsOutsideSignInGoAboveTheFormAndLeaveTheMode()
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        rig.Signup();
        // A school is chosen first, or the missing school would be refused before the address is
        // looked at.
        rig.Press(rig.Shown().First(t => t.StartsWith("Террианская", StringComparison.Ordinal)));
        rig.TypeInto("почта", "не почта");
        rig.Press("зарегистрироваться и получить письмо");
        rig.Until(() => c.loginSay == "это не похоже на адрес почты");
        Assert.Equal("signup", c.loginMode);
        rig.Host.Frames(1);
        // Shown lists texts from top to bottom, so the first entry is what stands above the form.
        Assert.Equal("это не похоже на адрес почты", rig.Shown()[0]);

        // Without a why in the answer, registration falls back to its own general wording,
        // different from the one for signing in.
        _f.Server.Faults.AnswerNext("email/register", "{\"ok\":false}");
        rig.Press("зарегистрироваться и получить письмо");
        rig.Until(() => c.loginSay == "не вышло");

        // Leaving and entering registration asks for the schools again and forgets the choice.
        rig.Press("у меня уже есть вход");
        // Taken before entering again, because earlier requests for the schools are in the record
        // too; exactly one more must follow.
        int asked = rig.Count("email/schools");
        rig.Press("нет входа — зарегистрироваться");
        Assert.Equal("", c.signupSchool);
        rig.Until(() => rig.Count("email/schools") == asked + 1);
    }
}
