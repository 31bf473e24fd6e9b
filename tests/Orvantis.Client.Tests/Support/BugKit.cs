/*
 * Sets up a client whose "testing" window is open at a fixed place and size, and gives the bug
 * tests helpers to read and click it. Reading goes down the live element tree by text or name;
 * clicking goes through injected mouse input, so the client's real handlers run. For requests, a
 * test takes Mark, acts, and passes the mark to Asked to see what was sent since. Actions that
 * reload the list belong in Loaded, which waits for the new list and its drawing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Orvantis.StandIn;
using Orvantis.StandIn.Hosting;

namespace Orvantis.Client.Tests.Support;

/// <summary>A client with the window "testing" made and shown, tall enough for an open entry with its shots.</summary>
public sealed class BugKit : IDisposable
{
    public BugKit(StandInFixture f, bool signedIn = true, int width = 1280, int height = 1400)
    {
        Rig = new ClientRig(f, signedIn, width: width, height: height);
        Client.UiInit();
        Client.UiWindowsMake();
        var w = Client.uiWindows["testing"].root!;
        w.AnchoredPosition = new Vector2(4, -4);
        w.SizeDelta = new Vector2(640, 1390);
        // Waits for the server's rules, which a signed-out client doesn't get, so the wait is
        // skipped for it.
        if (signedIn) Rig.Until(() => Client.срез?["rules"]?["bug_frames"] != null);
        Client.ShowUiWindow("testing", true);
        Rig.Host.Frames(1);
    }

    public ClientRig Rig { get; }
    public Клиент Client => Rig.Client;
    public StandInServer Server => Rig.Fixture.Server;
    public UiElement Body => Client.uiWindows["testing"].body!;
    /// <summary>
    /// A position in the server's growing request record; Asked skips that many entries, which
    /// leaves out requests of earlier steps and tests.
    /// </summary>
    public int Mark => Server.Requests.Count;

    public List<RecordedRequest> Asked(int since, string path) =>
        Server.Requests.Skip(since).Where(r => r.Path == "/api/" + path).ToList();

    public List<string> Shown(UiElement? e = null) => InfoKit.Texts(e ?? Body).Select(t => t.Value).ToList();

    public Text TextOf(string value, UiElement? e = null) => InfoKit.Texts(e ?? Body).First(t => t.Value == value);

    /// <summary>
    /// The same words can stand as plain text and as a caption, such as a state in a row and on an
    /// owner's button, so only a text whose parent is a Button matches. The first match wins, and
    /// none throws.
    /// </summary>
    public Button ButtonOf(string caption, UiElement? e = null) =>
        InfoKit.Texts(e ?? Body).First(t => t.Value == caption && t.Element.Parent?.GetComponent<Button>() != null)
            .Element.Parent!.GetComponent<Button>()!;

    public InputField Field(int index = 0) => Inputs(Body)[index];

    public static List<InputField> Inputs(UiElement e)
    {
        var all = new List<InputField>();
        void Walk(UiElement x)
        {
            // A hidden or destroyed element ends the walk there, so fields beneath it get no
            // index.
            if (!x.ActiveSelf || !UiElement.Exists(x)) return;
            if (x.GetComponent<InputField>() is { } f) all.Add(f);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(e);
        return all;
    }

    /// <summary>A left click in the middle of an element, a frame down and a frame up.</summary>
    public void Click(UiElement e)
    {
        // The rectangle is read straight after, so pending layout changes must be settled or the
        // click could miss.
        Client.uiSystem!.ResolveLayout();
        var r = e.ScreenRect;
        var p = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, p, MouseButton.Left));
        Rig.Host.Frames(1);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, p, MouseButton.Left));
        Rig.Host.Frames(1);
    }

    public void Press(string caption, UiElement? e = null) => Click(ButtonOf(caption, e).Element);

    /// <summary>The list entry (a button) of a report id.</summary>
    public UiElement Entry(long id) => Find(Body, "entry " + id) ?? throw new InvalidOperationException("no entry " + id);

    /// <summary>
    /// Searches depth first below e, without testing e itself, and passes over hidden or destroyed
    /// branches.
    /// </summary>
    public static UiElement? Find(UiElement e, string name)
    {
        foreach (var c in e.Children)
        {
            if (!c.ActiveSelf || !UiElement.Exists(c)) continue;
            if (c.Name == name) return c;
            if (Find(c, name) is { } d) return d;
        }
        return null;
    }

    /// <summary>Shows a tab and waits until a list load that it started has been drawn.</summary>
    public void Tab(string key) => Loaded(() =>
    {
        Client.bugTab = key;
        Client.TestingRender();
    });

    /// <summary>Does something that loads the list and waits until the new list has been drawn.</summary>
    public void Loaded(Action act)
    {
        // The reference is compared, not the content, so a reload with equal rows still counts. A
        // failed load leaves null and would not end the wait.
        var before = Client.bugList;
        act();
        Rig.Until(() => Client.bugList != null && !ReferenceEquals(Client.bugList, before));
        Rig.Host.Frames(1);
    }

    public static JsonObject BodyOf(RecordedRequest r) => JsonText.Parse(r.Body)!;

    public void Dispose()
    {
        // The server is shared through the fixture, so a fault left unspent would hit the next
        // test.
        Server.Faults.Reset();
        Rig.Dispose();
    }
}
