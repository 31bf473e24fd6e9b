using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>Draws a window's body; <paramref name="id"/> is the window's number.</summary>
public delegate void GuiWindowFunction(int id);

/// <summary>What the GUI keeps of one numbered window between frames.</summary>
internal sealed class GuiWindow(int id, int slot)
{
    public readonly int Id = id;
    public readonly int Slot = slot;
    public Rect Rect;
    public Vector2 PendingMove;
    public Vector2 Grab;
    public GuiWindowFunction? Func;
    public GuiContent Title;
    public GuiStyle Style = GuiStyle.None;
    public Matrix3x2 Matrix = Matrix3x2.Identity;
    public Color Color = Color.White, Background = Color.White, Content = Color.White;
    public bool Enabled = true;
    public Rect ScreenRect;
    public long LayoutFrame = -1;
    public long LayoutPass = -1;
    public long CalledPass = -1;
    public long DrawnPass = -1;
    public long DrawnFrame = -1;
    public readonly GuiDrawList DrawList = new();
    public readonly GuiLayoutCache Layout = new();
}

public sealed partial class GuiContext
{
    private readonly Dictionary<int, GuiWindow> _windows = new();
    // Front first.
    private readonly List<GuiWindow> _order = new();
    private GuiWindow[] _orderSnapshot = new GuiWindow[8];
    private GuiWindow? _currentWindow;
    private GuiWindow? _hoverWindow;
    private GuiWindow? _focusedWindow;
    private GuiDrawList _currentList;
    private GuiLayoutCache _currentLayout;
    private readonly GuiDrawList _rootList;
    private readonly GuiLayoutCache _rootLayout;
    private int _nextSlot = 1;
    private long _lastDrawnFrame = -1;
    private long _lastLayoutPass = -1;
    private readonly HashSet<int> _warnedDuplicate = new();

    /// <summary>The number of the window whose body is running, or -1 outside windows.</summary>
    public int CurrentWindowId => _currentWindow?.Id ?? -1;

    /// <summary>The window that was clicked last (or given focus), -1 for none.</summary>
    public int FocusedWindowId => _focusedWindow?.Id ?? -1;

    /// <summary>
    /// A numbered window at <paramref name="rect"/> (root GUI units). The body runs with the window's
    /// top-left corner as origin, clipped to it. Returns the rectangle after this pass's dragging;
    /// pass it back next time (clamped as the caller likes).
    /// </summary>
    public Rect Window(int id, Rect rect, GuiWindowFunction? body, GuiContent title, GuiStyle? style = null)
    {
        var w = GetWindow(id);
        if (w.CalledPass == _pass)
        {
            if (_warnedDuplicate.Add(id)) Log.Warn($"GUI: окно {id} вызвано дважды за проход; второе пропущено");
            return rect;
        }
        w.CalledPass = _pass;
        w.Rect = new Rect(rect.X + w.PendingMove.X, rect.Y + w.PendingMove.Y, rect.Width, rect.Height);
        w.PendingMove = Vector2.Zero;
        w.Func = body;
        w.Title = title;
        w.Style = style ?? Skin.Window;
        w.Matrix = _matrix;
        w.Color = Color;
        w.Background = BackgroundColor;
        w.Content = ContentColor;
        w.Enabled = Enabled;
        w.ScreenRect = ToScreenRoot(w.Rect);
        if (_passType == GuiEventType.Layout)
        {
            w.LayoutFrame = _frame;
            w.LayoutPass = _pass;
            RunWindow(w);
        }
        else if (_passType == GuiEventType.Repaint)
        {
            w.LayoutFrame = _frame;
            w.LayoutPass = _lastLayoutPass;
            w.DrawnPass = _pass;
            w.DrawnFrame = _frame;
            RunWindow(w);
        }
        // Input passes ran the window's body before the code outside windows.
        return w.Rect;
    }

    /// <summary>Inside a window body: dragging in <paramref name="local"/> (window-local) moves the window.</summary>
    public void DragWindow(Rect local)
    {
        var w = _currentWindow;
        if (w == null) return;
        int id = GetControlId();
        var e = Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (e.Button == Input.MouseButton.Left && Hoverable(local))
                {
                    ActiveControl = id;
                    w.Grab = MouseRoot - w.Rect.Position;
                    e.Use();
                }
                break;
            case GuiEventType.MouseDrag:
                if (ActiveControl == id)
                {
                    var move = MouseRoot - w.Grab - w.Rect.Position;
                    w.PendingMove += move;
                    w.Rect = new Rect(w.Rect.X + move.X, w.Rect.Y + move.Y, w.Rect.Width, w.Rect.Height);
                    e.Use();
                }
                break;
            case GuiEventType.MouseUp:
                Release(id, e);
                break;
            case GuiEventType.Repaint:
                NoteActiveSeen(id);
                break;
        }
    }

    /// <summary>The whole window drags.</summary>
    public void DragWindow()
    {
        if (_currentWindow is { } w) DragWindow(new Rect(0, 0, w.Rect.Width, w.Rect.Height));
    }

    /// <summary>Puts a window in front of the others (it keeps its place there until another comes forward).</summary>
    public void BringWindowToFront(int id)
    {
        var w = GetWindow(id);
        if (_order.Count > 0 && _order[0] == w) return;
        _order.Remove(w);
        _order.Insert(0, w);
    }

    public void BringWindowToBack(int id)
    {
        var w = GetWindow(id);
        _order.Remove(w);
        _order.Add(w);
    }

    /// <summary>Brings a window to the front and marks it focused (drawn in its style's on-state).</summary>
    public void FocusWindow(int id)
    {
        BringWindowToFront(id);
        _focusedWindow = _windows[id];
    }

    public void UnfocusWindow() => _focusedWindow = null;

    /// <summary>Whether a point (screen pixels) lies on a window drawn in the last drawn frame.</summary>
    public bool IsOverWindow(Vector2 screen) => WindowAt(screen) >= 0;

    /// <summary>Whether the pointer is over a window drawn this frame (the last one drawn).</summary>
    public bool PointerOverWindow => IsOverWindow(_host.Input.MousePosition);

    /// <summary>The front-most window drawn in the last drawn frame under a point (screen pixels), or -1.</summary>
    public int WindowAt(Vector2 screen)
    {
        foreach (var w in _order)
            if (w.DrawnFrame == _lastDrawnFrame && w.DrawnFrame >= 0 && w.ScreenRect.Contains(screen)) return w.Id;
        return -1;
    }

    /// <summary>The rectangle a window was last given (root GUI units).</summary>
    public bool TryGetWindowRect(int id, out Rect rect)
    {
        if (_windows.TryGetValue(id, out var w) && w.CalledPass >= 0)
        {
            rect = w.Rect;
            return true;
        }
        rect = default;
        return false;
    }

    /// <summary>Window numbers front to back.</summary>
    public IEnumerable<int> WindowOrder => _order.Select(w => w.Id);

    private GuiWindow GetWindow(int id)
    {
        if (_windows.TryGetValue(id, out var w)) return w;
        w = new GuiWindow(id, _nextSlot);
        // Control ids keep a window's slot in their upper bits; after 2047 windows slots wrap.
        _nextSlot = _nextSlot >= 2047 ? 1 : _nextSlot + 1;
        _windows[id] = w;
        _order.Insert(0, w);
        return w;
    }

    private void FindHoverWindow()
    {
        _hoverWindow = null;
        var p = Event.ScreenPosition;
        foreach (var w in _order)
        {
            if (w.LayoutPass != _lastLayoutPass) continue;
            if (!w.ScreenRect.Contains(p)) continue;
            _hoverWindow = w;
            return;
        }
    }

    /// <summary>Input goes to the windows first, front to back, until one uses it.</summary>
    private void RunWindowsFrontToBack()
    {
        int n = _order.Count;
        if (_orderSnapshot.Length < n) _orderSnapshot = new GuiWindow[n * 2];
        _order.CopyTo(_orderSnapshot);
        for (int i = 0; i < n; i++)
        {
            var w = _orderSnapshot[i];
            // Only windows the latest layout pass drew: one closed by an earlier event of this frame is gone.
            if (w.LayoutPass != _lastLayoutPass) continue;
            if (Event.Type == GuiEventType.Used) break;
            RunWindow(w);
        }
        Array.Clear(_orderSnapshot, 0, n);
    }

    private void RunWindow(GuiWindow w)
    {
        // What the caller's code had, to give back afterwards.
        var window = _currentWindow;
        var list = _currentList;
        var layout = _currentLayout;
        int seq = _idSeq;
        var matrix = _matrix;
        var (color, background, content, enabled) = (Color, BackgroundColor, ContentColor, Enabled);
        int depth = _spaces.Count;

        _currentWindow = w;
        _idSeq = 0;
        Matrix = w.Matrix;
        (Color, BackgroundColor, ContentColor, Enabled) = (w.Color, w.Background, w.Content, w.Enabled);
        PushSpace(SpaceKind.Window, w.Rect.Position, w.Rect, intersect: false);
        _currentList = w.DrawList;
        _currentLayout = w.Layout;
        var e = Event;
        bool pressInside = e.Type == GuiEventType.MouseDown && _hoverWindow == w;
        var local = new Rect(0, 0, w.Rect.Width, w.Rect.Height);
        if (_passType == GuiEventType.Repaint)
        {
            w.DrawList.Clear();
            w.Style.Draw(this, local, GuiContent.None, false, false, w == _focusedWindow, false);
            if (!w.Title.IsEmpty)
            {
                // The title sits in the strip the style's top padding leaves above the body.
                var pad = w.Style.Padding;
                var strip = new Rect(pad.Left, 0, MathF.Max(0, w.Rect.Width - pad.Horizontal), pad.Top);
                var align = (GuiAnchor)(3 + (int)w.Style.Alignment % 3);
                w.Style.DrawContent(this, strip, w.Title, w.Style.StateFor(false, false, w == _focusedWindow, false), align, padded: false);
            }
        }
        w.Layout.Begin(_passType == GuiEventType.Layout, w.Style.Padding.Remove(local));
        if (w.Func != null)
        {
            try { w.Func(w.Id); }
            catch (Exception ex) { Log.Warn($"GUI: окно {w.Id} упало: {ex}"); }
        }
        CloseLeftOpen(depth + 1);
        w.Layout.End(this);
        if (pressInside)
        {
            FocusWindow(w.Id);
            // A press on the window's own background stays with the window.
            if (e.Type == GuiEventType.MouseDown) e.Use();
        }
        if (e.Type == GuiEventType.ScrollWheel && _hoverWindow == w) e.Use();
        PopSpace();

        _currentWindow = window;
        _currentList = list;
        _currentLayout = layout;
        _idSeq = seq;
        Matrix = matrix;
        (Color, BackgroundColor, ContentColor, Enabled) = (color, background, content, enabled);
    }

    /// <summary>Sends the repaint's draw lists to the backend: the code outside windows, then windows back to front.</summary>
    private void Emit()
    {
        var draw = _host.Backend.Draw;
        var saved = draw.Transform;
        draw.Transform = Matrix3x2.Identity;
        _rootList.Emit(draw);
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var w = _order[i];
            if (w.DrawnPass == _pass) w.DrawList.Emit(draw);
        }
        draw.Transform = saved;
    }
}
