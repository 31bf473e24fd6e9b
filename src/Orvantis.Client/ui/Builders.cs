namespace Orvantis.Client;

// Retained windows and controls.
public partial class Клиент
{
    /// <summary>Whether the pointer is over a retained window or control.</summary>
    public bool UiUnderPointer() => false;

    /// <summary>Canvas units in screen pixels: a phone's density / 160, otherwise max(1, screen height / 720).</summary>
    public float UiDp() => MathF.Max(1, Host.Backend.ScreenHeight / 720f);
}
