using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Sky = Orvantis.StandIn.World.Galaxy;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>The book's galaxy on the stand-in: the map's first view, the delayed search, taps, and the system's cards with their spheres.</summary>
public sealed class BookGalaxyTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the kit and its client are fresh
    /// each time, while the fixture is shared by the whole class.
    /// </summary>
    private readonly InfoKit _kit = new(f);

    public void Dispose() => _kit.Dispose();

    private Клиент C => _kit.Client;
    private UiElement Body => C.uiWindows["book"].body!;
    /// <summary>
    /// Values come with their markup, so an expected text has to carry tags such as &lt;b&gt; too.
    /// </summary>
    private List<string> Shown() => InfoKit.Texts(Body).Select(t => t.Value).ToList();

    /// <summary>
    /// Takes the rig as a parameter because the phone test runs on a rig of its own. The wait also
    /// checks that the map's element still exists, since a redraw replaces the map.
    /// </summary>
    private static void OpenMap(ClientRig rig)
    {
        rig.Client.ShowUiWindow("book", true);
        rig.Until(() => !rig.Client.bookLoading && rig.Client.bookMap is { } m && UiElement.Exists(m.Element)
            && rig.Client.bookMapPoints.Count > 0);
        // The map settles its height a frame after it is built, and the systems move with it.
        rig.Host.Frames(3);
    }

    /// <summary>
    /// Finds the first text whose parent holds an input field. Call it anew after each redraw or
    /// change of section, as the field found earlier belongs to the old drawing.
    /// </summary>
    private InputField Search() => InfoKit.Texts(Body).Select(t => t.Element.Parent?.GetComponent<InputField>()).First(i => i != null)!;

    [Fact]
    public void The_map_opens_at_zoom_one_keeps_the_players_view_and_a_quick_edit_run_searches_once_after_the_last()
    {
        OpenMap(_kit.Rig);
        Assert.Equal(1, C.bookMap!.zoom);
        Assert.Equal(Vector2.Zero, C.bookMap.shift);
        Assert.True(C.bookMapFitted);
        Assert.Contains(Sky.Systems.Count + " систем", Shown());
        // The map reaches the bottom of the visible body.
        var win = C.uiWindows["book"];
        // The rectangles read next are only current once the layout is resolved.
        C.uiSystem!.ResolveLayout();
        // Screen rectangles are divided by the map's scale to get the units of RectSize. The map
        // must end 48 to 52 units short of the window's full height.
        float bottom = (C.bookMap.Element.ScreenRect.Y + C.bookMap.Element.ScreenRect.Height - Body.ScreenRect.Y) / C.bookMap.Scale;
        Assert.InRange(bottom, win.root!.RectSize.Y - 52, win.root.RectSize.Y - 48);

        // Edits 0.15 s apart: the first one's quiet ends before the last edit's, and it must not search.
        var field = Search();
        // Edits fall at 0, 0.15 and 0.30 s. At 0.45 s nothing may have been searched yet; by 0.65
        // s, which is 0.35 s after the last edit, the search must have run once with the last
        // text.
        field.Text = "zz";
        _kit.Rig.Host.AdvanceSeconds(0.15);
        field.Text = "zzz";
        _kit.Rig.Host.AdvanceSeconds(0.15);
        field.Text = "ардена";
        _kit.Rig.Host.AdvanceSeconds(0.15);
        Assert.Null(C.bookNote);
        Assert.Null(C.bookMapSelected);
        _kit.Rig.Host.AdvanceSeconds(0.2);
        Assert.Equal("ардена", C.bookSearch);
        Assert.Equal("Ардена", C.bookMapSelected);
        Assert.True(C.bookMap.zoom >= 2.5f);
        var a = Sky.Systems["Ардена"]!;
        // The scale is taken at the zoom the search has just set. A system at x is centred when
        // the shift is -x times that scale.
        float k = C.GalaxyScale(C.bookMap.W, C.bookMap.H, C.bookMap.zoom);
        Assert.Equal(-(float)a["x"]!.GetValue<double>() * k, C.bookMap.shift.X, 2);

        // A redraw of the window builds a new map from the kept view.
        float zoom = C.bookMap.zoom;
        var shift = C.bookMap.shift;
        C.BookRender();
        _kit.Rig.Host.Frames(3);
        Assert.Equal(zoom, C.bookMap!.zoom);
        Assert.Equal(shift, C.bookMap.shift);

        // A blank field searches nothing, and the note keeps the count.
        Search().Text = "   ";
        // Longer than the 0.35 s that was enough for the search above, so a search started by the
        // blanks would have shown by now.
        _kit.Rig.Host.AdvanceSeconds(0.4);
        Assert.Equal("Ардена", C.bookMapSelected);
        Assert.Contains(Sky.Systems.Count + " систем", Shown());
    }

    /// <summary>
    /// The map's edit is 0.1 s old when the section changes, so its search is still pending. The
    /// wait after the catalogue's edit is long enough for it to fire had it survived.
    /// </summary>
    [Fact]
    public void An_edit_in_the_catalogue_field_cancels_a_pending_map_search()
    {
        OpenMap(_kit.Rig);
        Search().Text = "Сельмар";
        _kit.Rig.Host.AdvanceSeconds(0.1);
        C.bookSection = "catalog";
        C.BookRender();
        _kit.Rig.Host.Frames(1);
        Search().Text = "ж";
        _kit.Rig.Host.AdvanceSeconds(0.4);
        Assert.Null(C.bookMapSelected);
    }

    [Fact]
    public void On_a_phone_the_galaxys_width_is_fitted_once_per_client_life_and_a_finger_picks_wider()
    {
        // The phone arguments need a separate rig, which has to make its UI and windows itself
        // before OpenMap can show one.
        using var rig = new ClientRig(f, args: ["-pid=" + f.Pid, "-key=" + f.Key, "-phone", "-phone_dpi=160"]);
        var c = rig.Client;
        c.UiInit();
        c.UiWindowsMake();
        OpenMap(rig);
        var xs = Sky.Systems.Select(s => s.Value!["x"]!.GetValue<double>()).ToList();
        float k = c.GalaxyScale(c.bookMap!.W, c.bookMap.H, c.bookMap.zoom);
        // The distance between the outermost systems, scaled, fills 94% of the map's width: 376 of
        // 400, for example.
        Assert.Equal(c.bookMap.W * 0.94, (xs.Max() - xs.Min()) * k, 1);
        Assert.Equal(22, c.GalaxyPickRadius);

        // A zoom that differs from the fitted one: were the width fitted again on the redraw, the
        // 5 would be lost.
        c.bookMap.zoom = 5;
        c.BookMapDraw();
        c.BookRender();
        rig.Host.Frames(3);
        Assert.Equal(5, c.bookMap!.zoom);
    }

    /// <summary>
    /// Each row is a query, the system expected to be selected or null, and the note expected or
    /// null.
    /// </summary>
    public static IEnumerable<object?[]> Finds()
    {
        // Pieces are the second and third letters of a name in lower case, "рд" for "Ардена".
        // Taken from the model itself, the case needs at least one pair shared by several names,
        // or First throws.
        var names = Sky.Systems.Select(s => s.Key).ToList();
        // A piece inside several names, none of which is the piece itself: the first in the model's order wins.
        string piece = names.Select(n => n[1..3].ToLowerInvariant()).First(p => names.Count(n => n.ToLowerInvariant().Contains(p)) > 1
            && !names.Any(n => n.ToLowerInvariant() == p));
        yield return ["СЕЛЬМАР", "Сельмар", null];
        yield return [piece, names.First(n => n.ToLowerInvariant().Contains(piece)), null];
        yield return ["Туманность", null, "нет такой системы: Туманность"];
    }

    [Theory]
    [MemberData(nameof(Finds))]
    public void A_find_centres_the_exact_or_first_containing_system_or_notes_the_miss(string query, string? system, string? note)
    {
        OpenMap(_kit.Rig);
        // Kept so that a miss can be shown to leave the zoom alone; a hit must bring it to at
        // least 2.5.
        float zoom = C.bookMap!.zoom;
        C.BookFind(query);
        Assert.Equal(system, C.bookMapSelected);
        Assert.Equal(note, C.bookNote);
        Assert.Contains(note ?? Sky.Systems.Count + " систем", Shown());
        if (system == null) Assert.Equal(zoom, C.bookMap.zoom);
        else Assert.True(C.bookMap.zoom >= 2.5f);
        // The ring of the selection is drawn at once.
        if (system != null) Assert.Contains(system, _kit.Rig.Client.bookMapPoints.Select(p => p.name));
    }

    [Fact]
    public void A_tap_within_the_radius_opens_the_systems_cards_and_back_returns_the_map_with_its_selection()
    {
        OpenMap(_kit.Rig);
        var (at, name) = C.bookMapPoints.First(p => p.name == "Ардена");
        // Empty space, and a point just outside the radius of every system, do nothing.
        var far = new Vector2(-500, -500);
        C.BookMapTap(far);
        // Half a unit past the radius of this system may still lie within reach of a neighbour, so
        // the tap is made only when GalaxyPick finds none there.
        var outside = at + new Vector2(0, Клиент.GALAXY_PICK + 0.5f);
        if (Клиент.GalaxyPick(C.bookMapPoints, outside, Клиент.GALAXY_PICK) == null) C.BookMapTap(outside);
        _kit.Rig.Host.Frames(10);
        Assert.Null(C.bookSystem);
        Assert.Null(C.bookMapSelected);

        // An offset of (9, 9) is about 12.7 away, inside the radius of 14.
        Assert.Equal(name, Клиент.GalaxyPick(C.bookMapPoints, at + new Vector2(9, 9), 14));
        C.BookMapTap(at + new Vector2(9, 9));
        Assert.Equal(name, C.bookMapSelected);
        _kit.Rig.Until(() => C.bookSystemCard != null);
        var shown = Shown();
        Assert.Contains("Ардена · сейф · всё, к чему можно лететь", shown);
        Assert.Contains(" › " + Sky.Systems["Ардена"]!["region"] + " › <b>Ардена</b>", shown);
        Assert.Contains(SampleSystem.BeltName, shown);
        Assert.DoesNotContain(SampleSystem.RangeName, shown);

        // Three cards a row in a window 1100 wide; the last row is filled out with empty columns.
        var rows = Body.Children.Where(r => r.Children.Any(c => InfoKit.Texts(c).Any(t => t.Value == "ЗВЕЗДА" || t.Value == "ПЛАНЕТА" || t.Value == "ГЕЙТ"))).ToList();
        // Assert.All passes on an empty list, so the rows must first be shown to exist.
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.Equal(3, r.Children.Count));

        // Leaving the book's section and coming back keeps the card.
        C.bookSection = "world";
        C.BookRender();
        C.bookSection = "galaxy";
        C.BookRender();
        Assert.Contains(SampleSystem.BeltName, Shown());

        // The caption alone could match a plain text; the UiRowPress picks the one that can be
        // pressed.
        _kit.Click(InfoKit.Texts(Body).First(t => t.Value == "Галактика" && t.Element.GetComponent<UiRowPress>() != null).Element);
        Assert.Null(C.bookSystem);
        _kit.Rig.Host.Frames(3);
        Assert.Equal("Ардена", C.bookMapSelected);
        Assert.Contains(Sky.Systems.Count + " систем", Shown());
    }

    [Fact]
    public void Of_two_quick_clicks_the_second_systems_card_stays_though_the_first_answer_comes_last()
    {
        OpenMap(_kit.Rig);
        // Only the first answer is held back, by 1.2 s. The two frames after the first start let
        // its request go out before the second, so that the delay falls on "Ардена".
        _kit.Server.Faults.DelayNext(TimeSpan.FromSeconds(1.2), 1, "book/system");
        var first = _kit.Rig.Host.Engine.Steps.Start(() => C.BookSystemOpen("Ардена"));
        _kit.Rig.Host.Frames(2);
        var second = _kit.Rig.Host.Engine.Steps.Start(() => C.BookSystemOpen("Сельмар"));
        // Both must have ended, otherwise the late answer could still overwrite the card after the
        // checks.
        _kit.Rig.Until(() => first.IsCompleted && second.IsCompleted);
        Assert.Equal("Сельмар", C.bookSystem);
        Assert.Equal("Сельмар", C.bookSystemCard!["name"]!.GetValue<string>());
    }

    /// <summary>
    /// The width passed on is 16 less: 884 gives 3 cards, 1168 gives 4, and even 264 still gives
    /// one.
    /// </summary>
    [Theory]
    [InlineData(900, 3)]
    [InlineData(580, 1)]
    [InlineData(280, 1)]
    [InlineData(1184, 4)]
    public void Cards_per_row_follow_the_width(float width, int n) => Assert.Equal(n, Клиент.BookCardsPerRow(width - 16));

    /// <summary>
    /// The comma parts the decimals, a no-break space groups thousands, and trailing zeros are
    /// dropped: 1234.567 becomes 1 234,57, while 0.1234567 keeps six places as 0,123457.
    /// </summary>
    [Theory]
    [InlineData(0.5, "0,5")]
    [InlineData(0.1234567, "0,123457")]
    [InlineData(-0.25, "-0,25")]
    [InlineData(1234.567, "1\u00a0234,57")]
    [InlineData(12, "12")]
    [InlineData(2.5, "2,5")]
    public void A_number_keeps_six_decimals_below_one_and_two_above(double x, string text) => Assert.Equal(text, Клиент.BookNumber(x));

    /// <summary>
    /// Four points that mix filled facts with absent, null, zero and empty ones, so one card set
    /// covers both what is shown and what is hidden.
    /// </summary>
    private const string Card = """
    {"name": "Ардена", "zone": "сейф", "points": [
      {"name": "Ардена", "category": "звезда", "look": {"tone": [1, 0.8, 0.6]}, "km_from_star": 0},
      {"name": "Безликая", "category": "звезда", "label": ""},
      {"name": "Ардена II", "category": "планета", "label": "планета земного типа", "km_from_star": 12345.678, "leads_to": "", "cells": 6, "ores": ["Железо", "Медь"]},
      {"name": "Врата", "category": "гейт", "leads_to": "Сельмар", "rock_count": null, "total_kg": 0, "ore": ""}]}
    """;

    /// <summary>
    /// The bold style tells a card's title from the same name elsewhere, such as a gate's
    /// destination. The card is three parents above the title, so a change in its nesting breaks
    /// this.
    /// </summary>
    private UiElement CardOf(string title) => InfoKit.Texts(Body).First(t => t.Value == title && t.FontStyle == FontStyle.Bold).Element.Parent!.Parent!.Parent!;

    private static List<RawImage> Pictures(UiElement card)
    {
        var all = new List<RawImage>();
        void Walk(UiElement e)
        {
            if (e.GetComponent<RawImage>() is { } r && e.Name == "picture") all.Add(r);
            foreach (var c in e.Children) Walk(c);
        }
        Walk(card);
        return all;
    }

    /// <summary>
    /// Sets the card's fields directly instead of opening a system, so the content is exactly that
    /// of Card.
    /// </summary>
    private void ShowCard()
    {
        C.ShowUiWindow("book", true);
        // The book draws itself again once its summary and books are in; the card is drawn after that.
        _kit.Rig.Until(() => !C.bookLoading && C.bookBooks != null);
        C.bookSystem = "Ардена";
        C.bookSystemCard = JsonNode.Parse(Card)!.AsObject();
        C.BookRender();
    }

    [Fact]
    public void Point_cards_hide_empty_facts_and_paint_spheres_once_their_maps_come_freeing_them_at_the_next_redraw()
    {
        // A 202 answer brings no map yet, so the spheres can only appear if the client asks again.
        _kit.Server.Faults.FailNext(202, path: "body_map");
        ShowCard();
        var star = InfoKit.Texts(CardOf("Ардена")).Select(t => t.Value).ToList();
        Assert.Equal(["Ардена", "ЗВЕЗДА"], star);
        // A star without a look gets no picture, whereas the planet, which has none either, does.
        Assert.Empty(Pictures(CardOf("Безликая")));
        Assert.Equal(["Ардена II", "ПЛАНЕТА", "планета земного типа", "от звезды, км", "12\u00a0345,68", "ячеек", "6", "Железо, Медь"],
            InfoKit.Texts(CardOf("Ардена II")).Select(t => t.Value));
        Assert.Equal(["Врата", "ГЕЙТ", "ведёт в", "Сельмар"], InfoKit.Texts(CardOf("Врата")).Select(t => t.Value));

        var planet = Pictures(CardOf("Ардена II")).Single();
        Assert.Null(planet.Texture);
        // An image with no texture stays transparent until its sphere is painted, when the alpha
        // becomes 1.
        Assert.Equal(0, planet.Color.A);
        var sun = Pictures(CardOf("Ардена")).Single();
        _kit.Rig.Until(() => planet.Texture != null && sun.Texture != null);
        Assert.Equal(1, planet.Color.A);
        Assert.Equal(128, planet.Texture!.Width);
        // A copy, because the redraw empties bookBalls and the old textures are still to be
        // checked.
        var painted = C.bookBalls.ToList();
        Assert.Equal(2, painted.Count);
        Assert.Contains(planet.Texture, painted);

        C.BookRender();
        Assert.Empty(C.bookBalls);
        Assert.All(painted, t => Assert.False(t.IsAlive));
        // The maps stay in the cache: the new drawing's spheres come again, as new textures.
        _kit.Rig.Until(() => C.bookBalls.Count == 2);
        Assert.All(C.bookBalls, t => Assert.True(t.IsAlive));
    }

    [Fact]
    public void A_sphere_whose_card_was_closed_before_its_map_came_is_never_painted()
    {
        // Three 202 answers hold the maps back until the card is closed.
        _kit.Server.Faults.FailNext(202, count: 3, path: "body_map");
        ShowCard();
        C.bookSystemCard = null;
        C.BookRender();
        // The map still reaches the cache after the closing; the frames that follow give a late
        // painting the chance to happen.
        _kit.Rig.Until(() => C.looksMaps.ContainsKey("Ардена|Ардена II|surface"));
        _kit.Rig.Host.Frames(4);
        Assert.Empty(C.bookBalls);
    }

    [Fact]
    public void A_system_without_maps_keeps_its_spheres_invisible()
    {
        OpenMap(_kit.Rig);
        _kit.Rig.Run(() => C.BookSystemOpen("Сельмар"));
        var planet = Pictures(CardOf("Сельмар III")).Single();
        // The client records a missing map under system, body and "surface" joined by bars.
        // Waiting for that entry proves the answer came, so the empty picture is not just one
        // still loading.
        _kit.Rig.Until(() => C.looksMapsNone.Contains("Сельмар|Сельмар III|surface"));
        _kit.Rig.Host.Frames(3);
        Assert.Null(planet.Texture);
        Assert.Equal(0, planet.Color.A);
    }
}
