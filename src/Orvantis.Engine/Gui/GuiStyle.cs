using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>Where content sits in its rectangle: three rows by three columns.</summary>
public enum GuiAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum GuiFontStyle { Normal, Bold }

/// <summary>What happens to text that does not fit: drawn past the edges, or cut at them.</summary>
public enum GuiClipping { Overflow, Clip }

/// <summary>What a control shows: a text, a picture, or a picture left of a text.</summary>
public readonly record struct GuiContent(string? Text, Texture? Image = null)
{
    public static readonly GuiContent None = default;

    public static implicit operator GuiContent(string? text) => new(text);

    public bool IsEmpty => string.IsNullOrEmpty(Text) && Image == null;
}

/// <summary>Distances from the four edges of a rectangle, in GUI units (or texture pixels for borders).</summary>
public sealed class GuiOffsets
{
    public GuiOffsets() { }

    public GuiOffsets(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public GuiOffsets(GuiOffsets other) : this(other.Left, other.Right, other.Top, other.Bottom) { }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    /// <summary>The rectangle shrunk by these offsets.</summary>
    public Rect Remove(Rect r) => new(r.X + Left, r.Y + Top, Math.Max(0, r.Width - Horizontal), Math.Max(0, r.Height - Vertical));

    /// <summary>The rectangle grown by these offsets.</summary>
    public Rect Add(Rect r) => new(r.X - Left, r.Y - Top, r.Width + Horizontal, r.Height + Vertical);

    public override string ToString() => $"(l {Left}, r {Right}, t {Top}, b {Bottom})";
}

/// <summary>How a style looks in one state: its background picture and its text colour.</summary>
public sealed class GuiStyleState
{
    public GuiStyleState() { }

    public GuiStyleState(GuiStyleState other)
    {
        Background = other.Background;
        TextColor = other.TextColor;
    }

    /// <summary>Stretched over the control, its <see cref="GuiStyle.Border"/> kept unscaled (nine-slice).</summary>
    public Texture? Background { get; set; }

    public Color TextColor { get; set; } = Color.Black;
}

/// <summary>
/// The look of a control: backgrounds and text colours for each state (normal, hover, active,
/// focused, and the same four when switched on), nine-slice border, padding, margin, font, size,
/// alignment, word wrap and clipping. Copy a skin's style and change what differs.
/// </summary>
public sealed partial class GuiStyle
{
    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        Normal = new GuiStyleState(other.Normal);
        Hover = new GuiStyleState(other.Hover);
        Active = new GuiStyleState(other.Active);
        Focused = new GuiStyleState(other.Focused);
        OnNormal = new GuiStyleState(other.OnNormal);
        OnHover = new GuiStyleState(other.OnHover);
        OnActive = new GuiStyleState(other.OnActive);
        OnFocused = new GuiStyleState(other.OnFocused);
        Border = new GuiOffsets(other.Border);
        Padding = new GuiOffsets(other.Padding);
        Margin = new GuiOffsets(other.Margin);
        Font = other.Font;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        Clipping = other.Clipping;
        ContentOffset = other.ContentOffset;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        StretchWidth = other.StretchWidth;
        StretchHeight = other.StretchHeight;
        CheckSize = other.CheckSize;
    }

    /// <summary>A style that draws nothing and has no padding or margin.</summary>
    public static GuiStyle None { get; } = new() { Name = "none" };

    public string Name { get; set; } = "";

    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState Focused { get; set; } = new();
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();
    public GuiStyleState OnActive { get; set; } = new();
    public GuiStyleState OnFocused { get; set; } = new();

    /// <summary>Edges of the background picture (in its pixels) that are not stretched.</summary>
    public GuiOffsets Border { get; set; } = new();

    /// <summary>Space between the control's edge and its content.</summary>
    public GuiOffsets Padding { get; set; } = new();

    /// <summary>Space automatic layout keeps around the control.</summary>
    public GuiOffsets Margin { get; set; } = new();

    /// <summary>The font; null takes the skin's regular or bold font by <see cref="FontStyle"/>.</summary>
    public FontFace? Font { get; set; }

    /// <summary>Text size in GUI units; 0 takes the skin's default size.</summary>
    public int FontSize { get; set; }

    public GuiFontStyle FontStyle { get; set; }
    public GuiAnchor Alignment { get; set; }
    public bool WordWrap { get; set; }
    public GuiClipping Clipping { get; set; } = GuiClipping.Clip;
    public Vector2 ContentOffset { get; set; }

    /// <summary>A width automatic layout always gives the control (0: measured).</summary>
    public float FixedWidth { get; set; }

    public float FixedHeight { get; set; }

    /// <summary>Whether automatic layout widens the control to the space it has.</summary>
    public bool StretchWidth { get; set; }

    public bool StretchHeight { get; set; }

    /// <summary>For toggles: above 0, the background is a check box of this side at the left instead of filling the control.</summary>
    public float CheckSize { get; set; }

    public override string ToString() => $"GuiStyle {Name}";

    /// <summary>The state to draw: on-states for a switched-on control; active over hover over normal.</summary>
    internal GuiStyleState StateFor(bool hover, bool active, bool on, bool focused)
    {
        if (on)
        {
            if (active) return OnActive;
            if (focused) return OnFocused;
            return hover ? OnHover : OnNormal;
        }
        if (active) return Active;
        if (focused) return Focused;
        return hover ? Hover : Normal;
    }

    /// <summary>The background of a state, or the normal one when the state has none of its own.</summary>
    internal Texture? BackgroundFor(GuiStyleState state, bool on)
    {
        if (state.Background != null) return state.Background;
        return on ? OnNormal.Background ?? Normal.Background : Normal.Background;
    }
}
