/*
 * One retained table is built in Setup, and each benchmark disturbs it in its own way before
 * running a frame, with Idle as the baseline. Fill creates the rows and Cell their texts, both for
 * Setup and for Refill. Setup also records what the rows on screen show, and DirectDraw replays
 * that record straight to the backend, giving a floor to compare the UI against. The recording has
 * to come after the two warm-up frames, because it reads screen rectangles that layout produces.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Bench.Ui;

/// <summary>
/// A window holding a scroll view of a 500-row table (each row: a pressable background and three
/// text cells, about 2,500 elements): a full relayout with drawing, refilling the table as a window
/// render does, a frame in which nothing changed, and a frame with a pointer move over the rows.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiTableBench
{
    private EngineHost _host = null!;
    private NullBackend _backend = null!;
    private UiSystem _ui = null!;
    private UiElement _content = null!;
    /// <summary>
    /// Shared by PointerMove and Wheel, which invert it on each call so that successive events
    /// differ.
    /// </summary>
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new NullBackend(1280, 800);
        _host = new EngineHost(_backend, new ManualClock()) { TargetFrameRate = 0 };
        _ui = new UiSystem(_host) { DefaultFont = Font() };
        var canvas = _ui.CreateCanvas("ui", 10, 800 / 720f);
        var window = new UiElement("window", canvas);
        window.Stretch(8, 8, 8, 8);
        window.AddComponent<Image>().Color = new Color(0.039f, 0.071f, 0.125f);
        var view = new UiElement("view", window);
        view.Stretch(8, 8, 8, 42);
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0.15f);
        view.AddComponent<RectMask2D>();
        // Anchored along the view's top edge with its pivot there, the body takes its width from
        // the view and grows downwards; its height comes from the fitter below, which follows the
        // layout group.
        _content = new UiElement("body", view) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var g = _content.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 6;
        g.ChildForceExpandHeight = false;
        _content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.AddComponent<ScrollRect>().Content = _content;
        Fill();
        _host.RunFrame();
        _host.RunFrame();
        foreach (var row in _content.Children)
        {
            var r = row.ScreenRect;
            // Rows wholly above or below the 800-unit-high screen are left out; a row that is
            // partly visible stays in.
            if (r.YMax < 0 || r.Y > 800) continue;
            bool first = true;
            foreach (var cell in row.Children)
            {
                // Only a row's first cell carries the row rectangle. The others store a default
                // one, whose zero width tells DirectDraw to skip the background, so a row with
                // three cells gives one rectangle and three texts.
                _visible.Add((first ? r : default, cell.GetComponent<Text>()!.Value, cell.ScreenRect.Position));
                first = false;
            }
        }
    }

    /// <summary>
    /// Holds copied values and not elements, so it doesn't depend on the rows staying alive.
    /// </summary>
    private readonly List<(Rect, string, Vector2)> _visible = new();

    /// <summary>What any frame pays to draw the rows in view: their backgrounds and texts straight through the 2D drawing.</summary>
    [Benchmark(Description = "the visible rows drawn directly (no UI)")]
    public void DirectDraw()
    {
        var draw = _backend.Draw;
        var face = _ui.DefaultFont!.Regular;
        for (int i = 0; i < _visible.Count; i++)
        {
            var (rect, text, at) = _visible[i];
            if (rect.Width > 0) draw.Rect(rect, Color.White);
            draw.Text(face, text, at, 14, Color.White);
        }
    }

    [Benchmark(Description = "relayout + draw (500 rows)")]
    public void Relayout()
    {
        // Forces the layout even though nothing has changed, which a plain frame would not do.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
        _host.RunFrame();
    }

    [Benchmark(Description = "refill the table + frame")]
    public void Refill()
    {
        // Fill only appends, so without this the table would grow by 500 rows on each call.
        _content.DestroyChildren();
        Fill();
        _host.RunFrame();
    }

    [Benchmark(Baseline = true, Description = "frame, nothing changed")]
    public void Idle() => _host.RunFrame();

    [Benchmark(Description = "frame with a pointer move over the rows")]
    public void PointerMove()
    {
        _flip = !_flip;
        // The pointer alternates between y = 200 and y = 260; repeating one position would leave
        // nothing to move.
        _backend.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(300, _flip ? 200 : 260)));
        _host.RunFrame();
    }

    [Benchmark(Description = "frame with a wheel notch over the list")]
    public void Wheel()
    {
        _flip = !_flip;
        // Alternating the notch direction keeps the list near where it started, where a constant
        // direction would run it to its end and leave nothing to scroll.
        _backend.Inject(new InputEvent(InputEventKind.Wheel, new Vector2(300, 230), Delta: new Vector2(0, _flip ? -1 : 1)));
        _host.RunFrame();
    }

    private void Fill()
    {
        for (int i = 0; i < 500; i++)
        {
            var row = new UiElement("row", _content);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 6;
            h.Padding = new RectOffset(4, 4, 2, 2);
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = false;
            row.AddComponent<Image>().Color = new Color(0.063f, 0.114f, 0.192f);
            var b = row.AddComponent<Button>();
            // The resting and selected tints have zero alpha while the highlighted one is opaque
            // white, so moving the pointer onto another row changes what is drawn.
            b.Colors = ColorBlock.Default with { Normal = new Color(1, 1, 1, 0), Highlighted = Color.White, Pressed = new Color(0.85f, 0.85f, 0.85f), Selected = new Color(1, 1, 1, 0) };
            Cell(row, "№ " + i, 0, 44);
            Cell(row, "Строка номер " + i, 2, 0);
            // 37 shares no factor with 1000, so the 500 rows get different numbers in scattered
            // order: i = 30 gives 1110 % 1000 = 110.
            Cell(row, (i * 37 % 1000) + " кр", 1, 0);
        }
    }

    /// <summary>
    /// A positive width makes a fixed column and ignores flex. A zero width makes the cell start
    /// from nothing and take a share of the spare row width by flex: with weights 2 and 1, 300
    /// spare units split into 200 and 100.
    /// </summary>
    private static void Cell(UiElement row, string text, float flex, float width)
    {
        var e = new UiElement("cell", row);
        var t = e.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 13;
        // Lets the pointer reach the row's button through the text.
        t.RaycastTarget = false;
        t.VerticalOverflow = VerticalWrapMode.Truncate;
        var le = e.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = 18;
        if (width > 0) { le.MinWidth = le.PreferredWidth = width; le.FlexibleWidth = 0; }
        else { le.MinWidth = le.PreferredWidth = 0; le.FlexibleWidth = flex; }
    }

    private static UiFont Font()
    {
        // Climbs from the output folder towards the root until the font's path exists, so the
        // depth of the folder the benchmark runs from doesn't matter. If no ancestor has it, the
        // default font is used, and Setup fails when there is none.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "src/Orvantis.Client/Resources/Fonts/DejaVuSans.ttf");
            if (File.Exists(p)) return UiFont.Load(p);
        }
        return UiFont.Default ?? throw new FileNotFoundException("DejaVuSans.ttf");
    }
}
