namespace Orvantis.Engine.Ui;

/// <summary>
/// Overrides the sizes a layout group reads from an element. A negative value (the default)
/// leaves the element's own value (its text's, its group's, or zero).
/// </summary>
public sealed class LayoutElement : UiComponent
{
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>The parent's group leaves this element alone: it keeps its own anchors and size.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set { if (_ignoreLayout != value) { _ignoreLayout = value; Element.Parent?.MarkLayoutDirty(); SetLayoutDirty(); } }
    }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        SetLayoutDirty();
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own element to the size its content asks for (a column that grows with its rows).</summary>
public sealed class ContentSizeFitter : UiComponent
{
    private FitMode _horizontal, _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { if (_horizontal != value) { _horizontal = value; SetLayoutDirty(); } } }
    public FitMode VerticalFit { get => _vertical; set { if (_vertical != value) { _vertical = value; SetLayoutDirty(); } } }

    internal FitMode Fit(int axis) => axis == 0 ? _horizontal : _vertical;
}
