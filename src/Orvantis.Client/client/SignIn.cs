using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The sign-in window of a signed-out player: signing in, registering a pilot, finishing a
// registration that still needs a call sign and school, a password link, and the letter sent.
// The password lives only in its field and in the request that carries it: it is never logged,
// never stored, and is cleared once the server took it.
public partial class Клиент
{
    public string loginMode = "login";
    public string loginSay = "";
    public string email = "";
    public string пароль = "";
    public bool входИдёт;
    public string signupName = "";
    public string signupSchool = "";
    public JsonArray? signupSchools;
    public bool notVerified;
    public string mailTicket = "";
    public UiWindow? signIn;
    public string? signInShown;

    public const string ШКОЛА_НУЖНА = "выберите школу — от неё зависит, где вы начнёте";
    public const string ВХОД_НЕ_ПРОШЁЛ = "вход не прошёл";
    public const int ПОЗЫВНОЙ_ДЛИНА = 20;

    /// <summary>The hint that entering a mode puts above the form.</summary>
    public static readonly IReadOnlyDictionary<string, string> MailWords = new Dictionary<string, string>
    {
        ["signup"] = "новый пилот: почта, пароль, позывной и школа — от неё зависит, где вы начнёте",
        ["forgot"] = "впишите почту — пришлём ссылку для нового пароля, она живёт час",
    };

    /// <summary>Every GUI pass: shows the window while signed out, rebuilding it only when what it shows changed.</summary>
    public void SignInScreen(bool show)
    {
        if (show)
        {
            if (signIn == null) SignInMake();
            // A window without a live root has nothing to show (a host that embeds the client
            // without its sign-in, such as the toolkit's own tests, leaves it so).
            if (signIn!.root == null || !UiElement.Exists(signIn.root)) return;
            if (!signIn.Open)
            {
                // Shown directly: the sign-in window's openness is not a player's choice to remember.
                signIn.root!.SetActive(true);
                // Above anything a pilot's session left on the canvas.
                signIn.root.SetAsLastSibling();
                signInShown = null;
            }
            if (SignInLook() != signInShown) SignInRender();
        }
        else if (signIn is { Open: true }) signIn.root!.SetActive(false);
    }

    /// <summary>The window, fixed in the middle of the screen: it can be neither dragged nor closed.</summary>
    public void SignInMake()
    {
        signIn = UiWin("sign_in", "Велентар", Vector2.Zero, new Vector2(480, 600));
        var root = signIn.root!;
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 0.5f);
        root.AnchoredPosition = Vector2.Zero;
        root.SizeDelta = new Vector2(480, MathF.Min(600, Host.Backend.ScreenHeight / UiDp() - 40));
        if (root.Find("bar") is { } bar)
        {
            if (bar.GetComponent<UiDrag>() is { } drag) bar.RemoveComponent(drag);
            foreach (var child in bar.Children.ToArray())
                if (child.GetComponent<Button>() != null) child.DestroyImmediate();
        }
    }

    /// <summary>What the window shows: typing into a field changes none of it.</summary>
    public string SignInLook() => string.Join("|",
        loginMode,
        loginSay,
        СтрокаВидна ? ошибка : "",
        notVerified ? "1" : "0",
        входИдёт ? "1" : "0",
        (signupSchools?.Count ?? -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        signupSchool);

    /// <summary>Enters a mode with its hint; entering registration asks for the school list anew.</summary>
    public void MailView(string mode)
    {
        loginMode = mode;
        loginSay = MailWords.TryGetValue(mode, out string? hint) ? hint : "";
        if (mode == "signup")
        {
            signupSchools = null;
            signupSchool = "";
        }
    }
}
