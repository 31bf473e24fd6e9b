using System.Numerics;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Orvantis.Looks;
using Orvantis.StandIn;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>A signed-in client on the stand-in with its windows made, and what the information window tests read of it.</summary>
public sealed class InfoKit : IDisposable
{
    private readonly HashSet<string> _iconsBefore = new(LooksItemIcon.kept.Keys);

    public InfoKit(StandInFixture f)
    {
        Rig = new ClientRig(f);
        // As tall as the screen, so that a whole module card is in view without scrolling.
        var prefs = Rig.Host.Engine.Prefs;
        prefs.SetFloat("ui_info_y", -4);
        prefs.SetFloat("ui_info_h", 712);
        Client.UiInit();
        Client.UiWindowsMake();
        Rig.Host.Frames(1);
    }

    public ClientRig Rig { get; }
    public Клиент Client => Rig.Client;
    public StandInServer Server => Rig.Fixture.Server;
    public UiElement Body => Client.uiWindows["info"].body!;

    /// <summary>Runs one card load to its end, as a link or an open would start it.</summary>
    public void Load(string what, string kind = "thing") => Rig.Run(() => Client.InfoLoad(what, kind));

    /// <summary>Opens a card the way another window does and waits until it is on show.</summary>
    public void Open(string what)
    {
        int asked = Client.infoAsk;
        Client.InfoOpen(what);
        Rig.Until(() => Client.infoAsk > asked && Client.infoWhat == what && Client.infoCard != null);
    }

    /// <summary>Every text of the window's body, depth first.</summary>
    public List<string> Shown() => Texts(Body).Select(t => t.Value).ToList();

    public static List<Text> Texts(UiElement e)
    {
        var all = new List<Text>();
        void Walk(UiElement x)
        {
            // A body rebuilt this frame still holds the old rows until the frame's end: they are on their way out.
            if (!x.ActiveSelf || !UiElement.Exists(x)) return;
            if (x.GetComponent<Text>() is { } t) all.Add(t);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(e);
        return all;
    }

    public Text TextOf(string value) => Texts(Body).First(t => t.Value == value);

    /// <summary>What the client asked of one API path since the mark, by one query value.</summary>
    public List<string> Asked(string path, int since, string key = "what") =>
        Server.Requests.Skip(since).Where(r => r.Path == "/api/" + path).Select(r => r.QueryValue(key) ?? "").ToList();

    public int Mark => Server.Requests.Count;

    /// <summary>A left click in the middle of an element, a frame down and a frame up.</summary>
    public void Click(UiElement e)
    {
        Client.uiSystem!.ResolveLayout();
        var r = e.ScreenRect;
        var p = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, p, MouseButton.Left));
        Rig.Host.Frames(1);
        Rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, p, MouseButton.Left));
        Rig.Host.Frames(1);
    }

    /// <summary>The chip of a tab strip by its label.</summary>
    public UiElement Chip(string label) => Texts(Body).First(t => t.Value == label && t.Element.Parent?.Name == "chip").Element.Parent!;

    public void Dispose()
    {
        Server.Faults.Reset();
        Rig.Dispose();
        // The icon cache as it was found: the icon tests count on which icons are painted already.
        foreach (string key in LooksItemIcon.kept.Keys.Where(k => !_iconsBefore.Contains(k)).ToList()) LooksItemIcon.kept.TryRemove(key, out _);
    }
}
