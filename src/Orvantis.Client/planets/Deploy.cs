using System.Text.Json.Nodes;

namespace Orvantis.Client;

// A structure carried in the hold, unfolded where the ship stands in space.
public partial class Клиент
{
    public async Task BuildDeploy(string kind)
    {
        var answer = new JsonObject();
        await UiCall("build", new JsonObject { ["kind"] = kind }, answer);
        if (!InvTrue(answer["ok"]))
        {
            InvRefused(answer);
            return;
        }
        invSay = kind + ": раскрывается, готово через " + InvText(answer["ready_s"]) + " с";
        InventoryRender();
    }
}
