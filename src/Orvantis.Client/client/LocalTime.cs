using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// Server times are Unix seconds; the player reads them on the device's own clock.
public partial class Клиент
{
    /// <summary>The zone times are shown in: the device's, unless a test sets another.</summary>
    public TimeZoneInfo localZone = TimeZoneInfo.Local;

    /// <summary>
    /// A Unix time as whole seconds in the local zone; null for anything that is no usable time (not a
    /// number, NaN, infinite, or outside the calendar), so that a bad value never throws.
    /// </summary>
    public DateTime? LocalTimeOf(JsonNode? unix)
    {
        if (!JsonRead.TryDouble(unix, out double s) || !double.IsFinite(s)) return null;
        double whole = Math.Floor(s);
        if (whole < -62135596800 || whole > 253402300799) return null;
        try
        {
            return TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds((long)whole), localZone).DateTime;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A time at the calendar's very edge that the zone's offset would push past it.
            return null;
        }
    }
}
