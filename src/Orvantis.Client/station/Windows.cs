namespace Orvantis.Client;

// The station features' retained windows.
public partial class Клиент
{
    public void InventoryWinMake() { }

    public void InsuranceWinMake() { }

    public void BodyWinMake() { }

    public void FittingWinMake() { }

    public void InventoryOpen() { }

    public void InsuranceOpen() { }

    public void BodyOpen() { }

    public void FittingOpen() { }
}
