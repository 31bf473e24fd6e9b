using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client.Tests.Toolkit;

/// <summary>A client without a server, its overlay canvas made, and a manual clock for press timing.</summary>
public sealed class Kit : IDisposable
{
    public Kit(int width = 1280, int height = 720, string[]? args = null, float dpi = 0)
    {
        Host = new HeadlessHost(width, height, args: args);
        Host.Backend.Dpi = dpi;
        Client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        Host.Add(Client);
        // Signed out, but the sign-in window would stand over every builder under test.
        Client.signIn = new UiWindow { key = "sign_in" };
        Client.UiInit();
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }
    public Клиент Client { get; }
    public Canvas Canvas => Client.uiCanvas!;
    public UiSystem Ui => Client.uiSystem!;
    public float Scale => Canvas.ScaleFactor;

    /// <summary>An element placed by its top-left corner in canvas units (y down), with an optional image.</summary>
    public UiElement Box(string name, float x, float y, float w, float h, UiElement? parent = null, bool image = true)
    {
        var e = new UiElement(name, parent ?? Canvas)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(x, -y),
            SizeDelta = new Vector2(w, h),
        };
        if (image) e.AddComponent<Image>().Color = Color.White;
        return e;
    }

    /// <summary>A column of full width at the top left of the canvas, for builders that expect a layout parent.</summary>
    public UiElement Column(float width = 600)
    {
        var holder = Box("holder", 0, 0, width, 700, image: false);
        var g = holder.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        return holder;
    }

    public void Layout() => Ui.ResolveLayout();

    public void Down(Vector2 p, MouseButton b = MouseButton.Left)
    {
        Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
        Host.Inject(new InputEvent(InputEventKind.MouseDown, p, b));
    }

    public void Up(Vector2 p, MouseButton b = MouseButton.Left) => Host.Inject(new InputEvent(InputEventKind.MouseUp, p, b));

    public void Move(Vector2 p) => Host.Inject(new InputEvent(InputEventKind.MouseMove, p));

    public void Dispose() => Host.Dispose();
}
