/*
 * Draws the target window and the drones window from small snapshots built by Sky, then checks the
 * texts, colours and bars and the bodies that their buttons post. Open builds the rig, opens one
 * window and runs frames, and Texts reads back what was drawn. A selection set afterwards shows
 * only once another frame has run. The last test needs no window: it runs the mining routine and
 * checks the order in which its three requests reach the server.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Backend;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The windows "выбранная цель" and "дроны" drawn by the GUI pass, their buttons' bodies, and the mining sequence.</summary>
public class TargetWindowsTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// WING, BAY and LOST take the text of JSON arrays. The replacements run one after another, so
    /// an inserted text must not contain a word replaced later. The pilot sits at (0, 0) and the
    /// foreign ship at (3, 4), which gives the 5 km expected below; its structure share is left out
    /// deliberately for the bar test.
    /// </summary>
    private JsonObject Sky(string wing, string bay, string lost) => JsonNode.Parse("""
    {"pilot": {"drones": BAY},
     "overview": {"points": [{"name": "Станция", "category": "станция", "km": 40, "x": 40, "y": 0}]},
     "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0, "wing": {"drones": WING}},
                            {"key": "чужой", "name": "Кречет", "x": 3, "y": 4, "shield_share": 0.5, "armour_share": 1}],
               "abandoned_drones": LOST}}
    """.Replace("PID", f.Pid).Replace("WING", wing).Replace("BAY", bay).Replace("LOST", lost))!.AsObject();

    /// <summary>
    /// The frames have to run before returning, as the callers read the drawn records at once. The
    /// caller owns the rig and disposes it.
    /// </summary>
    private static MenuRig Open(StandInFixture f, JsonObject sky, string window)
    {
        var rig = new MenuRig(f, sky);
        rig.Client.OpenImguiWindow(window);
        rig.Host.Frames(2);
        return rig;
    }

    /// <summary>
    /// Gives whole strings, so the lookups in this class match a complete label and not a part of
    /// one.
    /// </summary>
    private static string[] Texts(MenuRig rig) =>
        rig.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Text).Select(d => d.Text!).ToArray();

    /// <summary>
    /// Bay drones are grouped by name, so three entries give a count of 3 but only two lines, one
    /// with ×2. An entry without a name is shown as "дрон" and one without a share as 100%. Buttons
    /// appear only for a group that has drones: no launching from an empty bay, no "на цель"
    /// without drones in space.
    /// </summary>
    [Theory]
    // in space, in the bay, abandoned → the labels and buttons drawn, and those not drawn
    [InlineData("[]", "[]", "[]", "дронов на борту нет", "выпустить|на цель")]
    [InlineData("[]", """["Пчела I", "Шмель I", "Пчела I"]""", "[]", "— в отсеке: 3 —|Пчела I ×2|Шмель I|выпустить", "на цель|дронов на борту нет")]
    [InlineData("[]", "[]", """[{"name": "Пчела II"}, {}]""", "— брошенные рядом: 2 —|Пчела II|дрон|подобрать", "выпустить|на цель")]
    [InlineData("""[{"key": "д1", "name": "Оса", "share": 0.49}, {"key": "д2"}]""", """["Пчела I"]""", "[]",
        "— в поле: 2 —|Оса  49%|дрон  100%|вернуть|на цель|отозвать|— в отсеке: 1 —", "выпустить")]
    public void TheDronesWindowShowsWhatIsWhere(string wing, string bay, string lost, string shown, string hidden)
    {
        using var rig = Open(f, Sky(wing, bay, lost), "дроны");
        var texts = Texts(rig);
        Assert.All(shown.Split('|'), t => Assert.Contains(t, texts));
        Assert.All(hidden.Split('|'), t => Assert.DoesNotContain(t, texts));
    }

    [Fact]
    public void AHurtDroneIsInTheWarningColourAndTheButtonsPostTheDroneOrders()
    {
        using var rig = Open(f, Sky("""[{"key": "д1", "name": "Оса", "share": 0.49}, {"key": "д2", "name": "Оса", "share": 0.5}]""", "[]",
            """[{"name": "Пчела II"}]"""), "дроны");
        var drawn = rig.Host.Backend.Drawn;
        // The pair brackets the limit: 0.49 is already in the warning colour (green 0.6), while
        // exactly 0.5 still has the normal one (green 0.84).
        Assert.Contains(drawn, d => d.Text == "Оса  49%" && MathF.Abs(d.Color.G - 0.6f) < 0.01f);
        Assert.Contains(drawn, d => d.Text == "Оса  50%" && MathF.Abs(d.Color.G - 0.84f) < 0.01f);
        // One mark is enough for all four presses because each posts to a different path.
        int mark = rig.Mark;
        rig.Press("отозвать");
        Assert.Equal("""{"launch":false,"pid":"PID"}""", rig.Received("drones", mark));
        rig.Press("на цель");
        Assert.Equal("""{"pid":"PID"}""", rig.Received("drones/engage", mark));
        rig.Press("подобрать");
        // An abandoned drone is named by its place in the list, one in space by its key.
        Assert.Equal("""{"index":0,"pid":"PID"}""", rig.Received("drones/scoop", mark));
        // The last row's button: the second drone.
        rig.Press("вернуть");
        Assert.Equal("""{"key":"д2","pid":"PID"}""", rig.Received("drones/recall_one", mark));
    }

    /// <summary>
    /// An empty selection and a key that no longer resolves get different messages and no lock
    /// button. A ship can be locked but not warped to from here; a point is the other way round.
    /// </summary>
    [Theory]
    [InlineData("", "ничего не выбрано", "прицел")]
    [InlineData("пропал", "объект пропал", "прицел")]
    [InlineData("чужой", "Кречет|корабль · 5 км|прицел|подойти|орбита 5|меню…", "варп")]
    [InlineData("т:Станция", "Станция|станция · 40 км|подойти|орбита 5|варп|меню…", "прицел")]
    public void TheTargetWindowShowsTheSelection(string selected, string shown, string hidden)
    {
        using var rig = Open(f, Sky("[]", "[]", "[]"), "цель");
        // Open has already drawn the window with the earlier selection, so a frame must follow
        // before the texts are read.
        rig.Client.выбор = selected;
        rig.Host.Frames(1);
        var texts = Texts(rig);
        Assert.All(shown.Split('|'), t => Assert.Contains(t, texts));
        Assert.All(hidden.Split('|'), t => Assert.DoesNotContain(t, texts));
    }

    [Fact]
    public void TheTargetWindowsButtonsAndBarsFollowTheSelection()
    {
        using var rig = Open(f, Sky("[]", "[]", "[]"), "цель");
        rig.Client.выбор = "чужой";
        rig.Host.Frames(1);
        // Three bars: shield half full, armour full, structure missing (empty).
        var fills = rig.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Quad && d.Bounds.Height == 8
            && (Near(d.Color, Клиент.TARGET_SHIELD) || Near(d.Color, Клиент.TARGET_ARMOUR) || Near(d.Color, Клиент.TARGET_STRUCTURE))).ToList();
        // Backs are black at alpha 0.6 and 8 high. Counting them proves three bars even though the
        // missing structure has no width to measure.
        var backs = rig.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Quad && d.Bounds.Height == 8 && d.Color.A == 0.6f && d.Color.R == 0).ToList();
        Assert.Equal(3, backs.Count);
        // The records keep drawing order, so backs[0] belongs to the shield and backs[1] to the
        // armour. A share of 0.5 must fill half the back's width, compared to one decimal place.
        // Single also fails if a bar is filled twice.
        Assert.Equal(backs[0].Bounds.Width / 2, fills.Single(d => Near(d.Color, Клиент.TARGET_SHIELD)).Bounds.Width, 1);
        Assert.Equal(backs[1].Bounds.Width, fills.Single(d => Near(d.Color, Клиент.TARGET_ARMOUR)).Bounds.Width, 1);

        int mark = rig.Mark;
        rig.Press("прицел");
        Assert.Equal("""{"key":"чужой","pid":"PID"}""", rig.Received("lock", mark));
        rig.Press("орбита 5");
        Assert.Equal("""{"type":"орбита","target_key":"чужой","km":5,"pid":"PID"}""", rig.Received("order", mark));
        rig.Client.выбор = "т:Станция";
        rig.Host.Frames(1);
        rig.Press("варп");
        Assert.Equal("""{"point":"Станция","km":0,"pid":"PID"}""", rig.Received("warp", mark));
        rig.Press("подойти");
        // For a point this button posts "fly" with the name, unlike the space menu's row with the
        // same label, which posts an order.
        Assert.Equal("""{"point":"Станция","pid":"PID"}""", rig.Received("fly", mark));
    }

    /// <summary>
    /// Alpha is ignored, so a translucent fill still matches its colour.
    /// </summary>
    private static bool Near(Engine.Media.Color a, Engine.Media.Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

    [Fact]
    public void MiningLocksTargetsAndStartsTheMinersInThatOrderWhateverTheyAnswer()
    {
        using var rig = new MenuRig(f, Sky("[]", "[]", "[]"));
        int mark = rig.Mark;
        var c = rig.Client;
        // No such rock: every step is refused, and all three still go.
        var run = rig.Host.Engine.Steps.Start(() => c.Копать("камень999999"));
        // The routine advances only while the host runs, so this pumps it to its end or gives up
        // at the limit of 10.
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 10));
        // Only the three paths: the client also reads its rules now and then.
        var sent = f.Server.Requests.Skip(mark).Where(r => r.Path is "/api/lock" or "/api/target" or "/api/module")
            .Select(r => r.Path + " " + JsonNode.Parse(r.Body)!["key"]).ToArray();
        // Lock and target carry the rock's key, the module request the key "добыча". The list is
        // in order of arrival, so a swapped or skipped step fails.
        Assert.Equal(["/api/lock камень999999", "/api/target камень999999", "/api/module добыча"], sent);
        // The refusals are still reported to the player; they just do not stop the sequence.
        Assert.NotEqual("", c.ошибка);
    }
}
