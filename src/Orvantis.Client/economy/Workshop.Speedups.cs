using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// Speed-ups: shift workers shorten a run by an option's time factor and raise the labour fee by its
// labour factor. The chosen count goes with every start and booking.
public partial class Клиент
{
    public List<JsonObject> CraftSpeedups() =>
        CraftPlace()["speedups"] is JsonArray a ? a.OfType<JsonObject>().ToList() : [];

    /// <summary>The option of that many workers, else the first; null when the place offers none.</summary>
    public JsonObject? CraftSpeedup(int staff)
    {
        var all = CraftSpeedups();
        return all.FirstOrDefault(o => JsonRead.Int(o["staff"], 0) == staff) ?? all.FirstOrDefault();
    }

    public static int CraftStaffOf(JsonObject option) => JsonRead.Int(option["staff"], 1);

    /// <summary>The time factor to one decimal, as the player reads it ("1,5").</summary>
    public static string SpeedupTimes(JsonObject option) =>
        Math.Round(Dbl(option["time"], 1), 1, MidpointRounding.ToEven).ToString("0.#", RU);

    public static string SpeedupHint(JsonObject option)
    {
        int staff = CraftStaffOf(option);
        string who = staff is >= 1 and <= 4 ? CRAFT_WHO[staff - 1] : staff.ToString(INV);
        if (staff == 1) return who + ": срок полный, труд по обычной ставке";
        double dearer = Math.Round((Dbl(option["labour"], 1) - 1) * 100, MidpointRounding.AwayFromZero);
        return who + ": срок короче в " + SpeedupTimes(option) + " раза, плата за труд дороже на " + dearer.ToString(INV) + "%";
    }

    public void CraftStaffChoose(int k)
    {
        craftStaff = k;
        Host.Prefs.SetInt(CRAFT_STAFF_KEY, k);
        WorkshopRender();
        CraftListRender();
    }

    /// <summary>Whole credits from one up; below, to three decimals.</summary>
    public static string CraftFee(double x) => x >= 1
        ? Math.Round(x, MidpointRounding.AwayFromZero).ToString("0", INV)
        : Math.Round(x, 3, MidpointRounding.ToEven).ToString("0.###", INV);
}
