using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Orvantis.Looks;

namespace Orvantis.Client;

/// <summary>One icon waiting to be painted: for a retained picture, or only asked for by immediate-mode drawing.</summary>
public sealed record ItemIconRequest(RawImage? picture, bool askOnly, string name, int side, string genus);

// Item icons: asked for by name, size and genus, painted from the item-icon book and the item-kinds
// catalogue, kept for the run, and painted from a queue within a budget per frame.
public partial class Клиент
{
    public const int ITEM_ICON_FRAME_MS = 6;
    public const int ITEM_ICON_SIDE_STEP = 16;
    public const float ITEM_ICON_KINDS_RETRY_S = 5;

    public readonly Queue<ItemIconRequest> itemIconsWaiting = new();
    public readonly HashSet<(string name, int side, string genus)> itemIconsAsked = new();
    public readonly Stopwatch itemIconsClock = new();
    public float itemIconsKindsAt = -5;

    /// <summary>The side of an icon for a wanted size: a multiple of 16 pixels, at least 16.</summary>
    public static int ItemIconSide(float px)
    {
        if (!(px > ITEM_ICON_SIDE_STEP)) return ITEM_ICON_SIDE_STEP;
        return ITEM_ICON_SIDE_STEP * (int)MathF.Ceiling(px / ITEM_ICON_SIDE_STEP);
    }

    /// <summary>A picture dp units square under parent showing the item's icon; painted later when not cached yet.</summary>
    public RawImage ItemIconPicture(UiElement parent, string? name, float dp, string? genus)
    {
        int side = ItemIconSide(UiDp() * dp);
        var icon = UiRect("icon", parent);
        var le = icon.AddComponent<LayoutElement>();
        le.PreferredWidth = le.MinWidth = dp;
        le.PreferredHeight = le.MinHeight = dp;
        le.FlexibleWidth = 0;
        var e = new UiElement("picture", icon)
        {
            Pivot = new Vector2(0.5f, 0.5f), AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f),
            SizeDelta = new Vector2(dp, dp),
        };
        var img = e.AddComponent<RawImage>();
        img.RaycastTarget = false;
        name ??= "";
        genus ??= "";
        if (LooksItemIcon.TryGet(name, side, genus, null, out var tex)) img.Texture = tex;
        else
        {
            img.Enabled = false;
            itemIconsWaiting.Enqueue(new ItemIconRequest(img, false, name, side, genus));
        }
        return img;
    }

    /// <summary>The icon for immediate-mode drawing of gui units, or null until it is painted (ask again later).</summary>
    public Texture? ItemIconNow(string? name, float gui, string? genus)
    {
        int side = ItemIconSide(ГУИ * gui);
        name ??= "";
        genus ??= "";
        if (LooksItemIcon.TryGet(name, side, genus, null, out var tex)) return tex;
        if (itemIconsAsked.Add((name, side, genus))) itemIconsWaiting.Enqueue(new ItemIconRequest(null, true, name, side, genus));
        return null;
    }

    /// <summary>The icon of that side, painted at once when not cached; null while the catalogue is missing.</summary>
    public Texture? ItemIcon(string? name, int side, string? genus)
    {
        if (kinds != null)
        {
            PointItemIconsAtResources();
            return LooksItemIcon.Draw(name, ItemKindOf(name), side, genus, null);
        }
        KindsWanted();
        return null;
    }

    /// <summary>Paints queued icons for at most 6 ms a frame, oldest first; at least one when any wait.</summary>
    public void ItemIconsTick()
    {
        if (itemIconsWaiting.Count == 0) return;
        if (kinds == null)
        {
            if (kindsLoading) return;
            float now = (float)Host.Time.UnscaledTime;
            if (now - itemIconsKindsAt >= ITEM_ICON_KINDS_RETRY_S)
            {
                itemIconsKindsAt = now;
                KindsWanted();
            }
            return;
        }
        itemIconsClock.Restart();
        while (itemIconsWaiting.Count > 0 && itemIconsClock.Elapsed.TotalMilliseconds < ITEM_ICON_FRAME_MS)
        {
            var r = itemIconsWaiting.Peek();
            if (!r.askOnly && !PictureExists(r.picture))
            {
                itemIconsWaiting.Dequeue();
                continue;
            }
            var tex = ItemIcon(r.name, r.side, r.genus);
            if (tex == null)
            {
                // An icon whose markup cannot be painted is answered with nothing, once.
                if (!LooksItemIcon.Failed(r.name, r.side, r.genus, null)) break;
                itemIconsWaiting.Dequeue();
                continue;
            }
            itemIconsWaiting.Dequeue();
            if (r.askOnly) continue;
            r.picture!.Texture = tex;
            r.picture.Enabled = true;
        }
    }

    /// <summary>Whether a queued picture still stands: a window rebuilt this frame has only its old rows marked for removal.</summary>
    private static bool PictureExists(RawImage? img)
    {
        if (img is not { IsDestroyed: false }) return false;
        for (var e = img.Element; e != null; e = e.Parent)
            if (!UiElement.Exists(e)) return false;
        return true;
    }

    /// <summary>The catalogue facts of an item, or null without the catalogue or an entry for it.</summary>
    public ItemKind? ItemKindOf(string? name)
    {
        if (kinds == null || name == null || kinds[name] is not JsonObject o) return null;
        return new ItemKind
        {
            kind = Txt(o, "kind"), family = Txt(o, "family"), letter = Txt(o, "letter"),
            size = Txt(o, "size"), tier = Txt(o, "tier"), seat = Txt(o, "seat"),
            meta = new KindEntry(o).meta, zone = new KindEntry(o).zone,
        };
    }

    private static string? Txt(JsonObject o, string key) => o[key] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.Null => null,
        var other => other.ToJsonString(),
    };

    private void PointItemIconsAtResources()
    {
        if (LooksItemIcon.B == null) LooksItemIcon.Resources = Host.Resources;
    }
}
