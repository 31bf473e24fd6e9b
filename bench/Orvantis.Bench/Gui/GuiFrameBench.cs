/*
 * Measures the cost of whole GUI frames by queuing input events on a backend object and running
 * one engine frame at a time. Setup builds two hosts, one with the panels and one whose behaviour
 * draws nothing, then checks with injected clicks that a button and a text field respond. Work on
 * the panels goes through Frame, which advances the manual clock first. Panels keeps window
 * rectangles and control values between frames, and its layout records the rectangles the clicks
 * aim at, so frames must run before the first click.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Bench.Gui;

/// <summary>
/// A frame of eight immediate-mode windows of 30 controls each (labels, buttons, toggles, a text
/// field, a slider and a scroll view, in automatic layout): an idle frame (layout and repaint), a
/// frame with a click on a button and a drag of a window (extra passes, fresh layouts), and a frame
/// of typing into a focused field; against a host frame whose GUI pass draws nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GuiFrameBench
{
    private EngineHost _host = null!;
    private EngineHost _empty = null!;
    private NullBackend _backend = null!;
    private ManualClock _clock = null!;
    private Panels _panels = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _backend = new NullBackend(1600, 1000);
        _host = new EngineHost(_backend, _clock) { TargetFrameRate = 0 };
        _panels = _host.Add(new Panels());
        _empty = new EngineHost(new NullBackend(1600, 1000), new ManualClock()) { TargetFrameRate = 0 };
        _empty.Add(new Nothing());
        // ButtonAt and FieldAt are computed from rectangles that Body records while drawing, so
        // they point at the controls only after some frames have run.
        for (int i = 0; i < 5; i++) Frame();
        _empty.RunFrame();
        Click(_panels.ButtonAt);
        if (_panels.Clicks != 1) throw new InvalidOperationException("the button did not take the click");
        // Focus the first window's field once, so the typing frame types into it.
        Click(_panels.FieldAt);
        if (!_host.Gui.IsTyping) throw new InvalidOperationException("the field did not take the keyboard");
    }

    [Benchmark(Baseline = true)]
    public void EmptyGuiFrame() => _empty.RunFrame();

    [Benchmark]
    public void IdleFrame() => Frame();

    /// <summary>
    /// All seven events are queued before a single Frame, so one measured call covers both the
    /// click in window 0 and the one-pixel drag of window 7.
    /// </summary>
    [Benchmark]
    public void ClickAndDragFrame()
    {
        var b = _panels.ButtonAt;
        _backend.Inject(new InputEvent(InputEventKind.MouseMove, b));
        _backend.Inject(new InputEvent(InputEventKind.MouseDown, b));
        _backend.Inject(new InputEvent(InputEventKind.MouseUp, b));
        var t = _panels.TitleAt;
        _backend.Inject(new InputEvent(InputEventKind.MouseMove, t));
        _backend.Inject(new InputEvent(InputEventKind.MouseDown, t));
        _backend.Inject(new InputEvent(InputEventKind.MouseMove, t + new Vector2(1, 0)));
        _backend.Inject(new InputEvent(InputEventKind.MouseUp, t + new Vector2(1, 0)));
        Frame();
        // Drag it back, so every iteration starts from the same layout.
        _panels.Reset();
    }

    [Benchmark]
    public void TypingFrame()
    {
        foreach (char c in "Связь")
            _backend.Inject(new InputEvent(InputEventKind.Char, _panels.FieldAt, Char: c));
        Frame();
        // Without this the text would grow by five characters per call, and later iterations would
        // measure a longer string.
        _panels.ClearField();
    }

    private void Click(Vector2 at)
    {
        _backend.Inject(new InputEvent(InputEventKind.MouseMove, at));
        _backend.Inject(new InputEvent(InputEventKind.MouseDown, at));
        _backend.Inject(new InputEvent(InputEventKind.MouseUp, at));
        Frame();
    }

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _host.RunFrame();
    }

    private sealed class Nothing : Behaviour
    {
        public override void OnGui() { }
    }

    private sealed class Panels : Behaviour
    {
        private static readonly string[] Titles = Enumerable.Range(1, 8).Select(i => "Окно " + i).ToArray();
        private static readonly string[] Lines = Enumerable.Range(1, 16).Select(i => $"Строка {i}: крейсер «Вихрь», 12,5 км").ToArray();
        private static readonly string[] Buttons = ["Захват", "Сброс", "Отозвать", "Стыковка", "Прыжок", "Груз", "Ремонт", "Закрыть"];
        private readonly Rect[] _rects = new Rect[8];
        private readonly Rect[] _start = new Rect[8];
        private readonly bool[] _toggles = new bool[32];
        private readonly string[] _fields = new string[8];
        private readonly float[] _sliders = new float[8];
        private readonly Vector2[] _scrolls = new Vector2[8];
        /// <summary>
        /// Made once in the constructor, because converting the method to a delegate at each Window
        /// call would allocate and show in the memory figures.
        /// </summary>
        private readonly GuiWindowFunction _body;
        public int Clicks;

        public Panels()
        {
            for (int i = 0; i < 8; i++)
            {
                // Four columns by two rows. Window 7 is in column 3, row 1: x = 20 + 3 * 390 =
                // 1190 and y = 20 + 480 = 500, so it ends at 1560 by 960, within the 1600 by 1000
                // backend.
                _start[i] = _rects[i] = new Rect(20 + (i % 4) * 390, 20 + (i / 4) * 480, 370, 460);
                _fields[i] = "";
            }
            _body = Body;
        }

        private Rect _button, _field;

        /// <summary>
        /// The recorded rectangle is relative to its window, so the window's position is added to
        /// get the point for input events.
        /// </summary>
        public Vector2 ButtonAt => _rects[0].Position + _button.Center;
        /// <summary>
        /// Lies 10 pixels below the top of window 7, inside the 24-pixel strip that Body makes
        /// draggable; in the starting layout it is (1290, 510).
        /// </summary>
        public Vector2 TitleAt => new(_rects[7].X + 100, _rects[7].Y + 10);
        public Vector2 FieldAt => _rects[0].Position + _field.Center;

        public void Reset() => Array.Copy(_start, _rects, 8);

        public void ClearField() => _fields[0] = "";

        public override void OnGui()
        {
            // The returned rectangle carries any drag, and storing it is what makes a move last
            // into the next frame.
            for (int i = 0; i < 8; i++) _rects[i] = Imgui.Window(200 + i, _rects[i], _body, Titles[i]);
        }

        private void Body(int id)
        {
            int w = id - 200;
            for (int i = 0; i < 8; i++) ImguiLayout.Label(Lines[i]);
            for (int row = 0; row < 4; row++)
            {
                ImguiLayout.BeginHorizontal();
                if (ImguiLayout.Button(Buttons[row * 2])) Clicks++;
                // Has to come straight after the first button, since the call reports the latest
                // control; one button later it would record the wrong target.
                if (w == 0 && row == 0) _button = ImguiLayout.GetLastRect();
                if (ImguiLayout.Button(Buttons[row * 2 + 1])) Clicks++;
                ImguiLayout.EndHorizontal();
            }
            for (int row = 0; row < 2; row++)
            {
                ImguiLayout.BeginHorizontal();
                // Each window owns four slots: window 7, row 1 uses 7 * 4 + 2 = 30 and then 31,
                // the end of the 32-element array.
                _toggles[w * 4 + row * 2] = ImguiLayout.Toggle(_toggles[w * 4 + row * 2], "Только союзники");
                _toggles[w * 4 + row * 2 + 1] = ImguiLayout.Toggle(_toggles[w * 4 + row * 2 + 1], "Автопилот");
                ImguiLayout.EndHorizontal();
            }
            _fields[w] = ImguiLayout.TextField(_fields[w]);
            if (w == 0) _field = ImguiLayout.GetLastRect();
            _sliders[w] = ImguiLayout.HorizontalSlider(_sliders[w], 0, 1);
            _scrolls[w] = ImguiLayout.BeginScrollView(_scrolls[w]);
            for (int i = 8; i < 14; i++) ImguiLayout.Label(Lines[i]);
            ImguiLayout.EndScrollView();
            Imgui.DragWindow(new Rect(0, 0, 10000, 24));
        }
    }
}
