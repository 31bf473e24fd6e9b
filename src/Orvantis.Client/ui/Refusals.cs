namespace Orvantis.Client;

// Refusals: the reason on the message line, with the error sound.
public partial class Клиент
{
    public void UiRefused(string why)
    {
        Ошибка(why);
        SoundUi("error");
    }
}
