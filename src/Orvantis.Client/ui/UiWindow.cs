using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One built retained window: its key, root, body and title. Closing it deactivates the root.</summary>
public sealed class UiWindow
{
    public string key = "";
    public UiElement? root;
    public UiElement? body;
    public Text? title;

    /// <summary>Built, alive and not closed.</summary>
    public bool Open => root != null && UiElement.Exists(root) && root.ActiveSelf;
}

public partial class Клиент
{
    /// <summary>The retained windows by key, in the order they were registered.</summary>
    public readonly OrderedDictionary<string, UiWindow> uiWindows = new();
}
