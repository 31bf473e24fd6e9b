using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Input;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client.Tests.Planets;

/// <summary>
/// The marches window open on a 1280 × 720 headless screen (one unit a pixel), over a fixture
/// snapshot (signed out: nothing replaces it) or the stand-in's (signed in and docked).
/// </summary>
public sealed class MarchKit : IDisposable
{
    public MarchKit(StandInFixture f, string? marches, bool signedIn = false)
    {
        Kit = new PanelKit(f, "marches", signedIn, width: 1280, height: 720);
        if (!signedIn)
        {
            // Signed out, but the sign-in window would stand over the map.
            Client.signIn = new UiWindow { key = "sign_in" };
            Client.pid = "me";
            Client.срез = new JsonObject { ["clock"] = new JsonObject { ["now"] = 1000 } };
            if (marches != null) Client.срез["marches"] = JsonText.Parse(marches);
        }
        Client.ShowUiWindow("marches", true);
        Kit.Rig.Host.Frames(1);
    }

    public PanelKit Kit { get; }
    public Клиент Client => Kit.Client;

    /// <summary>A map of 20 km scouting around the base (0, 0), three slots, the deposits and marches given as JSON lists.</summary>
    public static string Map(string deposits = "[]", string own = "[]", string seen = "[]", double scout = 20, int slots = 3) => $$"""
        {"map":{"system":"Ардена","body":"Ардена II","base":[0,0],"scout_km":{{scout}},"slots":{{slots}},"deposits":{{deposits}}},
         "own":{{own}},"seen":{{seen}}}
        """;

    public static string Dep(string id, double x, double y, string kind = "руда", string extra = "") =>
        $$"""{"id":"{{id}}","x":{{x}},"y":{{y}},"kind":"{{kind}}","product":"продукт {{id}}","name":"залежь {{id}}"{{extra}}}""";

    public static string Own(string id, string stage = "out", string body = "Ардена II", double t0 = 900, double t1 = 1100, string extra = "") =>
        $$"""{"id":"{{id}}","system":"Ардена","body":"{{body}}","stage":"{{stage}}","t0":{{t0}},"t1":{{t1}},"from":[0,0],"to":[4,3],"x":2,"y":1.5,"cargo":{"лёд":1200,"руда":9000},"product":"Водяной лёд","point":"Наледь","ships":["m-1","m-2"]{{extra}}}""";

    /// <summary>The server clock read exactly at t (it runs on from there with the frames).</summary>
    public void Pin(double t)
    {
        Client.срез!["clock"] = new JsonObject { ["now"] = t };
        Client.clockSeen = double.NaN;
    }

    /// <summary>Where a map point (local units, y up, origin at the map's centre) is on the screen (pixels, y down).</summary>
    public Vector2 Screen(Vector2 local)
    {
        Client.uiSystem!.ResolveLayout();
        var r = Client.marchMap!.ScreenRect;
        return new Vector2(r.X + r.Width / 2 + local.X, r.Y + r.Height / 2 - local.Y);
    }

    public Vector2 Deposit(string id)
    {
        var d = Client.MarchDeposit(id)!;
        return Клиент.MarchAt(Client.MarchFrame(), Клиент.Dbl(d["x"], 0), Клиент.Dbl(d["y"], 0));
    }

    public void Down(Vector2 screen)
    {
        Kit.Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, screen));
        Kit.Rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, screen, MouseButton.Left));
        Kit.Rig.Host.Frames(1);
    }

    public void MoveTo(Vector2 screen)
    {
        Kit.Rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, screen));
        Kit.Rig.Host.Frames(1);
    }

    public void Up(Vector2 screen)
    {
        Kit.Rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, screen, MouseButton.Left));
        Kit.Rig.Host.Frames(1);
    }

    public void Tap(Vector2 screen)
    {
        Down(screen);
        Up(screen);
    }

    /// <summary>The texts of the sheet and of the list, as shown.</summary>
    public List<string> Sheet() => Client.marchSheet!.ActiveSelf ? Texts(Client.marchSheet) : [];

    public List<string> List() => Texts(Client.marchSide!);

    private static List<string> Texts(UiElement e) =>
        InfoKit.Texts(e).Where(t => UiElement.Exists(t.Element)).Select(t => t.Value).ToList();

    public Button Button(UiElement under, string caption) =>
        InfoKit.Texts(under).First(t => UiElement.Exists(t.Element) && t.Value == caption && t.Element.Parent?.GetComponent<Button>() != null)
            .Element.Parent!.GetComponent<Button>()!;

    public List<Image> Shown() => Client.marchImages.Where(i => i.Element.ActiveSelf).ToList();

    public void Dispose() => Kit.Dispose();
}
