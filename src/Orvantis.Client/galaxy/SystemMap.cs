using System.Numerics;

namespace Orvantis.Client;

// The immediate-mode system map.
public partial class Клиент
{
    public bool картаОткрыта;

    /// <summary>The map shows the galaxy rather than the current system.</summary>
    public bool галактика;

    /// <summary>The system map's zoom, 1 when fitted.</summary>
    public float картаЗум = 1;

    /// <summary>The system map's pan.</summary>
    public Vector2 сдвигКарты;

    public void Карта() { }
}
