using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The server clock runs on in real time between snapshots and restarts from each new value.
public partial class Клиент
{
    public double clockSeen;
    public float clockAt;

    public double ServerNow()
    {
        double v = Dbl((срез?["clock"] as JsonObject)?["now"], 0);
        double real = Host.Time.RealtimeSinceStartup;
        if (v != clockSeen)
        {
            clockSeen = v;
            clockAt = (float)real;
        }
        return v + (real - clockAt);
    }
}
