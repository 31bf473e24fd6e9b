namespace Orvantis.Client;

// The retained window registry.
public partial class Клиент
{
    /// <summary>Whether the retained window of a key is open.</summary>
    public bool WinOpen(string key) => false;

    /// <summary>Builds the retained windows once.</summary>
    public void UiWindowsMake() { }
}
