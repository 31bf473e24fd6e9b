namespace Orvantis.Client;

// The launch options' actions at start: the window off screen, the screenshot harness.
public partial class Клиент
{
    public void ЗавестиСамосъёмку() { }
}
