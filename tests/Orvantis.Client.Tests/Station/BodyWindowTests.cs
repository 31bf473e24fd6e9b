using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The body window against the stand-in: loading, fall-backs, the hold, puts and pulls with their messages, the class tab.</summary>
[Collection("body figure")]
public sealed class BodyWindowTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before each one. The
    /// body is reset before the kit is built, so the client cannot load the former test's body.
    /// </summary>
    private readonly InfoKit _kit = Made(f);

    // Every test starts from a new pilot's body: the others put and pull.
    private static InfoKit Made(StandInFixture f)
    {
        f.Server.World.ResetBody(f.Pid);
        return new InfoKit(f);
    }

    public void Dispose() => _kit.Dispose();

    private Клиент C => _kit.Client;
    private UiElement Body => C.uiWindows["body"].body!;
    private List<string> Shown() => InfoKit.Texts(Body).Select(t => t.Value).ToList();
    /// <summary>
    /// A socket that is not drawn gives null here, and the test then fails at its first use.
    /// </summary>
    private UiElement Cell(string key) => Find(Body, "socket " + key)!;

    /// <summary>
    /// Searches depth first and returns the first match; an element that no longer exists is passed
    /// over along with its children.
    /// </summary>
    private static UiElement? Find(UiElement e, string name)
    {
        if (!UiElement.Exists(e)) return null;
        if (e.Name == name) return e;
        foreach (var c in e.Children)
            if (Find(c, name) is { } hit) return hit;
        return null;
    }

    private static Color OutlineOf(UiElement box) => box.GetComponent<Outline>()!.EffectColor;

    private void Opened()
    {
        C.ShowUiWindow("body", true);
        // Waits for both sets of data as well as the drawn field, since a click or lookup before
        // that would find no cells.
        _kit.Rig.Until(() => C.bodyData != null && C.срез != null && Find(Body, "field") != null);
        _kit.Rig.Host.Frames(1);
    }

    /// <summary>The seat box over a caption ("оправа" or a nest's name) of the shown socket.</summary>
    private UiElement Seat(string caption) =>
        InfoKit.Texts(Body).Last(t => t.Value == caption && t.Element.Parent!.Name == "column").Element.Parent!.Children[0].Children[0];

    /// <summary>
    /// The text itself is not the target: the click goes to its parent, the row. The first match is
    /// taken here, while Seat takes the last, as a caption can occur more than once.
    /// </summary>
    private void Hangar(string item) => _kit.Click(InfoKit.Texts(Body).First(t => t.Value == item).Element.Parent!);

    /// <summary>
    /// The answer to a put or pull comes later, so the message is waited for and not compared at
    /// once.
    /// </summary>
    private void Says(string message) => _kit.Rig.Until(() => C.ошибка == message);

    [Fact]
    public void Before_an_answer_it_is_loading_and_an_answer_without_sockets_is_unavailable_on_both_tabs()
    {
        // Null data means no answer yet and an empty socket list means a useless answer; the two
        // give different texts. Both are set by hand, so nothing is awaited from the server.
        C.bodyData = null;
        C.UiShow("body", true);
        C.BodyRender();
        Assert.Equal(["тело", "импланты класса", "грузится…"], Shown());
        C.bodyData = new JsonObject { ["sockets"] = new JsonArray() };
        C.BodyRender();
        Assert.Equal("тело недоступно", Shown().Last());
        C.bodyTab = "class";
        C.BodyRender();
        Assert.Equal("тело недоступно", Shown().Last());
        C.bodyTab = "body";
    }

    [Fact]
    public void A_stale_selection_and_world_fall_back_to_the_first_and_four_nests_show_three_pips()
    {
        // Set before the window opens, so that the first rendering has to replace them.
        C.bodySel = "нет такого";
        C.bodyWorld = "нет такого";
        Opened();
        Assert.Equal("лоб", C.bodySel);
        Assert.Equal(UiHex("#dbe7f5"), OutlineOf(Cell("лоб").Children[0]));
        // Four nests, yet three pips on the cell; the row of seats opened by the click below has
        // room for them all.
        Assert.Equal(3, Cell("правая_кисть").Children.Count(c => c.Name == "pip"));
        // Its seats row shows all four nests beside the frame.
        _kit.Click(Cell("правая_кисть").Children[0]);
        foreach (string nest in new[] { "ладонь", "пальцы", "запястье", "кость" }) Assert.Contains(nest, Shown());

        _kit.Click(InfoKit.Texts(Body).First(t => t.Value == "импланты класса").Element.Parent!);
        Assert.Equal("ардена", C.bodyWorld);
        Assert.Contains("Манёвр", Shown());
        Assert.DoesNotContain("Бурение", Shown());
        var squares = Squares("Манёвр");
        // Level 2 with an implant to raise it: two filled, the third outlined green.
        Assert.Equal(["#8fc8ff", "#8fc8ff", "#69f0ae", "#3a5a7e", "#3a5a7e"], squares);
        C.bodyTab = "body";
    }

    private List<string> Squares(string skill)
    {
        var line = InfoKit.Texts(Body).First(t => t.Value == skill).Element.Parent!;
        // One colour for each square of the skill's line, from left to right, taken from its
        // outline.
        return line.Children.Single(c => c.Name == "column").Children.Select(s => Hex(s.GetComponent<Outline>()!.EffectColor)).ToList();
    }

    /// <summary>
    /// Leaves out alpha, so a dimmed colour gives the same text as the full one.
    /// </summary>
    private static string Hex(Color c) => $"#{c.R8:x2}{c.G8:x2}{c.B8:x2}";

    private static Color UiHex(string hex) => Клиент.UiHex(hex);

    [Fact]
    public void A_held_frame_lights_its_socket_and_goes_in_through_its_seat_and_a_tap_elsewhere_drops_it()
    {
        Opened();
        Hangar("Дозор: бета");
        Assert.Equal("Дозор: бета", C.bodyHeld?["item"]?.ToString());
        Assert.Equal(UiHex("#69f0ae"), OutlineOf(Cell("затылок").Children[0]));
        // Cells that cannot take the held frame are dimmed through alpha. Dividing by the alpha of
        // the normal colour gives the factor, 0.45.
        Assert.Equal(0.45f, OutlineOf(Cell("лоб").Children[0]).A / UiHex("#dbe7f5").A, 2);
        // The frame seat takes it, though not outlined green.
        Assert.NotEqual(UiHex("#69f0ae"), OutlineOf(Seat("оправа")));

        // With something held, a tap on an unsuitable cell drops it and selects that cell.
        _kit.Click(Cell("грудь").Children[0]);
        Assert.Null(C.bodyHeld);
        Assert.Equal("грудь", C.bodySel);

        Hangar("Дозор: бета");
        // "грудь" was selected a moment ago, yet the seat clicked belongs to "затылок": while a
        // frame is held, the row shows the socket it fits.
        _kit.Click(Seat("оправа"));
        Says("Дозор: бета → затылок");
        // The message can arrive before the new body is drawn, so the filled cell's colour is
        // waited for as well.
        _kit.Rig.Until(() => C.bodySel == "затылок" && Cell("затылок").Children[0].GetComponent<Image>()!.Color == UiHex("#0b1524"));
    }

    [Fact]
    public void A_cluster_goes_into_its_nest_and_pulls_tell_what_was_lost()
    {
        Opened();
        Hangar("Кластер реакции");
        // A cluster's nest is outlined green, unlike the frame seat in the test above.
        Assert.Equal(UiHex("#69f0ae"), OutlineOf(Seat("пальцы")));
        _kit.Click(Seat("пальцы"));
        Says("Кластер реакции → пальцы");
        _kit.Rig.Until(() => C.bodySel == "правая_кисть" && Shown().Contains("Кластер реакции"));

        // A cluster alone, through the question at the pointer.
        _kit.Click(Seat("ладонь"));
        // With nothing held, a click on a filled seat asks before it pulls; the implant is lost
        // only after "извлечь" is clicked.
        Assert.Contains("Извлечь «Кластер точности»?", InfoKit.Texts(C.uiPopup!).Select(t => t.Value));
        Assert.Contains("Кластер погибнет.", InfoKit.Texts(C.uiPopup!).Select(t => t.Value));
        _kit.Click(InfoKit.Texts(C.uiPopup!).First(t => t.Value == "извлечь").Element.Parent!);
        Says("погиб: Кластер точности");

        // The frame takes what is left in its nests with it.
        _kit.Rig.Until(() => !Shown().Contains("Кластер точности"));
        _kit.Click(Seat("оправа"));
        Assert.Contains("Погибнет вместе со всем, что в гнёздах.", InfoKit.Texts(C.uiPopup!).Select(t => t.Value));
        _kit.Click(InfoKit.Texts(C.uiPopup!).First(t => t.Value == "извлечь").Element.Parent!);
        // The frame comes first, then what was still in its nests: the cluster put in by this test
        // is listed, the one pulled a moment ago is not.
        Says("погибло: Хват II, Кластер реакции");
    }

    [Fact]
    public void A_skill_is_implanted_without_a_socket_and_a_refused_put_shows_why()
    {
        Opened();
        Hangar("Навык: пилотаж");
        // One tap in the hangar is enough; no seat is clicked.
        Says("вживлено: Навык: пилотаж");
        // Called directly, past the window's own choice of seats, to reach a refusal by the
        // server. Run leaves the reason in ошибка by the time it returns, so no waiting is needed.
        _kit.Rig.Run(() => C.BodyPutCall("Кластер брони", "левая_голень", "икра"));
        Assert.Equal("в разъёме нет оправы", C.ошибка);
        // A null nest means the frame itself. A new body has nothing in "затылок", while another
        // test fills it, so this relies on the reset.
        _kit.Rig.Run(() => C.BodyPullCall("затылок", null));
        Assert.Equal("там пусто", C.ошибка);
    }

    [Fact]
    public void On_a_short_phone_the_field_is_scaled_down_and_a_tap_where_a_cell_is_drawn_selects_it()
    {
        // A second client with phone arguments and a screen of 1280 by 720, apart from the one in
        // _kit; its interface has to be initialised and its windows made before one can be shown.
        using var rig = new ClientRig(f, args: ["-pid=" + f.Pid, "-key=" + f.Key, "-phone", "-phone_dpi=240"], width: 1280, height: 720);
        var c = rig.Client;
        c.UiInit();
        c.UiWindowsMake();
        c.ShowUiWindow("body", true);
        rig.Until(() => c.bodyData != null && Find(c.uiWindows["body"].body!, "field") != null);
        rig.Host.Frames(1);
        var field = Find(c.uiWindows["body"].body!, "field")!;
        float scale = field.Scale.X;
        // 720 / 1.5 − 62 − 108 = 310 of the 433 the field wants.
        Assert.Equal(310 / 433f, scale, 3);
        c.uiSystem!.ResolveLayout();
        // The rectangle is the laid-out one, without the drawing scale, so the sums below multiply
        // by it. With a scale of about 0.716 the last term lifts the point by 20 * 0.716 * 1.5,
        // some 21 pixels, into the box.
        var laid = field.ScreenRect;
        // "правая_голень" has its cell's centre at (0.92, 340/425) of the field; its box is in the cell's upper part.
        // Drawn that far into the scaled rectangle (1.5 pixels a unit), where the laid-out field holds no cell.
        float x = laid.X + 0.92f * laid.Width * scale, y = laid.Y + 340f / 425 * laid.Height * scale - 20 * scale * 1.5f;
        rig.Host.Inject(new Engine.Input.InputEvent(Engine.Input.InputEventKind.MouseMove, new Vector2(x, y)));
        rig.Host.Inject(new Engine.Input.InputEvent(Engine.Input.InputEventKind.MouseDown, new Vector2(x, y), Engine.Input.MouseButton.Left));
        // Press and release are given separate frames, so the client sees the button down before
        // it comes up.
        rig.Host.Frames(1);
        rig.Host.Inject(new Engine.Input.InputEvent(Engine.Input.InputEventKind.MouseUp, new Vector2(x, y), Engine.Input.MouseButton.Left));
        rig.Host.Frames(1);
        Assert.Equal("правая_голень", c.bodySel);
    }

    [Theory]
    // Over capacity in the warning colour; no capacity, an empty bar. A share above 1 fills the bar; no seconds show "—".
    [InlineData(9, 8, "#e08b6b", 1)]
    [InlineData(3, 0, "#e08b6b", 0)]
    [InlineData(4, 8, "#dbe7f5", 0.5)]
    public void Capacity_and_jumps_show_their_edges(double used, double capacity, string colour, float share)
    {
        Opened();
        // The loaded values are overwritten after opening. 9 of 8 is clipped to a full bar, 4 of 8
        // gives 0.5, and 3 of 0 stays empty though it still counts as over capacity.
        C.bodyData!["used"] = used;
        C.bodyData["capacity"] = capacity;
        // The share of 1.7 must be drawn as 1, zero seconds as a dash, and 90 seconds, a minute
        // and a half, as "2 мин".
        C.срез!["jump"] = JsonNode.Parse("""{"fatigue_s": 0, "fatigue_share": 1.7, "cooldown_s": 90, "cooldown_share": 0.5}""");
        C.BodyRender();
        var amount = InfoKit.Texts(Body).First(t => t.Value.Contains(" / ", StringComparison.Ordinal));
        Assert.Equal(UiHex(colour), amount.Color);
        var bars = new List<UiElement>();
        // Collects the bars in the order of the tree: capacity first, then fatigue and cooldown.
        // The right anchor of a bar's first child is the filled share.
        void Walk(UiElement e)
        {
            if (!UiElement.Exists(e)) return;
            if (e.Name == "bar") bars.Add(e);
            foreach (var c in e.Children) Walk(c);
        }
        Walk(Body);
        Assert.Equal(share, bars[0].Children[0].AnchorMax.X, 3);
        Assert.Equal([1f, 0.5f], bars.Skip(1).Take(2).Select(b => b.Children[0].AnchorMax.X));
        var jumps = InfoKit.Texts(C.bodyJumps!).Select(t => t.Value).ToList();
        Assert.Equal(["прыжки", "усталость прыжков", "—", "перезарядка привода", "2 мин"], jumps);
    }
}
