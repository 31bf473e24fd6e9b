using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Everything the retained UI shows belongs to the signed-in pilot. A sign-out puts it away so the
// sign-in window stands alone, but leaves the stored openness as the player set it: the windows
// were not closed by the player, so the next sign-in (or the next start) brings them back, filled
// anew from the new snapshot.
public partial class Клиент
{
    /// <summary>The keys of the windows a sign-out put away, in registry order; empty when none are.</summary>
    private readonly List<string> _убраноПриВыходе = new();

    private bool _вестиУбраны;

    /// <summary>Hides every open window but the sign-in one, the notices and the tooltip, and closes the pop-ups.</summary>
    public void UiSessionPutAway()
    {
        UiPopupClose();
        imguiMenuItems = null;
        UiTipHide(uiTipFrom);
        foreach (var (key, w) in uiWindows)
        {
            if (w == signIn || !w.Open) continue;
            // Directly, not through UiShow: the stored "_open" stays the player's choice.
            w.root!.SetActive(false);
            _убраноПриВыходе.Add(key);
        }
        if (uiNotices != null && UiElement.Exists(uiNotices) && uiNotices.ActiveSelf)
        {
            uiNotices.SetActive(false);
            _вестиУбраны = true;
        }
        // A field of a hidden window must not keep taking the keys typed on the sign-in screen.
        if (uiSystem?.Events.CurrentSelected is { } focused && (!UiElement.Exists(focused) || !focused.ActiveInHierarchy))
            uiSystem.Events.SetSelected(null);
    }

    /// <summary>Shows again what the last sign-out put away and refills each window through its opener.</summary>
    public void UiSessionBringBack()
    {
        if (_убраноПриВыходе.Count == 0 && !_вестиУбраны) return;
        var back = new HashSet<string>();
        foreach (string key in _убраноПриВыходе)
        {
            if (!uiWindows.TryGetValue(key, out var w) || w.root == null || !UiElement.Exists(w.root)) continue;
            w.root.SetActive(true);
            back.Add(key);
        }
        _убраноПриВыходе.Clear();
        if (_вестиУбраны && uiNotices != null && UiElement.Exists(uiNotices)) uiNotices.SetActive(true);
        _вестиУбраны = false;
        if (uiOpeners == null) return;
        foreach (var (key, opener) in uiOpeners)
        {
            if (!back.Contains(key) || !uiWindows.TryGetValue(key, out var w) || !w.Open) continue;
            KeepOffTrainingStrip(w);
            opener();
        }
    }
}
