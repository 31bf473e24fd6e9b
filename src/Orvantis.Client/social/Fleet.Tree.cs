/*
 * Draws the fleet as indented rows inside a body element that the caller supplies and has already
 * emptied. FleetTree walks the snapshot from the fleet down through wings to squads and picks each
 * unit's pilots out of the flat member list by role and id. Unit, pilot and vacancy rows all start
 * from FleetBox, and FleetRowMenu adds the presses that open a menu. The rows keep no link to the
 * snapshot, so a change shows only after the window is cleared and the tree drawn again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The fleet as a tree: the fleet's unit and commander, then each wing with its commander or a
// vacancy, and each squad with its commanders and members. Names players set are escaped before
// they reach a label that reads markup.
public partial class Клиент
{
    /// <summary>
    /// Adds rows below whatever the body already holds. A member is drawn only where role and ids
    /// fit a listed unit, so one with an unknown role or a squad id that no wing lists gets no row,
    /// though the window's pilot count still includes it.
    /// </summary>
    public void FleetTree(UiElement body, JsonObject fleet, bool phone)
    {
        var members = FleetMembers(fleet);
        FleetUnitRow(body, "флот · " + UiEscape(FleetRoleWord("fleet_commander")), 0, null, null, phone);
        var boss = members.FirstOrDefault(m => JsonRead.Text(m, "role", "") == "fleet_commander");
        if (boss != null) FleetPilotRow(body, fleet, boss, 0, phone);
        else FleetVacant(body, "место командира флота свободно", phone);
        foreach (var wing in FleetWings(fleet))
        {
            var id = wing["id"];
            FleetUnitRow(body, UiEscape(FleetTextOf(wing["name"])), 0, id, null, phone);
            // Takes the first match, so a wing shows one commander at most. FleetSame compares ids
            // by text, which lets a number match the same id sent as a string.
            var commander = members.FirstOrDefault(m => JsonRead.Text(m, "role", "") == "wing_commander" && FleetSame(m["wing"], id));
            if (commander != null) FleetPilotRow(body, fleet, commander, 1, phone);
            else FleetVacant(body, "место командира крыла свободно", phone);
            foreach (var squad in FleetSquads(wing))
            {
                var sid = squad["id"];
                FleetUnitRow(body, UiEscape(FleetTextOf(squad["name"])), 1, id, sid, phone);
                // The wing is compared as well as the squad, so squad ids need to be unique only
                // within their wing.
                var inSquad = members.Where(m => FleetSame(m["squad"], sid) && FleetSame(m["wing"], id)).ToList();
                // Two passes over the same list put commanders above ordinary members while each
                // group keeps the snapshot's order. A squad without a commander gets no vacancy
                // row, unlike the fleet and the wings.
                foreach (string role in (string[])["squad_commander", "squad_member"])
                    foreach (var m in inSquad)
                        if (JsonRead.Text(m, "role", "") == role) FleetPilotRow(body, fleet, m, 2, phone);
            }
        }
    }

    /// <summary>A unit's row: "▾" and its (already escaped) name; a wing's or squad's row opens the unit menu.</summary>
    public UiElement FleetUnitRow(UiElement body, string name, int level, JsonNode? wing, JsonNode? squad, bool phone)
    {
        // Each level indents by 14 units: a wing at level 0 starts at 4, a squad at level 1 at 18.
        // Pilot rows use 6 as their base, so a squad's pilot at level 2 starts at 34.
        var row = FleetBox(body, "unit", new RectOffset(14 * level + 4, 4, 4, 2), false);
        var label = UiLabel(row, "<color=#5f7a99>▾</color>  " + name, true, phone ? 14 : 11);
        label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // The fleet's own row passes no wing and so gets no menu. A wing's row passes a wing
        // without a squad, which is how FleetUnitMenu can tell the two apart.
        if (wing != null)
        {
            // The menu callback outlives this draw, so it keeps its own copies of the ids instead
            // of nodes that belong to the snapshot.
            var w = wing.DeepClone();
            var s = squad?.DeepClone();
            FleetRowMenu(row, at => FleetUnitMenu(w, s, at.X, at.Y));
        }
        return row;
    }

    /// <summary>
    /// Builds a stack of lines: marks, name and place, then the hull, then three bars when the
    /// pilot is watched.
    /// </summary>
    public UiElement FleetPilotRow(UiElement body, JsonObject fleet, JsonObject m, int level, bool phone)
    {
        string who = JsonRead.Text(m, "pid", "");
        JsonObject? watch = null;
        // The first watch entry with this pilot's id is used. Its presence alone adds the ◉ after
        // the name and the bars below.
        if (fleet["watch"] is JsonArray list)
            foreach (var e in list)
                if (e is JsonObject o && FleetSame(o["pid"], m["pid"])) { watch = o; break; }

        bool own = who == pid;
        var row = FleetBox(body, "pilot", new RectOffset(14 * level + 6, 6, 3, 3), true);
        // Works only because FleetBox was asked for a stack; with false the row would carry a
        // horizontal group and this lookup would find nothing.
        row.GetComponent<VerticalLayoutGroup>()!.Spacing = 1;
        if (phone) row.AddComponent<LayoutElement>().MinHeight = 48;
        var back = row.GetComponent<Image>()!;
        if (own)
        {
            back.Color = UiHex("#0f2438");
            var outline = row.AddComponent<Outline>();
            outline.EffectColor = UiHex("#5fd0ff");
            outline.EffectDistance = new Vector2(1, -1);
        }
        FleetRowMenu(row, at =>
        {
            // The member is looked up again at the moment of the press, so the menu gets the
            // current role and place. A pilot who has left since the draw opens nothing.
            if (FleetMember(who) is { } now) FleetPilotMenu(now, at.X, at.Y);
        });

        var first = UiRow(row);
        first.GetComponent<HorizontalLayoutGroup>()!.Spacing = 4;
        float px = phone ? 16 : 12;
        string role = JsonRead.Text(m, "role", "");
        // Being boss is separate from rank, so one pilot can show both the crown and a commander's
        // chevrons.
        if (FleetSame(fleet["boss"], m["pid"]))
            UiTip(UiIcon(first, FLEET_ROLE_MARKS["boss"], "#ffd54f", px).Element, FleetRoleWord("boss"), true);
        if (role != "squad_member" && FLEET_ROLE_MARKS.TryGetValue(role, out var mark))
            UiTip(UiIcon(first, mark, "#8fd0ff", px).Element, FleetRoleWord(role), true);
        var name = UiLabel(first, UiEscape(JsonRead.Text(m, "name", "")) + (watch != null ? "  <size=10><color=#5f7a99>◉</color></size>" : ""),
            false, phone ? 16 : 12);
        name.Color = UiHex("#dbe7f5");
        name.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var (place, colour) = FleetPlace(m);
        var where = UiPlain(first, place, phone ? 13 : 10, colour);
        where.Alignment = TextAnchor.MiddleRight;

        var hull = UiPlain(row, JsonRead.Text(m, "hull", ""), phone ? 13 : 10, "#5f7a99");
        hull.Element.GetComponent<LayoutElement>()!.MinHeight = phone ? 18 : 13;

        if (watch != null)
        {
            var bars = UiRow(row);
            var g = bars.GetComponent<HorizontalLayoutGroup>()!;
            g.Spacing = 3;
            g.ChildForceExpandWidth = true;
            foreach (var (key, tint) in (ReadOnlySpan<(string, string)>)[("shield", "#7ebbff"), ("armour", "#ffb74d"), ("structure", "#ff5252")])
            {
                var track = new UiElement("bar", bars);
                track.AddComponent<Image>().Color = UiHex("#122036");
                var le = track.AddComponent<LayoutElement>();
                le.MinHeight = le.PreferredHeight = 3;
                le.FlexibleWidth = 1;
                // The bar takes a fraction of full: 0.4 fills two fifths, while 1.2 is held to 1
                // and -0.1 to 0.
                HudBarSet(HudBar(track, UiHex(tint)), Math.Clamp((float)Dbl(watch[key], 0), 0, 1));
            }
        }
        return row;
    }

    public void FleetVacant(UiElement body, string text, bool phone)
    {
        var row = FleetBox(body, "vacant", new RectOffset(20, 4, 3, 3), false);
        var t = UiPlain(row, text, phone ? 14 : 11, "#5f7a99");
        t.FontStyle = FontStyle.Italic;
    }

    /// <summary>On a desktop a right click or a long press opens the menu; on a phone a tap or a long press.</summary>
    public void FleetRowMenu(UiElement row, Action<Vector2> menu)
    {
        // Tap and hold are set separately because the button matters only for a tap. The phone
        // flag is read once, when the row is built, and a left click on a desktop does nothing
        // here.
        var press = row.AddComponent<UiRowPress>();
        bool phone = Phone;
        press.tap = (e, _) =>
        {
            if (phone || e.Button == MouseButton.Right) menu(e.Position);
        };
        press.hold = menu;
    }

    // A stacked box with the given inner margins; a clear background so the whole row takes presses.
    private UiElement FleetBox(UiElement body, string name, RectOffset padding, bool stack)
    {
        var row = new UiElement(name, body);
        row.AddComponent<Image>().Color = Color.Clear;
        HorizontalOrVerticalLayoutGroup g = stack ? row.AddComponent<VerticalLayoutGroup>() : row.AddComponent<HorizontalLayoutGroup>();
        g.Padding = padding;
        g.ChildControlWidth = g.ChildControlHeight = true;
        // Lines in a stack stretch to the row's width. In a horizontal row only children with
        // their own flexible width grow, as the unit's label does.
        g.ChildForceExpandWidth = stack;
        g.ChildForceExpandHeight = false;
        return row;
    }
}
