using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.SignIn;
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

/// <summary>Texts from the server or from other players show as typed wherever they reach a text with markup on.</summary>
public class OutsideTextTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public OutsideTextTests(StandInFixture f) => _f = f;

    // The toolkit reads colours only as "#rrggbb": the named one guards a markup that may learn names.
    private static readonly string[] Marked = ["<color=red>x</color>", "<color=#ff0000>x</color>", "<b>", "5 < 7"];

    private static readonly string[] Places =
    [
        "sign-in words", "sign-in message line", "sign-in school",
        "pop-up title", "pop-up label", "pop-up button",
        "notice head", "notice line", "notice second line", "notice button",
        "prompt title",
    ];

    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (string place in Places)
            foreach (string text in Marked) d.Add(place, text);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_with_markup_shows_the_characters_as_typed(string place, string text)
    {
        using var rig = new SignInRig(_f);
        var c = rig.Client;
        string shown = text;
        switch (place)
        {
            case "sign-in words":
                c.loginMode = "forgot";
                c.loginSay = text;
                break;
            case "sign-in message line":
                c.UiRefused(text);
                shown = "⚠ " + text; // the window's own line, not the message line drawn over it
                break;
            case "sign-in school":
                c.loginMode = "finish";
                c.signupSchools = [new JsonObject { ["имя"] = text, ["система"] = "Ардена", ["нрав"] = "тихий" }];
                break;
            case "pop-up title":
                c.UiPopup(new Vector2(200, 600), text, [("лететь", () => { })]);
                break;
            case "pop-up label":
                c.UiPopup(new Vector2(200, 600), "", [(text, null), ("лететь", () => { })]);
                break;
            case "pop-up button":
                c.UiPopup(new Vector2(200, 600), "", [(text, () => { })]);
                break;
            case "notice head":
                c.UiNotice("n", text, "первая", []);
                break;
            case "notice line":
                c.UiNotice("n", "весть", text, []);
                break;
            case "notice second line":
                c.UiNotice("n", "весть", "первая\n" + text, []);
                break;
            case "notice button":
                c.UiNotice("n", "весть", "первая", [(text, true, () => { })]);
                break;
            case "prompt title":
                c.UiPromptText(text, "", _ => { });
                break;
        }
        rig.Host.Frames(2);
        // Runs in drawing order, joined: a narrow button wraps a long text into several.
        Assert.Contains(shown, string.Concat(rig.Host.Backend.Texts), StringComparison.Ordinal);
    }
}
