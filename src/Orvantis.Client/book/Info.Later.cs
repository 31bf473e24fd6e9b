using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The cards and the tab that come later: until then the blueprint, system and body cards show
// their frame only, and the tab "производство" stays empty.
public partial class Клиент
{
    public void InfoBlueprint(UiElement parent, JsonObject card) { }

    public void InfoMaking(UiElement parent, JsonObject card) { }

    public void InfoSystem(UiWindow win, UiElement parent, JsonObject card) { }

    public void InfoBody(UiWindow win, UiElement parent, JsonObject card) { }
}
