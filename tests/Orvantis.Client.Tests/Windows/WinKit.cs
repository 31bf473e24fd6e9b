using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client.Tests.Windows;

/// <summary>
/// A client without a server on the headless host, its overlay canvas made, over a data folder
/// that outlives a restart of the client (so the stored window places can be read back).
/// </summary>
public sealed class WinKit : IDisposable
{
    private readonly int _w, _h;
    private readonly string[]? _args;
    private readonly bool _ownsData;

    public WinKit(int width = 1280, int height = 720, string[]? args = null, string? data = null)
    {
        _w = width;
        _h = height;
        _args = args;
        _ownsData = data == null;
        Data = data ?? Path.Combine(Path.GetTempPath(), "orvantis-win-" + Guid.NewGuid().ToString("N"));
        (Host, Client) = Start();
    }

    public string Data { get; }
    public HeadlessHost Host { get; private set; }
    public Клиент Client { get; private set; }
    public Canvas Canvas => Client.uiCanvas!;
    public float Scale => Canvas.ScaleFactor;

    private (HeadlessHost, Клиент) Start()
    {
        var host = new HeadlessHost(_w, _h, dataFolder: Data, args: _args);
        var client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        host.Add(client);
        // Signed out, but the sign-in window would stand over every window under test.
        client.signIn = new UiWindow { key = "sign_in" };
        client.UiInit();
        host.Frames(1);
        return (host, client);
    }

    /// <summary>Quits the client as a player would (the preferences are written) and starts a new one on the same data.</summary>
    public void Restart()
    {
        Host.Engine.Shutdown();
        Host.Dispose();
        (Host, Client) = Start();
    }

    /// <summary>An element's rectangle in screen pixels, top-left origin.</summary>
    public Rect Screen(UiElement e)
    {
        Client.uiSystem!.ResolveLayout();
        return e.ScreenRect;
    }

    /// <summary>An element's rectangle in canvas units with y up (as the canvas places things).</summary>
    public (Vector2 Min, Vector2 Max) Units(UiElement e)
    {
        var c = new Vector3[4];
        Client.uiSystem!.ResolveLayout();
        e.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y) / Scale, new Vector2(c[2].X, c[2].Y) / Scale);
    }

    public void Click(Vector2 p, MouseButton b = MouseButton.Left)
    {
        Down(p, b);
        Host.Frames(1);
        Up(p, b);
        Host.Frames(1);
    }

    public void Click(Rect r) => Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));

    public void Down(Vector2 p, MouseButton b = MouseButton.Left)
    {
        Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
        Host.Inject(new InputEvent(InputEventKind.MouseDown, p, b));
    }

    public void Up(Vector2 p, MouseButton b = MouseButton.Left) => Host.Inject(new InputEvent(InputEventKind.MouseUp, p, b));

    public void Move(Vector2 p) => Host.Inject(new InputEvent(InputEventKind.MouseMove, p));

    /// <summary>The texts under an element, depth first.</summary>
    public static List<Text> Texts(UiElement e)
    {
        var all = new List<Text>();
        void Walk(UiElement x)
        {
            if (x.GetComponent<Text>() is { } t) all.Add(t);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(e);
        return all;
    }

    /// <summary>The button under an element whose label reads text.</summary>
    public static UiElement ButtonOf(UiElement e, string text) =>
        Texts(e).First(t => t.Value == text && t.Element.Parent?.GetComponent<Button>() != null).Element.Parent!;

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsData) return;
        try { Directory.Delete(Data, true); }
        catch (IOException) { }
    }
}
