using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The world's epochs, one per zone: what the world research window and the book's eras both make
// of a zone's state, and the status line they draw it with.
public partial class Клиент
{
    /// <summary>The zones the world research window shows, in its order.</summary>
    public static readonly string[] EPOCH_ZONES = ["погран", "глубина"];

    /// <summary>The most hall-of-fame rows shown per zone.</summary>
    public const int EPOCH_HALL_MOST = 20;

    public const string EPOCH_TROPHY = "<path d=\"M4.6 2h6.8v3.4a3.4 3.4 0 0 1 -6.8 0z\"/><path d=\"M4.6 3.2H2.4v1a2.6 2.6 0 0 0 2.6 2.6M11.4 3.2h2.2v1a2.6 2.6 0 0 1 -2.6 2.6M8 8.8v3M5.2 14h5.6M6.2 11.8h3.6\"/>";

    /// <summary>The device's UTC clock in Unix seconds; the world's countdowns are told against it, not the server's.</summary>
    public Func<double> epochClock = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

    public (string state, string text) EpochState(JsonNode? p) => EpochState(p, epochClock());

    /// <summary>A zone's status at the moment now (Unix seconds): none, opened, countdown with its text, or collecting.</summary>
    public static (string state, string text) EpochState(JsonNode? p, double now)
    {
        if (p is not JsonObject z) return ("none", "");
        if (z["opened"] is JsonValue o && o.GetValueKind() == JsonValueKind.True) return ("opened", "");
        if (z["countdown"] is JsonValue c && c.GetValueKind() != JsonValueKind.Null)
        {
            double h = Math.Max(0, (Dbl(c, 0) - now) / 3600);
            double days = Math.Floor(h / 24), hours = Math.Round(h % 24, MidpointRounding.AwayFromZero);
            return ("countdown", string.Format(CultureInfo.InvariantCulture, "⚑ собрано! врата через {0}д {1}ч", days, hours));
        }
        return ("collecting", "");
    }

    /// <summary>A status line; a leading drawn glyph and its space become the glyph's icon.</summary>
    public void EpochSign(UiElement p, string text, int size, string colour)
    {
        if (GlyphOf(text) is not { } g)
        {
            UiPlain(p, text, size, colour);
            return;
        }
        var line = TableLine(p);
        UiIcon(line, UI_GLYPH_DRAWN[g], colour, size + 2);
        TableCell(line, text[(g.Length + 1)..], size, colour, 1, 0, true);
    }
}
