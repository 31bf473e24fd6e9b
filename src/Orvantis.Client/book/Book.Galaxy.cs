/*
 * Shows the galaxy section as a star map with a search, or the card of the opened system in its
 * place. BookGalaxy builds new map layers on each drawing, so zoom, shift, selection and note live
 * in fields that outlast them. Drawing takes two stages: BookGalaxy estimates the map's height,
 * then BookMapFirst corrects it a frame later and calls BookMapDraw. After that, the map's own
 * changes call BookMapDraw, and a tap goes through BookMapTap to BookSystemOpen, which redraws the
 * window with the card.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The book's galaxy: the whole galaxy on the shared vector map, a search above it that centres a
// system, and the system's card in place of the map once one is tapped. The map keeps its own view
// between drawings; the model and the look are the galaxy window's.
public partial class Клиент
{
    /// <summary>
    /// Stars below, overlay above. Both are replaced at each drawing, so later steps must check
    /// that they are still on show before using them.
    /// </summary>
    public UiStarMap? bookMap;
    public UiStarMap? bookMapTop;
    public float bookMapZoom = 1;
    public Vector2 bookMapShift;
    public bool bookMapFitted;
    public string? bookMapSelected;
    /// <summary>
    /// Where the last BookMapDraw put each system; BookMapTap picks from this list, so it must
    /// match what is on the screen.
    /// </summary>
    public List<(Vector2 at, string name)> bookMapPoints = [];
    /// <summary>
    /// Kept apart from its label, which is rebuilt with the window, so a failed search still shows
    /// after a redraw.
    /// </summary>
    public string? bookNote;
    public Text? bookNoteText;

    public const string BOOK_MAP_HINT = "колесо — зум · тащите — сдвиг · щелчок — карточка системы";
    public const string BOOK_MAP_HINT_PHONE = "тащите — сдвиг · касание — карточка системы";
    public const string BOOK_NO_SYSTEM = "нет такой системы: ";
    public const float BOOK_MAP_LEAST = 160;

    public void BookGalaxy(UiWindow win, UiElement body, UiElement? top)
    {
        // Both are needed: the name picks the region for the breadcrumb, and the card holds the
        // points.
        if (bookSystem != null && bookSystemCard != null)
        {
            BookSystem(body, win.root!.RectSize.X - 16);
            return;
        }
        var row = top ?? UiRow(body);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
        UiInput(row, bookSearch, text =>
        {
            bookSearch = text;
            // Each edit takes a new number, and BookFindLater compares it after its wait. Typing
            // twice gives 4 and 5; the search for 4 wakes, finds 5 and stops.
            int ask = ++bookSearchAsk;
            Host.StartStep(() => BookFindLater(text, ask), "книга: поиск системы");
        }, top != null ? 200 : Phone ? 320 : 260, "поиск по названию");
        bookNoteText = UiPlain(row, "", UiPhonePx(12), "#5f7a99");
        bookNoteText.Alignment = TextAnchor.MiddleLeft;

        if (галКарта == null)
        {
            bookNoteText.Value = "грузится…";
            Host.StartStep(BookMapLoad, "книга: галактика");
            return;
        }
        bookNoteText.Value = bookNote ?? BookSystemsCount();

        // The body's height is read next, so the rows added above must be laid out first.
        LayoutRebuilder.ForceRebuildLayoutImmediate(body);
        // The body sizes itself to its content, so its height is what it prefers.
        float p = body.RectSize.Y;
        var box = UiRect("map", body);
        var le = box.AddComponent<LayoutElement>();
        // The 8 matches the spacing BookRender sets between the body's children. In a window 720
        // high with 90 taken, the map gets 720 - 50 - 90 - 8 = 572.
        le.MinHeight = le.PreferredHeight = MathF.Max(BOOK_MAP_LEAST, win.root!.RectSize.Y - 50 - p - 8);
        box.AddComponent<RectMask2D>();

        UiStarMap Layer(string name)
        {
            var e = new UiElement(name, box) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero, AnchoredPosition = Vector2.Zero };
            var map = e.AddComponent<UiStarMap>();
            map.font = uiFont;
            return map;
        }
        bookMap = Layer("stars");
        // The new layer takes over the view that BookMapDraw last saved.
        bookMap.zoom = bookMapZoom;
        bookMap.shift = bookMapShift;
        bookMap.changed = BookMapDraw;
        bookMap.tapped = BookMapTap;
        bookMapTop = Layer("top");
        // Input falls through the card and the legend to the map below.
        bookMapTop.RaycastTarget = false;
        GalaxyPanel(box, BookFind, BookMapDraw, GALAXY_PLAIN, null, null);
        Host.StartStep(() => BookMapFirst(win, box, le), "книга: карта");
    }

    public string BookSystemsCount() =>
        string.Format(CultureInfo.InvariantCulture, "{0} систем", (галКарта?["systems"] as JsonObject)?.Count ?? 0);

    /// <summary>
    /// Joins a load already running elsewhere instead of starting a second. When the galaxy does
    /// not come there is no redraw, since BookGalaxy would start the load again at once.
    /// </summary>
    public async Task BookMapLoad()
    {
        if (!галГрузится) await ГрузитьГалактику();
        while (галГрузится) await Step.NextFrame();
        if (галКарта != null) BookRender();
    }

    /// <summary>Once laid out: the map reaches the bottom of the visible body, is fitted once on a phone, and is drawn.</summary>
    public async Task BookMapFirst(UiWindow win, UiElement box, LayoutElement layout)
    {
        await Step.NextFrame();
        // Another drawing may have cleared this box during the wait; that drawing has its own
        // BookMapFirst.
        if (!UiElement.Exists(box) || box.Parent is not { } body || win.root == null) return;
        uiSystem?.ResolveLayout();
        float scale = box.Canvas?.ScaleFactor ?? 1;
        // Screen distances are divided by the canvas scale: 196 pixels at scale 2 are 98 units,
        // and a window 720 high leaves 720 - 50 - 98 = 572.
        float d = (box.ScreenRect.Y - body.ScreenRect.Y) / scale;
        float h = MathF.Max(BOOK_MAP_LEAST, win.root.RectSize.Y - 50 - d);
        if (MathF.Abs(h - layout.PreferredHeight) > 1)
        {
            // The new height reaches the map only with a layout, hence the second wait before
            // fitting and drawing.
            layout.MinHeight = layout.PreferredHeight = h;
            await Step.NextFrame();
            if (!UiElement.Exists(box)) return;
        }
        // Needs a map with a width. The flag is set on a wide screen too, and later drawings keep
        // the reader's own view.
        if (!bookMapFitted && BookMapLive(bookMap) && галКарта != null && bookMap!.W > 0)
        {
            bookMapFitted = true;
            if (Phone) GalaxyFitWidth(bookMap);
        }
        BookMapDraw();
    }

    private static bool BookMapLive(UiStarMap? map) => BookAlive(map);

    public void BookMapDraw()
    {
        // May be called when the map is gone or has no size yet; returning here also keeps the
        // saved view untouched.
        if (!BookMapLive(bookMap) || !BookMapLive(bookMapTop) || галКарта == null || bookMap!.W <= 0 || bookMap.H <= 0) return;
        bookMapZoom = bookMap.zoom;
        bookMapShift = bookMap.shift;
        var colours = галКарта["school_colours"] as JsonObject ?? [];
        var view = new GalaxyView
        {
            selected = bookMapSelected,
            schoolColour = s => GalaxyText(colours[s]),
            schools = colours.Select(c => c.Key).ToList(),
            freeColour = GalaxyText(галКарта["free_colour"]),
            colourings = GALAXY_PLAIN,
            legendBottom = 46,
            hintBottom = 12,
            hint = Phone ? BOOK_MAP_HINT_PHONE : BOOK_MAP_HINT,
        };
        var top = bookMapTop!;
        bookMap.Begin();
        top.Begin();
        bookMapPoints = GalaxyDraw(bookMap, view, out bool pulse);
        GalaxyOver(top, bookMap, view, bookMapPoints);
        // The map keeps animating only while GalaxyDraw reports something that pulses.
        bookMap.animate = pulse;
        bookMap.End();
        top.End();
    }

    public void BookMapTap(Vector2 at)
    {
        if (GalaxyPick(bookMapPoints, at, GalaxyPickRadius) is not { } name) return;
        // Kept so the system is still marked when the reader comes back from its card to the map.
        bookMapSelected = name;
        Host.StartStep(() => BookSystemOpen(name), "книга: система");
    }

    /// <summary>Searches only when no later edit came within the quiet; the catalogue's edits count too.</summary>
    public async Task BookFindLater(string query, int number)
    {
        await Step.Seconds(BOOK_SEARCH_QUIET_S);
        if (number != bookSearchAsk || string.IsNullOrWhiteSpace(query)) return;
        BookFind(query);
    }

    /// <summary>
    /// Takes a name only if the map could also be centred on it; otherwise the note is stored and
    /// shown. A success clears an earlier note and puts the count of systems back.
    /// </summary>
    public void BookFind(string query)
    {
        string? name = GalaxyFind(query);
        bool note = BookAlive(bookNoteText);
        if (name != null && BookMapLive(bookMap) && GalaxyCentreOn(bookMap, name))
        {
            bookMapSelected = name;
            bookNote = null;
            if (note) bookNoteText!.Value = BookSystemsCount();
            BookMapDraw();
            return;
        }
        bookNote = BOOK_NO_SYSTEM + query;
        if (note) bookNoteText!.Value = bookNote;
    }
}
