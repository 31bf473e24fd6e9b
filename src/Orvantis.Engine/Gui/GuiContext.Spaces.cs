using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

public sealed partial class GuiContext
{
    private enum SpaceKind : byte { Window, Group, Area, Scroll }

    /// <summary>One nested coordinate space: its origin and clip in root GUI units.</summary>
    private struct SpaceFrame
    {
        public SpaceKind Kind;
        public Vector2 Origin;
        public Rect Clip;
        // Areas and scroll views of automatic layout also close a layout node.
        public bool Layout;
    }

    private static readonly Rect Unbounded = new(-1e6f, -1e6f, 2e6f, 2e6f);

    private readonly List<SpaceFrame> _spaces = new();
    private Vector2 _origin;
    private Rect _clip = Unbounded;
    private Rect _screenClip = Unbounded;
    private bool _warnedUnbalanced;

    /// <summary>The pointer in root GUI units (screen through the inverse matrix).</summary>
    internal Vector2 MouseRoot => Vector2.Transform(Event.ScreenPosition, _inverse);

    /// <summary>The pointer in the current local space.</summary>
    internal Vector2 MouseLocal => MouseRoot - _origin;

    internal Vector2 Origin => _origin;

    /// <summary>The visible part of the current space, in its local units.</summary>
    internal Rect LocalClip => new(_clip.X - _origin.X, _clip.Y - _origin.Y, _clip.Width, _clip.Height);

    /// <summary>Whether the pointer is over a local rectangle where a control may react to it now.</summary>
    internal bool Hoverable(Rect local)
    {
        if (!Enabled || _hoverWindow != _currentWindow) return false;
        var root = MouseRoot;
        return _clip.Contains(root) && local.Contains(root - _origin);
    }

    private void PushSpace(SpaceKind kind, Vector2 origin, Rect clip, bool intersect = true, bool layout = false)
    {
        if (intersect) clip = clip.Intersect(_clip);
        _spaces.Add(new SpaceFrame { Kind = kind, Origin = origin, Clip = clip, Layout = layout });
        _origin = origin;
        _clip = clip;
        RefreshSpace();
    }

    private SpaceFrame PopSpace()
    {
        var top = _spaces[^1];
        _spaces.RemoveAt(_spaces.Count - 1);
        if (_spaces.Count > 0)
        {
            _origin = _spaces[^1].Origin;
            _clip = _spaces[^1].Clip;
        }
        else
        {
            _origin = Vector2.Zero;
            _clip = Unbounded;
        }
        RefreshSpace();
        return top;
    }

    /// <summary>Pops what a body left open, so one missing End call does not shift everything after it.</summary>
    private void CloseLeftOpen(int depth)
    {
        if (_spaces.Count <= depth) return;
        if (!_warnedUnbalanced)
        {
            _warnedUnbalanced = true;
            Log.Warn($"GUI: {_spaces.Count - depth} группа(ы) не закрыта(ы) до конца прохода");
        }
        while (_spaces.Count > depth)
        {
            var s = PopSpace();
            if (s.Layout && s.Kind == SpaceKind.Area) _currentLayout.EndArea();
            else if (s.Layout && s.Kind == SpaceKind.Scroll) _currentLayout.EndScroll();
        }
    }

    private void RefreshSpace()
    {
        Event.SetSpace(_matrix, _inverse, _origin, _scale);
        _screenClip = ToScreenRoot(_clip);
    }

    /// <summary>A rectangle in root GUI units to screen pixels.</summary>
    internal Rect ToScreenRoot(Rect r)
    {
        if (r.Width >= 1e6f) return Unbounded;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), _matrix);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), _matrix);
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>A local rectangle to screen pixels.</summary>
    internal Rect ToScreen(Rect local) => ToScreenRoot(new Rect(local.X + _origin.X, local.Y + _origin.Y, local.Width, local.Height));

    /// <summary>A group: local coordinates start at its corner and drawing is clipped to it.</summary>
    public void BeginGroup(Rect local)
    {
        PushSpace(SpaceKind.Group, _origin + local.Position, new Rect(local.X + _origin.X, local.Y + _origin.Y, local.Width, local.Height));
    }

    public void EndGroup() => EndSpace(SpaceKind.Group, out _);

    /// <summary>Closes the innermost space when it is of the kind; a stray End is logged once and ignored.</summary>
    private bool EndSpace(SpaceKind kind, out bool layout)
    {
        layout = false;
        if (_spaces.Count == 0 || _spaces[^1].Kind != kind)
        {
            if (!_warnedUnbalanced)
            {
                _warnedUnbalanced = true;
                Log.Warn($"GUI: End{kind} без парного Begin");
            }
            return false;
        }
        layout = PopSpace().Layout;
        return true;
    }

    /// <summary>A point in local GUI units to screen pixels.</summary>
    public Vector2 GuiToScreen(Vector2 local) => Vector2.Transform(local + _origin, _matrix);

    /// <summary>A point in screen pixels to local GUI units.</summary>
    public Vector2 ScreenToGui(Vector2 screen) => Vector2.Transform(screen, _inverse) - _origin;
}
