/*
 * Holds a client rig and one of its windows for the panel tests: it places the window, reads the
 * texts and controls in its body and sends mouse events through the host. Controls are found anew
 * on each call, because a redraw replaces them, and their position is taken just before the press,
 * so the window must be shown and within the screen. Requests are told apart by a Mark, the length
 * of the server's log at some moment, handed later to Asked.
 */
using System.Numerics;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Orvantis.StandIn;
using Orvantis.StandIn.Hosting;

namespace Orvantis.Client.Tests.Support;

/// <summary>A client with the registry's windows made, and one retained window placed tall at the top left, for clicks and reads.</summary>
public sealed class PanelKit : IDisposable
{
    public PanelKit(StandInFixture f, string key, bool signedIn = true, bool phone = false, int width = 1280, int height = 1400)
    {
        var args = new List<string>();
        if (signedIn) args.AddRange(["-pid=" + f.Pid, "-key=" + f.Key]);
        if (phone) args.Add("-phone");
        Rig = new ClientRig(f, signedIn, [.. args], width: width, height: height);
        Key = key;
        Client.UiInit();
        Client.UiWindowsMake();
    }

    public ClientRig Rig { get; }
    public Клиент Client => Rig.Client;
    public StandInServer Server => Rig.Fixture.Server;
    public string Key { get; }
    /// <summary>
    /// Looked up on every use, so a test may make the window itself after constructing the kit.
    /// </summary>
    public UiWindow Window => Client.uiWindows[Key];
    public UiElement Body => Window.body!;
    public int Mark => Server.Requests.Count;

    /// <summary>Puts the window at the top left, tall enough for its longest tab.</summary>
    public void Place(float w = 700, float h = 1380)
    {
        // The vertical axis points up, so -4 lies 4 below the top edge.
        Window.root!.AnchoredPosition = new Vector2(4, -4);
        Window.root.SizeDelta = new Vector2(w, h);
    }

    /// <summary>
    /// The path is compared whole and without its query: "rescue" does not count "rescue/call".
    /// </summary>
    public List<RecordedRequest> Asked(int since, string path) =>
        Server.Requests.Skip(since).Where(r => r.Path == "/api/" + path).ToList();

    public List<string> Shown() => InfoKit.Texts(Body).Select(t => t.Value).ToList();

    /// <summary>
    /// Takes the first match from the top when several buttons share a caption, and throws when
    /// there is none.
    /// </summary>
    public Button ButtonOf(string caption) =>
        InfoKit.Texts(Body).First(t => t.Value == caption && t.Element.Parent?.GetComponent<Button>() != null)
            .Element.Parent!.GetComponent<Button>()!;

    public List<InputField> Inputs() => BugKit.Inputs(Body);

    /// <summary>
    /// Collects in tree order, parents before children. A hidden or destroyed element is skipped
    /// with all below it.
    /// </summary>
    public List<T> All<T>() where T : class
    {
        var all = new List<T>();
        void Walk(UiElement x)
        {
            if (!x.ActiveSelf || !UiElement.Exists(x)) return;
            if (x.GetComponent<T>() is { } c) all.Add(c);
            foreach (var child in x.Children) Walk(child);
        }
        Walk(Body);
        return all;
    }

    /// <summary>The check box of the row whose word is the text.</summary>
    public Button CheckOf(string word)
    {
        var label = InfoKit.Texts(Body).First(t => t.Value == word);
        return label.Element.Parent!.Children.First(c => c.Name == "check").GetComponent<Button>()!;
    }

    public static bool Marked(Button check) => check.Element.Children.First(c => c.Name == "mark").ActiveSelf;

    public void Click(UiElement e) => Drag(e, 0.5f, 0.5f);

    /// <summary>A press at one share of the element's width, a move to another, and the release there.</summary>
    public void Drag(UiElement e, float from, float to)
    {
        // Rows built since the last frame have no valid rectangle until the layout is resolved.
        Client.uiSystem!.ResolveLayout();
        var r = e.ScreenRect;
        Vector2 At(float share) => new(r.X + r.Width * share, r.Y + r.Height / 2);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, At(from)));
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, At(from), MouseButton.Left));
        Rig.Host.Frames(1);
        // A drag passes a midpoint, with a frame after each move: from 0.1 to 0.8 it stops at
        // 0.45. Equal ends make a plain click without moves.
        if (to != from)
        {
            Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, At((from + to) / 2)));
            Rig.Host.Frames(1);
            Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, At(to)));
            Rig.Host.Frames(1);
        }
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, At(to), MouseButton.Left));
        Rig.Host.Frames(1);
    }

    public void Press(string caption) => Click(ButtonOf(caption).Element);

    public void Dispose()
    {
        // The server outlives the kit, so a fault left unused here would otherwise hit the next
        // test.
        Server.Faults.Reset();
        Rig.Dispose();
    }
}
