using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// The immediate-mode GUI of one host: the passes of each frame, the hot, active and keyboard
/// controls, the numbered windows with their z-order, draw lists and layouts, the GUI matrix and
/// colours. The static <see cref="Imgui"/> and <see cref="ImguiLayout"/> calls reach the context
/// bound to the running thread during a pass; code outside a pass uses the host's instance.
/// </summary>
public sealed partial class GuiContext
{
    [ThreadStatic] private static GuiContext? _current;

    private readonly EngineHost _host;
    private GuiSkin? _skin;
    private long _frame;
    private long _pass;
    private GuiEventType _passType;
    private bool _relayout;
    private bool _relayoutRequest;
    private bool _mouseTakenByControl;
    private bool _keyboardSeen;
    private bool _activeSeen;
    private int _idSeq;
    private int _hotThisPass;

    private Matrix3x2 _matrix = Matrix3x2.Identity;
    private Matrix3x2 _inverse = Matrix3x2.Identity;
    private float _scale = 1;

    public GuiContext(EngineHost host)
    {
        _host = host;
        Event = new GuiEvent();
        _rootList = new GuiDrawList();
        _rootLayout = new GuiLayoutCache { FollowsScreen = true };
        _currentList = _rootList;
        _currentLayout = _rootLayout;
    }

    /// <summary>The context of the GUI pass running on this thread, or null outside passes.</summary>
    public static GuiContext? Current => _current;

    internal static GuiContext Required =>
        _current ?? throw new InvalidOperationException("immediate-mode GUI calls belong inside a GUI pass (OnGui)");

    public EngineHost Host => _host;

    /// <summary>The one event object of this host's passes (<see cref="GuiEvent.Current"/> during a pass).</summary>
    public GuiEvent Event { get; }

    /// <summary>The styles controls use when no style is passed; the default one is made on first use.</summary>
    public GuiSkin Skin
    {
        get => _skin ??= GuiSkin.TakeDefault();
        set => _skin = value;
    }

    /// <summary>Which pass is running.</summary>
    public GuiEventType PassType => _passType;

    /// <summary>
    /// The GUI matrix: GUI units to screen pixels. Every position and size of drawing and the mouse go
    /// through it. Reset to identity at the start of every pass.
    /// </summary>
    public Matrix3x2 Matrix
    {
        get => _matrix;
        set
        {
            _matrix = value;
            if (!Matrix3x2.Invert(value, out _inverse)) _inverse = Matrix3x2.Identity;
            // Text is drawn at its size times the scale so it stays crisp; the scale is the matrix's uniform factor.
            _scale = MathF.Sqrt(MathF.Abs(value.GetDeterminant()));
            if (_scale <= 0) _scale = 1;
            RefreshSpace();
        }
    }

    /// <summary>The GUI matrix as one uniform scale (GUI units = pixels / scale).</summary>
    public float Scale
    {
        get => _scale;
        set => Matrix = Matrix3x2.CreateScale(value <= 0 ? 1 : value);
    }

    /// <summary>The screen's size in GUI units.</summary>
    public float ScreenWidth => _host.Backend.ScreenWidth / _scale;

    public float ScreenHeight => _host.Backend.ScreenHeight / _scale;

    /// <summary>Tints everything drawn (backgrounds, text and pictures).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Tints the backgrounds of controls, on top of <see cref="Color"/>.</summary>
    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Tints the text of controls, on top of <see cref="Color"/>.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>When false, controls are drawn faded and ignore input.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Set by any control whose value changed in this pass; code may clear it to watch a block.</summary>
    public bool Changed { get; set; }

    /// <summary>The control under the pointer at the last repaint, 0 for none.</summary>
    public int HotControl { get; private set; }

    /// <summary>The control holding the mouse (pressed and not yet released), 0 for none.</summary>
    public int ActiveControl { get; set; }

    /// <summary>The control that takes the keys (a focused text field), 0 for none.</summary>
    public int KeyboardControl { get; set; }

    /// <summary>The player is typing into an immediate-mode text field.</summary>
    public bool IsTyping => KeyboardControl != 0;

    /// <summary>Seconds for caret blinking and repeat buttons.</summary>
    internal double Now => _host.Time.UnscaledTime;

    /// <summary>A new control id: stable between the passes of a frame while the code draws the same controls.</summary>
    public int GetControlId()
    {
        int slot = _currentWindow?.Slot ?? 0;
        return LastControlId = (slot << 20) | (++_idSeq & 0xFFFFF);
    }

    /// <summary>The id the last control took (for example to give a text field the keyboard: <c>KeyboardControl = LastControlId</c>).</summary>
    public int LastControlId { get; private set; }

    /// <summary>All passes of one frame: layout, one per input event (with a layout before it when needed), repaint.</summary>
    internal void RunFrame(IReadOnlyList<InputEvent> events, bool repaint, Action onGui)
    {
        var previous = _current;
        _current = this;
        try
        {
            _frame++;
            var e = Event;
            e.ScreenPosition = _host.Input.MousePosition;
            e.ScreenDelta = Vector2.Zero;
            Pass(GuiEventType.Layout, onGui);
            // The events start from where the pointer was before them, so the first drag of the frame has its movement.
            e.ScreenPosition = _host.Input.MousePosition - _host.Input.MouseDelta;
            for (int i = 0; i < events.Count; i++)
            {
                if (!ToGui(events, ref i)) continue;
                var type = e.Type;
                if (_relayout) LayoutBetween(onGui);
                Pass(type, onGui);
            }
            if (repaint)
            {
                e.ScreenPosition = _host.Input.MousePosition;
                e.ScreenDelta = Vector2.Zero;
                e.Character = '\0';
                e.KeyCode = Key.None;
                if (_relayout) Pass(GuiEventType.Layout, onGui);
                _lastDrawnFrame = _frame;
                Pass(GuiEventType.Repaint, onGui);
                Emit();
            }
        }
        finally
        {
            GuiEvent.Current = null;
            _current = previous;
        }
    }

    /// <summary>A layout pass between two events, leaving the next event's fields as they were.</summary>
    private void LayoutBetween(Action onGui)
    {
        var e = Event;
        var (pos, delta, button, key, ch, mods, clicks) = (e.ScreenPosition, e.ScreenDelta, e.Button, e.KeyCode, e.Character, e.Modifiers, e.ClickCount);
        Pass(GuiEventType.Layout, onGui);
        (e.ScreenPosition, e.ScreenDelta, e.Button, e.KeyCode, e.Character, e.Modifiers, e.ClickCount) = (pos, delta, button, key, ch, mods, clicks);
    }

    private void Pass(GuiEventType type, Action onGui)
    {
        _pass++;
        _passType = type;
        Event.Type = type;
        Event.PassType = type;
        GuiEvent.Current = Event;
        _mouseTakenByControl = false;
        _hotThisPass = 0;
        if (type == GuiEventType.Layout) _lastLayoutPass = _pass;
        if (type == GuiEventType.Repaint)
        {
            _keyboardSeen = false;
            _activeSeen = false;
            _rootList.Clear();
        }
        FindHoverWindow();
        bool input = type is not (GuiEventType.Layout or GuiEventType.Repaint);
        if (input) RunWindowsFrontToBack();

        ResetPassState();
        _rootLayout.Begin(type == GuiEventType.Layout, new Rect(0, 0, ScreenWidth, ScreenHeight));
        GuiEvent.Current = Event;
        onGui();
        CloseLeftOpen(0);
        _rootLayout.End(this);
        EndPass(type, input);
    }

    /// <summary>Back to the defaults each pass starts from, in the root space.</summary>
    private void ResetPassState()
    {
        _currentWindow = null;
        _currentList = _rootList;
        _currentLayout = _rootLayout;
        _idSeq = 0;
        Color = Color.White;
        BackgroundColor = Color.White;
        ContentColor = Color.White;
        Enabled = true;
        Changed = false;
        _spaces.Clear();
        Matrix = Matrix3x2.Identity;
    }

    private void EndPass(GuiEventType type, bool input)
    {
        var e = Event;
        if (type == GuiEventType.MouseDown && !_mouseTakenByControl)
        {
            // A press on nothing (or on a window's background) ends typing, as players expect.
            KeyboardControl = 0;
        }
        if (type == GuiEventType.MouseUp) ActiveControl = 0;
        if (type == GuiEventType.Repaint)
        {
            if (KeyboardControl != 0 && !_keyboardSeen) KeyboardControl = 0;
            if (ActiveControl != 0 && !_activeSeen && !_host.Input.GetMouseButton(MouseButton.Left)) ActiveControl = 0;
            HotControl = _hotThisPass;
        }
        // A used event may have changed what is drawn (windows, layout), so a layout pass runs before the next pass.
        if (type == GuiEventType.Layout) _relayout = _relayoutRequest;
        else _relayout |= _relayoutRequest || (input && e.Type == GuiEventType.Used);
        _relayoutRequest = false;
    }

    /// <summary>Asks for a layout pass before the next pass (the content changed shape).</summary>
    internal void RequestRelayout() => _relayoutRequest = true;

    internal void NoteMouseTaken() => _mouseTakenByControl = true;

    /// <summary>The left button going down over <paramref name="rect"/>: the control <paramref name="id"/> takes the mouse; false for any other press.</summary>
    internal bool Press(int id, Rect rect, GuiEvent e)
    {
        if (e.Button != MouseButton.Left || !Hoverable(rect)) return false;
        ActiveControl = id;
        NoteMouseTaken();
        return true;
    }

    /// <summary>The mouse button coming up: the control <paramref name="id"/> lets go and takes the event; false when it held nothing.</summary>
    internal bool Release(int id, GuiEvent e)
    {
        if (ActiveControl != id) return false;
        ActiveControl = 0;
        e.Use();
        return true;
    }

    internal void NoteKeyboardSeen(int id)
    {
        if (id == KeyboardControl) _keyboardSeen = true;
    }

    internal void NoteActiveSeen(int id)
    {
        if (id == ActiveControl) _activeSeen = true;
    }

    internal void NoteHot(int id) => _hotThisPass = id;
}
