namespace Orvantis.Client;

// Refusals: the server's reason on the message line as an error for five seconds, with the error sound.
public partial class Клиент
{
    public void UiRefused(string why)
    {
        ошибка = why;
        ошибкаТихо = false;
        ошибкаДо = (float)Host.Time.Time + 5;
        SoundUi("error");
    }
}
