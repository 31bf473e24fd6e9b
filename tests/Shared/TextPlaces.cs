using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.Shared;

/// <summary>Where a window's texts are on screen, written for a window test to click with real input.</summary>
internal static class TextPlaces
{
    /// <summary>Every text under e by its value (the first of equal ones); elements named one of <paramref name="named"/> as "[name]".</summary>
    public static void Walk(UiElement e, JsonObject places, params string[] named)
    {
        if (!e.ActiveSelf || !UiElement.Exists(e)) return;
        if (e.GetComponent<Text>() is { } t && t.Value.Length > 0 && !places.ContainsKey(t.Value))
            places[t.Value] = RectJson(e.ScreenRect);
        if (Array.IndexOf(named, e.Name) >= 0) places["[" + e.Name + "]"] = RectJson(e.ScreenRect);
        foreach (var c in e.Children) Walk(c, places, named);
    }

    public static JsonArray RectJson(Rect r) => new(
        JsonValue.Create(r.X), JsonValue.Create(r.Y), JsonValue.Create(r.Width), JsonValue.Create(r.Height));

    /// <summary>Writes the file whole or not at all, so the test never reads half of it.</summary>
    public static void Write(string file, string json)
    {
        File.WriteAllText(file + ".part", json);
        File.Move(file + ".part", file, true);
    }
}
