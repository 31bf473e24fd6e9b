using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Drawing the star system from the snapshot: ships, rocks, wrecks, points, beams and effects.
public partial class Клиент
{
    public void РисоватьТочки() { }

    public void РисоватьКорабли(JsonObject scene, HashSet<string> seen) { }

    public void DerelictsDraw(JsonObject scene) { }

    public void РисоватьКамни(JsonObject scene) { }

    public void РисоватьОбломки(JsonObject scene) { }

    public void РисоватьБрошенных(JsonObject scene) { }

    public void РисоватьМетки() { }

    public void РисоватьЛучи(JsonObject scene) { }

    public void Метки() { }

    public void Эффекты(JsonObject scene) { }

    /// <summary>The planet-globe list; loaded with every manifest attempt.</summary>
    public Task ЗагрузитьОписьШаров() => Task.CompletedTask;
}
