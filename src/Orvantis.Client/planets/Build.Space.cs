using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Field structures in space: a bale from the hold unfolds at once where the ship is, and an own
// structure's context menu opens its store or the fitting, or packs it.
public partial class Клиент
{
    /// <summary>The key prefix of a field structure among the scene's participants.</summary>
    public const string BUILD_KEY = "зд:";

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

    /// <summary>The menu rows of the pilot's own structure; nothing for anyone else's, nor on a surface.</summary>
    public void BuildStructureItems(JsonObject o, Action<string, Action> add)
    {
        string key = Т(o["key"]);
        if (SurfaceBody != null || pid == "" || Т(o["owner"]) != pid || !key.StartsWith(BUILD_KEY, StringComparison.Ordinal)) return;
        string id = key[BUILD_KEY.Length..], kind = Т(o["hull"]);
        if (BuildTrue(o["store"])) add("открыть склад", () => BuildStoreOpen(id, kind));
        if (BuildTrue(o["refit"])) add("фитинг", () => ShowUiWindow("fitting", true));
        add("свернуть в трюм", () => Host.StartStep(() => BuildPack(id), "постройка: свернуть"));
    }
}
