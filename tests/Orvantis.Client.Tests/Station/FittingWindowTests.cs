using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The fitting window against the stand-in: the render gate, the field it builds, orders and the install body.</summary>
public sealed class FittingWindowTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    private readonly InfoKit _kit = Docked(f);

    /// <summary>
    /// The pilot is docked before the client exists, so the client's first answers already describe
    /// a docked ship.
    /// </summary>
    private static InfoKit Docked(StandInFixture f)
    {
        f.Server.World.DockPilot(f.Pid);
        return new InfoKit(f);
    }

    public void Dispose() => _kit.Dispose();

    private Клиент C => _kit.Client;
    private UiElement Body => C.uiWindows["fitting"].body!;
    private List<string> Shown() => InfoKit.Texts(Body).Select(t => t.Value).ToList();

    /// <summary>
    /// Walks the tree depth first, the starting element included, and skips elements that no longer
    /// exist, so a field torn down by a rebuild is not counted.
    /// </summary>
    private static List<UiElement> All(UiElement e, string name)
    {
        var found = new List<UiElement>();
        void Walk(UiElement x)
        {
            if (!UiElement.Exists(x)) return;
            if (x.Name == name) found.Add(x);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(e);
        return found;
    }

    private void Opened()
    {
        C.ShowUiWindow("fitting", true);
        _kit.Rig.Until(() => C.fitData != null && C.clientRules != null && All(Body, "field").Count == 1, 20);
    }

    [Fact]
    public void Opened_docked_it_builds_the_field_from_the_fit_and_the_rules()
    {
        Opened();
        Assert.Equal("Фитинг · " + C.fitData!["hull"], C.uiWindows["fitting"].title!.Value);
        Assert.Equal(17, All(Body, "cell").Count);
        // Section titles appear in capitals, though FitSections gives them in lower case.
        Assert.Contains("ЭНЕРГИЯ БОРТА", Shown());
    }

    [Fact]
    public void The_same_answer_builds_once_a_width_change_rebuilds_and_rules_missing_or_without_a_field_wait()
    {
        Opened();
        var field = All(Body, "field")[0];
        C.FittingRender();
        // The same object means that no rebuild took place; equal contents would not prove it.
        Assert.Same(field, All(Body, "field")[0]);
        var root = C.uiWindows["fitting"].root!;
        root.SizeDelta += new System.Numerics.Vector2(40, 0);
        C.FittingRender();
        Assert.NotSame(field, All(Body, "field")[0]);

        // Rules whose field is 0 would divide the layout by zero: they count as not there yet.
        C.clientRules = new JsonObject { ["fitting"] = new JsonObject { ["cell"] = 40 } };
        // These rules give a cell size but no field size, which therefore reads as 0.
        C.FittingRender();
        Assert.Equal(["читаю фит…"], Shown());

        // No rules at all: they are asked for, and their arrival builds the field.
        C.clientRules = null;
        // Makes the last request look infinitely old, so the next render may ask at once.
        C.clientRulesAskedAt = float.NegativeInfinity;
        // Counted beforehand because the server has already answered such requests; the wait below
        // needs one more than this.
        int asked = f.Server.Requests.Count(r => r.Path == "/api/client");
        C.FittingRender();
        Assert.Equal(["читаю фит…"], Shown());
        _kit.Rig.Until(() => f.Server.Requests.Count(r => r.Path == "/api/client") > asked && All(Body, "field").Count == 1, 20);
    }

    /// <summary>
    /// Taps the cell, then clicks each entry in turn, with a frame before each click so that the
    /// newly opened popup is ready. The last matching text is taken because the same word may stand
    /// earlier in the popup, and its parent is what gets clicked. Without entries it only taps.
    /// </summary>
    private void Pick(FitCell cell, params string[] entries)
    {
        C.FitCellTap(cell);
        foreach (string entry in entries)
        {
            _kit.Rig.Host.Frames(1);
            _kit.Click(InfoKit.Texts(C.uiPopup!).Last(t => t.Value == entry).Element.Parent!);
        }
    }

    /// <summary>
    /// Despite its name, ошибка carries the messages of success as well as refusals.
    /// </summary>
    private void Says(string message) => _kit.Rig.Until(() => C.ошибка == message, 20);

    /// <summary>
    /// Compares by structure, so the order of properties does not matter; a failure prints the
    /// actual JSON.
    /// </summary>
    private static void Same(string expected, JsonNode actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), actual), actual.ToJsonString());

    private JsonArray Held(string key) => (JsonArray)C.fitData![key]!;

    [Fact]
    public void Orders_remove_a_module_rigs_kept_or_destroyed_a_drone_and_refusals_and_the_fit_follows()
    {
        Opened();
        var h = _kit.Server.World;
        Pick(new FitCell { name = "Малая бронеплита", rack = "внутренние", index = 0 }, "снять");
        Says("Малая бронеплита снят");
        // The removed module leaves a null in its place, so the cells after it keep their indices.
        _kit.Rig.Until(() => C.fitData!["cells"]!["внутренние"]![0] == null, 20);

        h.SetRigKept(_kit.Rig.Fixture.Pid, true);
        // The flag was changed on the server behind the client's back. A fresh request is forced
        // and waited for, since the window chooses its question by the client's copy of rig_kept.
        C.fitAskedAt = float.NegativeInfinity;
        _kit.Rig.Until(() => Клиент.Truthy(C.fitData!["rig_kept"]), 20);
        const string rig = "Оснастка добычи: фокус II";
        Pick(new FitCell { name = rig, genus = "оснастка", rig = true }, "снять");
        Says(rig + " снята в ангар");
        _kit.Rig.Until(() => Held("rigs").Count == 0, 20);

        // Back into its socket, then pulled without keeping: a second question first.
        _kit.Rig.Run(() => C.FitDo("fit/install", C.FitInstallBody(rig), _ => "ok"));
        Says("ok");
        h.SetRigKept(_kit.Rig.Fixture.Pid, false);
        C.fitAskedAt = float.NegativeInfinity;
        // Both changes must have arrived: the rig back in its socket, and the flag off, without
        // which no second question would come.
        _kit.Rig.Until(() => Held("rigs").Count == 1 && !Клиент.Truthy(C.fitData!["rig_kept"]), 20);
        Pick(new FitCell { name = rig, genus = "оснастка", rig = true }, "снять");
        Assert.Contains("Снять «" + rig + "»? Снятая оснастка разрушится.", InfoKit.Texts(C.uiPopup!).Select(t => t.Value));
        _kit.Rig.Host.Frames(1);
        // This answers the second question; the order goes out only now.
        _kit.Click(InfoKit.Texts(C.uiPopup!).Last(t => t.Value == "снять").Element.Parent!);
        Says(rig + " снята и разрушена");

        int drones = Held("drones").Count;
        string last = Held("drones").Last()!.GetValue<string>();
        // Forces a rebuild, so the buttons belong to the current list of drones and the last
        // "снять" is that of the last drone.
        C.fitShown = "";
        C.FittingRender();
        // Under the field and the figures, below the window's view: pressed through its button.
        InfoKit.Texts(Body).Last(t => t.Value == "снять").Element.Parent!.GetComponent<Button>()!.OnClick.Invoke();
        Says(last + " → ангар");
        _kit.Rig.Until(() => Held("drones").Count == drones - 1, 20);

        _kit.Rig.Run(() => C.FitDo("fit/remove", new JsonObject { ["module"] = "нет такого" }, _ => "снят"));
        // On a refusal the server's message is shown and the success text from the callback is
        // not. The fit is marked for a new request all the same, as the next line checks.
        Assert.Equal("«нет такого» на корабле нет", C.ошибка);
        Assert.Equal(float.NegativeInfinity, C.fitAskedAt);
    }

    [Fact]
    public void The_install_body_carries_the_pressed_cell_only_while_the_window_is_open_and_forgets_it()
    {
        Opened();
        C.fitTryName = "Импульсный лазер I";
        Pick(new FitCell { rack = "внешние", index = 2 });
        // With no entries to click, the tap alone records the rack and index.
        Assert.Equal(("внешние", 2), C.fitChosen);
        Same("""{"module":"Импульсный лазер I","cell":2,"rack":"внешние"}""", C.FitInstallBody("Импульсный лазер I"));
        // Building the body uses up the choice and the tried name, so the cell has to be picked
        // again for the next case.
        Assert.Null(C.fitChosen);
        Assert.Null(C.fitTryName);

        Pick(new FitCell { rack = "внешние", index = 2 });
        C.UiShow("fitting", false);
        // With the window closed, the body names only the module and leaves the server to place
        // it, yet the stale choice is still dropped.
        Same("""{"module":"Импульсный лазер I"}""", C.FitInstallBody("Импульсный лазер I"));
        Assert.Null(C.fitChosen);

        // An empty subsystem place and a rig socket choose nothing.
        C.UiShow("fitting", true);
        // A real cell is chosen before each tap below, so the null afterwards shows that the tap
        // cleared the choice.
        Pick(new FitCell { rack = "внешние", index = 1 });
        Pick(new FitCell { label = "атака", warn = true });
        Assert.Null(C.fitChosen);
        Pick(new FitCell { rack = "внешние", index = 1 });
        Pick(new FitCell { genus = "оснастка", rig = true });
        Assert.Null(C.fitChosen);
    }
}
