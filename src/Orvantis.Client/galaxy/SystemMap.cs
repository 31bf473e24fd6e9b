namespace Orvantis.Client;

// The immediate-mode system map.
public partial class Клиент
{
    public bool картаОткрыта;

    public void Карта() { }
}
