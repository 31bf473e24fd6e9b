using System.Diagnostics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;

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
            await Task.Delay(4000);
            var login = await Shot(shots, "вход-1-вход");
            Window(login, "the sign-in window");
            Assert.Equal(0, s.Server.StreamCount);

            await Click(LinkRegisterX, LoginRegister);
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/email/schools", TimeSpan.FromSeconds(20));
            await Task.Delay(800);
            await Click(X, SignupMail);
            await Type(email);
            await Click(X, SignupPassword);
            await Type(password);
            // No call sign: the pilot gets one when the registration is finished.
            await Click(X, SignupSchool2);
            await Move(100, 100);
            var signup = await Shot(shots, "вход-2-регистрация");
            Window(signup, "registration");
            // The chosen school is lit.
            Assert.True(Share(signup, 400, SignupSchool2 - 30, 480, 60, Color.FromBytes(41, 77, 117, 255), 6) > 0.5, "the chosen school is lit");

            await Wheel(X, 500, 10);
            var scrolled = await Shot(shots, "вход-3-регистрация-ниже");
            await Click(X, SignupButtonScrolled);
            var letter = await Letter(s, email, "verify", client);
            await Task.Delay(800);
            var sent = await Shot(shots, "вход-4-письмо");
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
            await Click(X, LoginPassword);
            await Type(password);
            await Click(X, LoginButton);
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/email/login", TimeSpan.FromSeconds(20));
            await Task.Delay(1200);
            var finish = await Shot(shots, "вход-5-завершение");
            Window(finish, "finishing the pilot");

            await Click(X, FinishName);
            await Type(callSign);
            await Click(X, FinishSchool4);
            await Click(X, FinishButton);
            await Until(() => s.Server.StreamCount >= 1, client);
            await Task.Delay(3000);
            var world = await Shot(shots, "вход-6-мир");
            Assert.True(Share(world, 380, 70, 500, 30, Bar) < 0.2, "the sign-in window is gone");
            var finished = JsonNode.Parse(s.Server.Requests.Last(r => r.Path == "/api/email/finish").Body)!.AsObject();
            Assert.Equal(callSign, (string)finished["name"]!);
            Assert.Equal("Бездненская", (string)finished["school"]!);
            Assert.False(finished.ContainsKey("pid"));
        }

        // The session was stored: the client comes back signed in. The world is held off for a
        // while, so the escape menu (Escape while there is no snapshot) is in reach.
        s.Server.Faults.FailNext(503, 100_000, "ws");
        s.Server.Faults.FailNext(503, 100_000, "state");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        Assert.NotEqual("", prefs.GetString("pid", ""));
        using (var client = ChildProcess.Start(s.App, [], s.Env))
        {
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/state", TimeSpan.FromSeconds(30));
            await Task.Delay(1500);
            var connecting = await Shot(shots, "вход-7-подключаюсь");
            Assert.True(Share(connecting, 380, 70, 500, 30, Bar) < 0.2, "no sign-in window while signed in");
            Assert.True(Bright(connecting, 20, 16, 300, 30) > 60, "\"подключаюсь…\"");

            await Xdo("key", "Escape");
            await Task.Delay(600);
            var menu = await Shot(shots, "вход-8-меню");
            Assert.True(Bright(menu, X - 60, EscapeChangePilot - 12, 120, 24) > 30, "the menu's change of pilot");
            await Click(X, EscapeChangePilot);
            s.Server.Faults.Reset();
            await Task.Delay(1000);
            var again = await Shot(shots, "вход-9-снова-вход");
            Window(again, "the sign-in window after the change of pilot");
            Assert.Equal("", new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json")).GetString("pid", ""));

            await Click(LinkForgotX, LoginForgot);
            await Task.Delay(600);
            var forgot = await Shot(shots, "вход-10-пароль");
            Window(forgot, "the password link");
            await Click(X, ForgotBack);

            int logins = s.Server.Requests.Count(r => r.Path == "/api/email/login");
            await Click(X, LoginMail);
            await Type(email);
            await Click(X, LoginPassword);
            await Type(password);
            await Click(X, LoginButton);
            try { await Until(() => s.Server.StreamCount >= 1, client); }
            catch
            {
                await Shot(shots, "вход-сбой");
                throw new Xunit.Sdk.XunitException(string.Join("\n", s.Server.Requests.TakeLast(30).Select(r => r.Method + " " + r.Path + " " + r.Body.Replace(password, "***"))));
            }
            await Task.Delay(2500);
            var back = await Shot(shots, "вход-11-снова-мир");
            Assert.True(Share(back, 380, 70, 500, 30, Bar) < 0.2, "the sign-in window is gone again");
            var second = JsonNode.Parse(s.Server.Requests.Last(r => r.Path == "/api/email/login").Body)!.AsObject();
            Assert.Equal(logins + 1, s.Server.Requests.Count(r => r.Path == "/api/email/login"));
            Assert.Equal(email, (string)second["email"]!);
            Assert.Equal(password, (string)second["password"]!);

            // The password reached no file of the client and none of its output.
            await Task.Delay(1500);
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
        await Until(() => (line = s.Server.LogLines.LastOrDefault(l => l.Contains("[письмо для " + email + "]") && l.Contains("/mail/" + kind + "?t="))) != null, client);
        return line!.Split(' ').Last();
    }

    private static async Task Wheel(float x, float y, int notches)
    {
        await Move(x, y);
        for (int i = 0; i < notches; i++)
        {
            await Xdo("click", "5");
            await Task.Delay(60);
        }
        await Task.Delay(300);
    }

    private static async Task Until(Func<bool> done, ChildProcess.Running client)
    {
        var end = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.False(client.Process.HasExited, "the client ended early:\n" + client.Output);
            Assert.True(DateTime.UtcNow < end, "timed out:\n" + client.Output);
            await Task.Delay(100);
        }
    }

    private static async Task Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        await p.WaitForExitAsync();
        Assert.Equal(0, p.ExitCode);
    }
}
