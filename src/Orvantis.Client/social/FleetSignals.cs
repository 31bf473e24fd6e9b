namespace Orvantis.Client;

// The fleet's signal kinds with their colours. Until the fleet's own icons exist every kind
// shows the same plain mark in its colour.
public partial class Клиент
{
    private const string FLEET_SIGNAL_MARK = "<circle cx=\"8\" cy=\"8\" r=\"5\"/>";

    public static readonly Dictionary<string, (string Hex, string Svg)> FLEET_SIGNAL_ICONS = new(StringComparer.Ordinal)
    {
        ["enemy_spotted"] = ("#ff5252", FLEET_SIGNAL_MARK),
        ["need_armour"] = ("#ffb74d", FLEET_SIGNAL_MARK),
        ["need_shield"] = ("#7ebbff", FLEET_SIGNAL_MARK),
        ["need_capacitor"] = ("#c77dff", FLEET_SIGNAL_MARK),
        ["in_position"] = ("#69f0ae", FLEET_SIGNAL_MARK),
        ["need_backup"] = ("#ffd54f", FLEET_SIGNAL_MARK),
        ["hold_position"] = ("#dbe7f5", FLEET_SIGNAL_MARK),
        ["location"] = ("#5fd0ff", FLEET_SIGNAL_MARK),
        ["target"] = ("#ff5252", FLEET_SIGNAL_MARK),
        ["align_to"] = ("#9fc4de", FLEET_SIGNAL_MARK),
        ["warp_to"] = ("#9fc4de", FLEET_SIGNAL_MARK),
    };
}
