namespace Orvantis.Client;

// The message line: one short text at a time, an error or a quiet notice, shown for 5 s.
public partial class Клиент
{
    public const float MESSAGE_LINE_TOP = 62;
    public const float MESSAGE_LINE_HIGH = 32;
    public const float MESSAGE_LINE_SECONDS = 5;

    public string ошибка = "";
    public float ошибкаДо;
    public bool ошибкаТихо;

    public void Ошибка(string text)
    {
        ошибка = text;
        ошибкаТихо = false;
        ошибкаДо = (float)Host.Time.Time + MESSAGE_LINE_SECONDS;
    }

    public void Весть(string text)
    {
        ошибка = text;
        ошибкаТихо = true;
        ошибкаДо = (float)Host.Time.Time + MESSAGE_LINE_SECONDS;
    }

    /// <summary>Whether the line shows now.</summary>
    public bool СтрокаВидна => Host.Time.Time < ошибкаДо && ошибка.Length > 0;

    /// <summary>The line's text as drawn: errors carry the warning sign.</summary>
    public string СтрокаТекст
    {
        get
        {
            if (ошибкаТихо) return ошибка;
            // Drawn in every GUI pass: the signed text is made once per message.
            if (!ReferenceEquals(_строкаИз, ошибка)) (_строкаИз, _строкаЗнак) = (ошибка, "⚠ " + ошибка);
            return _строкаЗнак;
        }
    }

    private string? _строкаИз;
    private string _строкаЗнак = "";
}
