using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The sign-in window's contents in each mode, and the small pieces they are made of.
public partial class Клиент
{
    private static readonly Color MAIL_LINK = new(0.56f, 0.76f, 1, 1);

    // The fields of the last render, in order, and the mode they were made for.
    private readonly List<InputField> _signInFields = new();
    private string _signInFieldsMode = "";
    private string _signInSaid = "";

    public void SignInRender()
    {
        signInShown = SignInLook();
        var body = signIn!.body!;
        // A rebuild that comes while the player types (a message running out, the school list
        // arriving) must not drop the keyboard: the same field of the same mode keeps it.
        int typing = _signInFieldsMode == loginMode ? _signInFields.FindIndex(f => f.IsFocused) : -1;
        int caret = typing >= 0 ? _signInFields[typing].CaretPosition : 0;
        _signInFields.Clear();
        _signInFieldsMode = loginMode;
        UiClear(body);
        // What the window says and the message line often carry the server's words: shown as written.
        if (loginSay.Length > 0 && loginMode != "login") UiLabel(body, UiEscape(loginSay), true, 13);
        // A new word above the form (a refusal of the button at the bottom) is scrolled into view.
        if (loginSay != _signInSaid && loginSay.Length > 0) body.AnchoredPosition = body.AnchoredPosition with { Y = 0 };
        _signInSaid = loginSay;
        switch (loginMode)
        {
            case "login": LoginForm(body); break;
            case "signup": SignupForm(body); break;
            case "finish": FinishForm(body); break;
            case "forgot":
                MailField(body, "почта", email, v => email = v, ContentType.EmailAddress);
                UiButton(body, "прислать ссылку", () => Host.StartStep(Forgot, "ссылка на пароль"));
                MailLink(body, "войти почтой и паролем", () => MailView("login"));
                break;
            case "sent":
                MailLink(body, "прислать письмо ещё раз", () => Host.StartStep(Resend, "письмо ещё раз"));
                MailLink(body, "войти почтой и паролем", () => MailView("login"));
                break;
        }
        if (typing >= 0 && typing < _signInFields.Count)
        {
            _signInFields[typing].ActivateInputField();
            _signInFields[typing].CaretPosition = caret;
        }
    }

    private void LoginForm(UiElement body)
    {
        MailField(body, "почта", email, v => email = v, ContentType.EmailAddress);
        MailField(body, "пароль", пароль, v => пароль = v, ContentType.Password);
        UiButton(body, входИдёт ? "вхожу…" : "войти", ВойтиНажато);
        var row = UiRow(body);
        row.AddComponent<LayoutElement>().MinHeight = UI_TOUCH;
        MailLink(row, "нет входа — зарегистрироваться", () => MailView("signup"));
        MailLink(row, "забыли пароль", () => MailView("forgot"));
        if (notVerified) MailLink(body, "прислать письмо ещё раз", () => Host.StartStep(Resend, "письмо ещё раз"));
        if (СтрокаВидна) UiLabel(body, "⚠ " + UiEscape(ошибка), false, 13);
    }

    private void SignupForm(UiElement body)
    {
        MailField(body, "почта", email, v => email = v, ContentType.EmailAddress);
        MailField(body, "пароль — от 6 знаков", пароль, v => пароль = v, ContentType.Password);
        MailField(body, "ваш позывной", signupName, v => signupName = v, ContentType.Standard).CharacterLimit = ПОЗЫВНОЙ_ДЛИНА;
        if (signupSchools == null)
        {
            signupSchools = new JsonArray();
            Host.StartStep(LoadSignupSchools, "школы");
        }
        SchoolButtons(body);
        UiButton(body, "зарегистрироваться и получить письмо", () =>
        {
            if (signupSchool.Length > 0) Host.StartStep(Register, "регистрация");
            else loginSay = ШКОЛА_НУЖНА;
        });
        MailLink(body, "у меня уже есть вход", () => MailView("login"));
    }

    private void FinishForm(UiElement body)
    {
        MailField(body, "ваш позывной", signupName, v => signupName = v, ContentType.Standard).CharacterLimit = ПОЗЫВНОЙ_ДЛИНА;
        SchoolButtons(body);
        UiButton(body, "начать", () =>
        {
            if (signupName.Trim().Length == 0) loginSay = "впишите позывной";
            else if (signupSchool.Length == 0) loginSay = ШКОЛА_НУЖНА;
            else Host.StartStep(Finish, "завершение регистрации");
        });
    }

    private void ВойтиНажато()
    {
        // The one guard against a double submit: the flag is up before the request leaves.
        if (входИдёт) return;
        входИдёт = true;
        Host.StartStep(Войти, "вход");
    }

    /// <summary>A dim caption over a one-line input of the given kind.</summary>
    public InputField MailField(UiElement parent, string label, string value, Action<string> changed, ContentType type)
    {
        UiLabel(parent, label, true, 12);
        var field = UiInput(parent, value, changed);
        field.ContentType = type;
        field.ForceLabelUpdate();
        _signInFields.Add(field);
        return field;
    }

    /// <summary>A button drawn as a link: no background, light blue text of size 13.</summary>
    public Button MailLink(UiElement parent, string text, Action click)
    {
        var b = UiButton(parent, text, click);
        b.Element.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        if (ButtonText(b) is { } label)
        {
            label.Color = MAIL_LINK;
            label.FontSize = 13;
        }
        return b;
    }

    /// <summary>One button per school of the list, the chosen one lit.</summary>
    public void SchoolButtons(UiElement parent)
    {
        if (signupSchools == null) return;
        foreach (var node in signupSchools)
        {
            if (node is not JsonObject school) continue;
            string name = ТекстШколы(school, "имя");
            string text = UiEscape(name + " · старт: " + ТекстШколы(school, "система") + "\n" + ТекстШколы(school, "нрав"));
            var b = UiButton(parent, text, () => signupSchool = name, 0, name == signupSchool);
            var le = b.Element.GetComponent<LayoutElement>()!;
            le.PreferredHeight = le.MinHeight = 84;
            if (ButtonText(b) is { } label)
            {
                label.Alignment = TextAnchor.MiddleLeft;
                label.FontSize = 12;
            }
        }
    }

    private static string ТекстШколы(JsonObject school, string key) =>
        school[key] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
