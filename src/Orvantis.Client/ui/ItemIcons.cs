namespace Orvantis.Client;

// Item icons: painted from the item-icon book within a budget per frame.
public partial class Клиент
{
    public void ItemIconsTick() { }
}
