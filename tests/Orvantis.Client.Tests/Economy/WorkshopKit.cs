using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Orvantis.StandIn;

namespace Orvantis.Client.Tests.Economy;

/// <summary>A signed-in, docked client with both production windows made, side by side and tall enough for a whole card.</summary>
public sealed class WorkshopKit : IDisposable
{
    /// <summary>
    /// The windows must exist before Place can move them. The workshop spans 4 to 704 across and
    /// the picker 710 to 1990, so they do not overlap within the 2000 wide screen and a click at a
    /// button's centre cannot land on the other window.
    /// </summary>
    public WorkshopKit(StandInFixture f, bool docked = true)
    {
        Rig = new ClientRig(f, width: 2000, height: 1600);
        Client.UiInit();
        Client.UiWindowsMake();
        Rig.Host.Frames(1);
        Place("workshop", new Vector2(4, -4), new Vector2(700, 1590));
        Place("craft_pick", new Vector2(710, -4), new Vector2(1280, 1590));
        if (docked) Server.World.DockPilot(f.Pid);
        else Server.World.UndockPilot(f.Pid);
    }

    public ClientRig Rig { get; }
    public Клиент Client => Rig.Client;
    public StandInServer Server => Rig.Fixture.Server;
    public int Mark => Server.Requests.Count;

    public void Place(string key, Vector2 at, Vector2 size)
    {
        var w = Client.uiWindows[key].root!;
        w.AnchoredPosition = at;
        w.SizeDelta = size;
    }

    public UiElement Body(string key) => Client.uiWindows[key].body!;

    /// <summary>Opens the workshop through the registry and waits for both answers to be drawn.</summary>
    public void Open()
    {
        // The old object is remembered before the window is shown, because new data is recognised
        // by its reference: a fresh answer may have the same contents.
        var before = Client.craftData;
        Client.ShowUiWindow("workshop", true);
        Rig.Until(() => !ReferenceEquals(Client.craftData, before) && Client.craftCells != null && Client.kinds != null);
        Rig.Host.Frames(1);
    }

    /// <summary>Draws both windows from fixtures, as a load would.</summary>
    public void Draw(string data, string cells = """{"busy": [], "total": 0, "free": 0}""", bool picker = false)
    {
        Client.UiShow("workshop", true);
        Client.craftData = JsonText.Parse(data)!;
        Client.craftCells = JsonText.Parse(cells)!;
        Client.WorkshopRender();
        // Reopens the picker with the cell and booking mode the client already holds, so a test
        // sets those first.
        if (picker) Client.CraftPickOpen(Client.craftPickCell, Client.craftPickBook);
        Rig.Host.Frames(1);
    }

    public List<string> Shown(string key = "workshop") => InfoKit.Texts(Body(key)).Select(t => t.Value).ToList();

    public Text TextOf(string value, string key = "craft_pick") => InfoKit.Texts(Body(key)).First(t => t.Value == value);

    /// <summary>
    /// The same caption may also stand as plain text, so a match counts just when its parent
    /// element is a button. With none found, First throws and the test fails there.
    /// </summary>
    public Button ButtonOf(string caption, string key = "craft_pick") =>
        InfoKit.Texts(Body(key)).First(t => t.Value == caption && t.Element.Parent?.GetComponent<Button>() != null).Element.Parent!.GetComponent<Button>()!;

    public void Click(UiElement e)
    {
        // Layout is resolved first, since the centre is computed from the screen rectangle and
        // would be stale after a change.
        Client.uiSystem!.ResolveLayout();
        var r = e.ScreenRect;
        var p = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, p, MouseButton.Left));
        // Press and release fall in separate frames, so the client sees the button held before it
        // is let go.
        Rig.Host.Frames(1);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, p, MouseButton.Left));
        Rig.Host.Frames(1);
    }

    public void Press(string caption, string key = "craft_pick") => Click(ButtonOf(caption, key).Element);

    /// <summary>The requests to an API path since the mark.</summary>
    public List<Orvantis.StandIn.Hosting.RecordedRequest> Asked(string path, int since) =>
        Server.Requests.Skip(since).Where(r => r.Path == "/api/" + path).ToList();

    public static JsonObject Obj(string json) => JsonText.Parse(json)!;

    public void Dispose()
    {
        // Undocks the pilot and clears the remaining faults before the rig goes, so the next test
        // on this fixture does not inherit them.
        Server.World.UndockPilot(Rig.Fixture.Pid);
        Server.Faults.Reset();
        Rig.Dispose();
    }
}
