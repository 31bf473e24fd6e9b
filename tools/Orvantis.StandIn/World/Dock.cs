namespace Orvantis.StandIn.World;

// The hangar style of the sample station, and the look of a pilot's ship as its hall shows it.
public sealed partial class GameWorld
{
    /// <summary>The hangar style the sample station reports to pilots docked there.</summary>
    public string StationStyle { get; private set; } = "free";

    /// <summary>Test control: gives the sample station another hangar style.</summary>
    public void SetStationStyle(string style)
    {
        lock (Gate) StationStyle = style;
    }
}
