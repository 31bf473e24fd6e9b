namespace Orvantis.Client;

// Retained windows and controls.
public partial class Клиент
{
    /// <summary>Whether the pointer is over a retained window or control.</summary>
    public bool UiUnderPointer() => false;
}
