namespace Orvantis.Client;

// Scene materials, the nebula, the star field and the selection markers.
public partial class Клиент
{
    public object? меткаВыбора;
    public object? меткаЦели;

    public void Материалы() { }

    public void СделатьФон() { }

    public void СделатьЗвёзды() { }

    public object? СделатьМетку(float r, float g, float b, float a) => null;

    public void Туманность() { }

    public void Звёзды() { }
}
