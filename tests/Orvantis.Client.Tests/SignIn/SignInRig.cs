using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.Hosting;
using Xunit;

namespace Orvantis.Client.Tests.SignIn;

/// <summary>
/// A signed-out client on the headless host against the stand-in, driven as a player would:
/// clicking fields, typing, pressing buttons and links of the sign-in window.
/// </summary>
public sealed class SignInRig : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "orvantis-signin-" + Guid.NewGuid().ToString("N"));

    public SignInRig(StandInFixture f, int width = 1280, int height = 720)
    {
        Fixture = f;
        Host = new HeadlessHost(width, height, dataFolder: _data, args: []);
        Client = new Клиент { СЕРВЕР = f.Server.BaseAddress };
        Host.Add(Client);
        Host.Frames(2);
    }

    public StandInFixture Fixture { get; }
    public HeadlessHost Host { get; }
    public Клиент Client { get; }
    public string DataFolder => _data;
    public UiElement Body => Client.signIn!.body!;

    public void Until(Func<bool> done, double seconds = 10) => Assert.True(Host.RunUntil(done, seconds), "timed out waiting");

    public static List<Text> Texts(UiElement e)
    {
        var all = new List<Text>();
        void Walk(UiElement x)
        {
            if (!UiElement.Exists(x) || !x.ActiveSelf) return;
            if (x.GetComponent<Text>() is { } t) all.Add(t);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(e);
        return all;
    }

    /// <summary>The texts the window shows now, top to bottom.</summary>
    public List<string> Shown() => Texts(Body).Select(t => t.Value).Where(v => v.Length > 0).ToList();

    public bool Shows(string text) => Shown().Contains(text);

    /// <summary>The input under the caption of that text.</summary>
    public InputField Field(string caption)
    {
        var label = Texts(Body).First(t => t.Value == caption && t.Element.Parent == Body).Element;
        return Body.GetChild(label.GetSiblingIndex() + 1).GetComponent<InputField>()!;
    }

    public UiElement ButtonOf(string text) =>
        Texts(Body).First(t => t.Value == text && t.Element.Parent?.GetComponent<Button>() != null).Element.Parent!;

    /// <summary>Scrolls the window's body until the element is inside its view.</summary>
    public Rect InView(UiElement e)
    {
        var view = Body.Parent!;
        for (int i = 0; i < 60; i++)
        {
            Client.uiSystem!.ResolveLayout();
            Rect r = e.ScreenRect, v = view.ScreenRect;
            if (r.Y >= v.Y - 0.5f && r.Y + r.Height <= v.Y + v.Height + 0.5f) return r;
            Host.MoveMouse(v.X + v.Width / 2, v.Y + v.Height / 2);
            Host.Wheel(r.Y > v.Y ? -1 : 1);
        }
        throw new Xunit.Sdk.XunitException("cannot scroll " + e + " into view");
    }

    /// <summary>Clicks a button or link by its text, press and release in separate frames.</summary>
    public void Press(string text)
    {
        var r = InView(ButtonOf(text));
        var p = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
        Host.Inject(new InputEvent(InputEventKind.MouseDown, p, MouseButton.Left));
        Host.Frames(1);
        Host.Inject(new InputEvent(InputEventKind.MouseUp, p, MouseButton.Left));
        Host.Frames(2);
    }

    /// <summary>Enters registration and waits for its school list (its arrival rebuilds the window).</summary>
    public void Signup()
    {
        Press("нет входа — зарегистрироваться");
        Until(() => Client.signupSchools is { Count: > 0 });
        Host.Frames(1);
    }

    /// <summary>Clicks into the field under a caption and types.</summary>
    public void TypeInto(string caption, string text)
    {
        var field = Field(caption);
        var r = InView(field.Element);
        Host.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        Assert.True(field.IsFocused, caption + " did not take the focus");
        Host.Type(text);
        Host.Frames(1);
    }

    /// <summary>Requests to a sign-in path received since the last <see cref="StandInServer.ClearRequests"/>, as JSON bodies.</summary>
    public List<JsonObject> Bodies(string path) => Fixture.Server.Requests
        .Where(r => r.Path == "/api/" + path)
        .Select(r => JsonNode.Parse(r.Body)!.AsObject()).ToList();

    public int Count(string path) => Fixture.Server.Requests.Count(r => r.Path == "/api/" + path);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}
