using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Weapon, mining and salvage beams from each ship to its target, pulsing in width. The lines are
// pooled: a frame re-colours and re-places the lines it needs and switches the rest off.
public partial class Клиент
{
    public const int ЛУЧ_ПОРЯДОК = 20;

    public static readonly Color ЛУЧ_ДОБЫЧИ = new(0.41f, 0.94f, 0.68f, 1);
    public static readonly Color ЛУЧ_САЛЬВАЖА = new(0.5f, 0.75f, 1, 1);
    public static readonly Color ЛУЧ_ОРУЖИЯ = new(1, 0.54f, 0.4f, 1);

    /// <summary>The beam lines; the pool only grows.</summary>
    public readonly List<LineRenderer> лучи = new();

    /// <summary>The colour of a beam by its module word: mining green, salvage blue, weapons orange.</summary>
    public static Color ЦветЛуча(string? модуль)
    {
        string m = модуль ?? "";
        if (m.StartsWith("доб", StringComparison.Ordinal) || m == "лазер") return ЛУЧ_ДОБЫЧИ;
        return m == "сальваж" ? ЛУЧ_САЛЬВАЖА : ЛУЧ_ОРУЖИЯ;
    }

    public void РисоватьЛучи(JsonObject сцена_)
    {
        ТекстыСвежие();
        int n = 0;
        float t = (float)Host.Time.Time;
        if (сцена_["fighters"] is JsonArray fighters)
        {
            for (int i = 0; i < fighters.Count; i++)
            {
                // Most ships fire nothing: they are passed over without building them, and the beams
                // of one nobody has read through are read from its text.
                if (fighters[i] is not JsonObject у || Длина(у, "beams") <= 0) continue;
                if (!корабли.TryGetValue(КлючУ(у), out var к) || !SceneObject.Alive(к.го)) continue;
                if (JsonUnread.TryElement(у, out var ship) && JsonUnread.TryMember(ship, "beams", out var list) && list.ValueKind == JsonValueKind.Array)
                {
                    foreach (var beam in list.EnumerateArray())
                        if (beam.ValueKind == JsonValueKind.Object)
                            Луч(ref n, к, _пулТекстов.Member(beam, "at", ""), _пулТекстов.Member(beam, "module", ""), t);
                }
                else if (у["beams"] is JsonArray beams)
                    for (int b = 0; b < beams.Count; b++)
                        if (beams[b] is JsonObject beam) Луч(ref n, к, Т(beam, "at"), Т(beam, "module"), t);
            }
        }
        for (int i = n; i < лучи.Count; i++) лучи[i].Enabled = false;
    }

    private void Луч(ref int n, ГоКорабль к, string at, string module, float t)
    {
        var p1 = ПозицияКлюча(at);
        if (p1 == null) return;
        var line = ВзятьЛуч(n);
        n++;
        var c = ЦветЛуча(module);
        line.StartColor = c with { A = 1 };
        line.EndColor = new Color(0.55f * c.R, 0.55f * c.G, 0.55f * c.B, 0.55f);
        float w = 0.22f + 0.08f * MathF.Sin(7 * t + n);
        line.StartWidth = w;
        line.EndWidth = 0.45f * w;
        line.SetPositions(к.го.Transform.Position, p1.Value);
        line.Enabled = true;
    }

    /// <summary>Line number н of the pool, making lines until the pool holds it.</summary>
    public LineRenderer ВзятьЛуч(int н)
    {
        while (н >= лучи.Count)
        {
            var o = сцена.Create("луч");
            var line = o.Add<LineRenderer>();
            line.Material = матЛуча;
            line.SortingOrder = ЛУЧ_ПОРЯДОК;
            line.SetPositions(Vector3.Zero, Vector3.Zero);
            лучи.Add(line);
        }
        return лучи[н];
    }
}
