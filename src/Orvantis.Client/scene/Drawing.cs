using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Drawing the star system from the snapshot: ships, rocks, wrecks, points, beams and effects.
public partial class Клиент
{
    public void РисоватьТочки() { }

    public void РисоватьЛучи(JsonObject scene) { }

    public void Метки() { }

    public void Эффекты(JsonObject scene) { }

    /// <summary>The planet-globe list; loaded with every manifest attempt.</summary>
    public Task ЗагрузитьОписьШаров() => Task.CompletedTask;
}
