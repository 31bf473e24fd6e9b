using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// A new player at the real window: registers, opens the letter, signs in, finishes the pilot and
/// reaches the world; then, back in the client, changes pilot through the escape menu and signs in again.
/// </summary>
public class SignInWindowTests
{
    private const int W = 1280, H = 800;

    // Places in screen pixels at 1280 × 800 (a canvas unit is 800 / 720 pixels): the window is
    // 480 × 600 units in the middle, its body starts under the bar.
    private const float X = W / 2f;
    private const float LoginMail = 168, LoginPassword = 257, LoginButton = 317, LoginRegister = 377, LoginForgot = 377;
    private const float LinkRegisterX = 508, LinkForgotX = 770;
    private const float SignupMail = 198, SignupPassword = 287, SignupSchool2 = 556;
    private const float SignupButtonScrolled = 637;
    private const float SentBack = 239;
    private const float FinishName = 198, FinishSchool4 = 578, FinishButton = 658;
    private const float ForgotBack = 318;
    private const float EscapeChangePilot = 455;

    // The window's body, where a page turns.
    private static readonly Rect Body = new(380, 110, 520, 560);

    // The window's bar and panel colours.
    private static readonly Color Bar = Color.FromBytes(15, 28, 46, 255), Panel = Color.FromBytes(10, 18, 32, 255);

    [Fact]
    public async Task ANewPlayerRegistersOpensTheLetterSignsInAndAfterAChangeOfPilotSignsInAgain()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "shots");
        string id = Guid.NewGuid().ToString("N")[..6];
        string email = "pilot" + id + "@example.org", password = "secret " + id, callSign = "Orel" + id[..4];

        using (var client = ChildProcess.Start(s.App, [], s.Env))
        {
            var login = await ShotWhen(shots, "вход-1-вход", img => Window(img, "the sign-in window"), client);
            Assert.Equal(0, s.Server.StreamCount);

            await Click(LinkRegisterX, LoginRegister);
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/email/schools", TimeSpan.FromSeconds(60));
            await ShotChanged(shots, "вход-2-регистрация", login, Body, client);
            await Click(X, SignupMail);
            await Type(email);
            await Click(X, SignupPassword);
            await Type(password);
            // No call sign: the pilot gets one when the registration is finished.
            await Click(X, SignupSchool2);
            await Move(100, 100);
            var signup = await ShotWhen(shots, "вход-2-регистрация", img =>
            {
                Window(img, "registration");
                // The chosen school is lit.
                Assert.True(Share(img, 400, SignupSchool2 - 30, 480, 60, Color.FromBytes(41, 77, 117, 255), 6) > 0.5, "the chosen school is lit");
            }, client);

            // To the end of the form, where the button stands (the view stops there; a loaded client may lose a few notches).
            await Wheel(X, 500, 20);
            var scrolled = await ShotChanged(shots, "вход-3-регистрация-ниже", signup, Body, client);
            await Click(X, SignupButtonScrolled);
            var letter = await Letter(s, email, "verify", client);
            var sent = await ShotChanged(shots, "вход-4-письмо", scrolled, Body, client);
            Window(sent, "the letter sent");
            var register = s.Server.Requests.Single(r => r.Path == "/api/email/register");
            var body = JsonNode.Parse(register.Body)!.AsObject();
            Assert.Equal(email, (string)body["email"]!);
            Assert.Equal(password, (string)body["password"]!);
            Assert.Equal("Кордонская", (string)body["school"]!);
            Assert.False(body.ContainsKey("pid"));

            using (var http = new HttpClient())
                Assert.True((await http.GetAsync(letter)).IsSuccessStatusCode);

            await Click(X, SentBack);
            var back = await ShotChanged(shots, "вход-4-назад", sent, Body, client);
            await Click(X, LoginPassword);
            await Type(password);
            await Click(X, LoginButton);
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/email/login", TimeSpan.FromSeconds(60));
            var finish = await ShotChanged(shots, "вход-5-завершение", back, Body, client);
            Window(finish, "finishing the pilot");

            await Click(X, FinishName);
            await Type(callSign);
            await Click(X, FinishSchool4);
            await Click(X, FinishButton);
            await Until(() => s.Server.StreamCount >= 1, 60, client);
            await ShotWhen(shots, "вход-6-мир", img => Assert.True(Share(img, 380, 70, 500, 30, Bar) < 0.2, "the sign-in window is gone"), client);
            var finished = JsonNode.Parse(s.Server.Requests.Last(r => r.Path == "/api/email/finish").Body)!.AsObject();
            Assert.Equal(callSign, (string)finished["name"]!);
            Assert.Equal("Бездненская", (string)finished["school"]!);
            Assert.False(finished.ContainsKey("pid"));
            // The session is stored before the client is ended.
            await Until(() => new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json")).GetString("pid", "") != "", 30, client);
        }

        // The session was stored: the client comes back signed in. The world is held off for a
        // while, so the escape menu (Escape while there is no snapshot) is in reach.
        s.Server.Faults.FailNext(503, 100_000, "ws");
        s.Server.Faults.FailNext(503, 100_000, "state");
        using (var client = ChildProcess.Start(s.App, [], s.Env))
        {
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/state", TimeSpan.FromSeconds(60));
            await ShotWhen(shots, "вход-7-подключаюсь", img =>
            {
                Assert.True(Bright(img, 20, 16, 300, 30) > 60, "\"подключаюсь…\"");
                Assert.True(Share(img, 380, 70, 500, 30, Bar) < 0.2, "no sign-in window while signed in");
            }, client);

            await Key("Escape");
            await ShotWhen(shots, "вход-8-меню", img =>
                Assert.True(Bright(img, X - 60, EscapeChangePilot - 12, 120, 24) > 30, "the menu's change of pilot"), client);
            await Click(X, EscapeChangePilot);
            s.Server.Faults.Reset();
            var again = await ShotWhen(shots, "вход-9-снова-вход", img => Window(img, "the sign-in window after the change of pilot"), client);
            await Until(() => new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json")).GetString("pid", "") == "", 30, client);

            await Click(LinkForgotX, LoginForgot);
            var forgot = await ShotChanged(shots, "вход-10-пароль", again, Body, client);
            Window(forgot, "the password link");
            await Click(X, ForgotBack);
            await ShotChanged(shots, "вход-10-назад", forgot, Body, client);

            int logins = s.Server.Requests.Count(r => r.Path == "/api/email/login");
            await Click(X, LoginMail);
            await Type(email);
            await Click(X, LoginPassword);
            await Type(password);
            await Click(X, LoginButton);
            try { await Until(() => s.Server.StreamCount >= 1, 60, client); }
            catch
            {
                await Shot(shots, "вход-сбой");
                throw new Xunit.Sdk.XunitException(string.Join("\n", s.Server.Requests.TakeLast(30).Select(r => r.Method + " " + r.Path + " " + r.Body.Replace(password, "***"))));
            }
            await ShotWhen(shots, "вход-11-снова-мир", img => Assert.True(Share(img, 380, 70, 500, 30, Bar) < 0.2, "the sign-in window is gone again"), client);
            var second = JsonNode.Parse(s.Server.Requests.Last(r => r.Path == "/api/email/login").Body)!.AsObject();
            Assert.Equal(logins + 1, s.Server.Requests.Count(r => r.Path == "/api/email/login"));
            Assert.Equal(email, (string)second["email"]!);
            Assert.Equal(password, (string)second["password"]!);

            // The password reached no file of the client and none of its output, the stored session included.
            await Until(() => new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json")).GetString("pid", "") != "", 30, client);
            foreach (string file in Directory.EnumerateFiles(s.DataFolder, "*", SearchOption.AllDirectories))
                if (!file.EndsWith(".png", StringComparison.Ordinal))
                    Assert.DoesNotContain(password, File.ReadAllText(file));
            Assert.DoesNotContain(password, client.Output);
        }
    }

    /// <summary>The window's bar with its title, and its panel, in the middle of the screen.</summary>
    private static void Window(ImageRgba img, string what)
    {
        Assert.True(Share(img, 560, 70, 300, 30, Bar) > 0.8, what + ": the bar");
        Assert.True(Bright(img, 380, 70, 120, 30) > 30, what + ": the title");
        Assert.True(Share(img, 380, 726, 520, 6, Panel) > 0.8, what + ": the panel under the body");
        Assert.True(Bright(img, 380, 110, 520, 560) > 300, what + ": the contents");
        Assert.True(Share(img, 0, 0, 360, 800, Panel) < 0.2, what + ": nothing left of it");
    }

    private static async Task<string> Letter(ClientSession s, string email, string kind, ChildProcess.Running client)
    {
        string? line = null;
        await Until(() => (line = s.Server.LogLines.LastOrDefault(l => l.Contains("[письмо для " + email + "]") && l.Contains("/mail/" + kind + "?t="))) != null, 60, client);
        return line!.Split(' ').Last();
    }
}
