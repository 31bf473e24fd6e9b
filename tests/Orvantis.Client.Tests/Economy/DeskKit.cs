using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Station;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client.Tests.Economy;

/// <summary>
/// A client holding the test's own snapshot (docked by default), signed in to the stand-in when one is
/// given, with the retained windows made and the default-open ones put away.
/// </summary>
public sealed class DeskKit : IDisposable
{
    public DeskKit(StandInFixture? f = null, bool docked = true, JsonObject? snapshot = null)
    {
        Rig = new InvRig(snapshot ?? InvRig.Sky(docked ? "docked" : "space"), f);
        Fixture = f;
        Client.UiInit();
        Client.UiWindowsMake();
        foreach (var w in Client.uiWindows.Keys.ToList()) Client.UiShow(w, false);
        Rig.Host.Frames(1);
    }

    public InvRig Rig { get; }
    public StandInFixture? Fixture { get; }
    public Клиент Client => Rig.Client;
    public JsonObject Pilot => Rig.Pilot;

    public UiElement Body(string key) => Client.uiWindows[key].body!;

    public List<string> Texts(string key) => InvRig.Texts(Body(key));

    public UiElement Find(string text, string key) => Rig.Find(text, Body(key));

    /// <summary>Clicks the button whose caption reads so.</summary>
    public void Press(string caption, string key) => Rig.Click(Find(caption, key).Parent!);

    /// <summary>The nth input field of a window, in drawing order.</summary>
    public InputField Input(string key, int n = 0) => Fields(Body(key)).ElementAt(n);

    public static IEnumerable<InputField> Fields(UiElement e)
    {
        if (!e.ActiveSelf || !UiElement.Exists(e)) yield break;
        if (e.GetComponent<InputField>() is { } f) yield return f;
        foreach (var c in e.Children)
            foreach (var x in Fields(c)) yield return x;
    }

    /// <summary>Every drawn button under an element whose caption reads so, in drawing order.</summary>
    public static List<UiElement> Buttons(UiElement under, string caption)
    {
        var found = new List<UiElement>();
        void Walk(UiElement x)
        {
            if (!x.ActiveSelf || !UiElement.Exists(x)) return;
            if (x.GetComponent<Button>() != null && InvRig.Texts(x).FirstOrDefault() == caption) found.Add(x);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(under);
        return found;
    }

    /// <summary>Runs frames until the condition holds (real time passes for the network).</summary>
    public void Until(Func<bool> done, double seconds = 10) => Xunit.Assert.True(Rig.Host.RunUntil(done, seconds), "timed out waiting");

    public void Run(Func<Task> step, double seconds = 10)
    {
        var task = Rig.Host.Engine.Steps.Start(step);
        Until(() => task.IsCompleted, seconds);
        if (task.IsFaulted) throw task.Exception!;
    }

    public static JsonObject Obj(string json) => JsonText.Parse(json)!.AsObject();

    public void Dispose()
    {
        Fixture?.Server.Faults.Reset();
        Rig.Dispose();
    }
}
