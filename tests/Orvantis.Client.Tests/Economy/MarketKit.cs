using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Orvantis.StandIn;

namespace Orvantis.Client.Tests.Economy;

/// <summary>A signed-in client with its windows made and the market window tall enough to show a whole book.</summary>
public sealed class MarketKit : IDisposable
{
    public MarketKit(StandInFixture f, bool docked = true)
    {
        // Tall enough for a whole book with an action row open, none of it scrolled out of reach.
        Rig = new ClientRig(f, height: 1500);
        Client.UiInit();
        Client.UiWindowsMake();
        Rig.Host.Frames(1);
        var w = Client.uiWindows["market"].root!;
        w.AnchoredPosition = new System.Numerics.Vector2(4, -4);
        w.SizeDelta = new System.Numerics.Vector2(1000, 1490);
        if (docked) Server.World.DockPilot(f.Pid);
        else Server.World.UndockPilot(f.Pid);
    }

    public ClientRig Rig { get; }
    public Клиент Client => Rig.Client;
    public StandInServer Server => Rig.Fixture.Server;
    public UiElement Body => Client.uiWindows["market"].body!;
    public int Mark => Server.Requests.Count;

    /// <summary>Opens the window through the registry on an item and waits for the answer's render.</summary>
    public void Show(string item)
    {
        var before = Client.marketData;
        Client.MarketShow(item);
        Rig.Until(() => !ReferenceEquals(Client.marketData, before) && Client.marketItem == item);
        Rig.Host.Frames(1);
    }

    /// <summary>Draws a market answer given as JSON text, as a load would.</summary>
    public void Draw(string json, string item = "x")
    {
        Client.UiShow("market", true);
        Client.marketData = JsonText.Parse(json)!;
        Client.marketItem = item;
        Client.MarketRender();
        Rig.Host.Frames(1);
    }

    public List<string> Shown() => InfoKit.Texts(Body).Select(t => t.Value).ToList();

    public Text TextOf(string value) => InfoKit.Texts(Body).First(t => t.Value == value);

    /// <summary>The button whose caption is the text.</summary>
    public Button ButtonOf(string caption) => InfoKit.Texts(Body).First(t => t.Value == caption && t.Element.Parent?.GetComponent<Button>() != null)
        .Element.Parent!.GetComponent<Button>()!;

    /// <summary>A left click in the middle of an element, a frame down and a frame up.</summary>
    public void Click(UiElement e)
    {
        Client.uiSystem!.ResolveLayout();
        var r = e.ScreenRect;
        var p = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, p, MouseButton.Left));
        Rig.Host.Frames(1);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, p, MouseButton.Left));
        Rig.Host.Frames(1);
    }

    public void Press(string caption) => Click(ButtonOf(caption).Element);

    /// <summary>The order rows drawn: each row's cell texts.</summary>
    public List<string[]> Rows() => Live(Body).Where(e => e.GetComponent<Button>() != null && e.GetComponent<HorizontalLayoutGroup>() != null
                                                        && e.Children.All(c => c.GetComponent<Button>() == null))
        .Select(e => InfoKit.Texts(e).Select(t => t.Value).ToArray()).Where(c => c.Length > 1).ToList();

    private static IEnumerable<UiElement> Live(UiElement e)
    {
        foreach (var c in e.Children)
        {
            if (!c.ActiveSelf || !UiElement.Exists(c)) continue;
            yield return c;
            foreach (var d in Live(c)) yield return d;
        }
    }

    public static JsonObject Order(string json) => JsonText.Parse(json)!;

    public void Dispose()
    {
        Server.World.UndockPilot(Rig.Fixture.Pid);
        Server.Faults.Reset();
        Rig.Dispose();
    }
}
