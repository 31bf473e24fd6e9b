namespace Orvantis.Client;

public partial class Клиент
{
    public void RelationsWinMake() => UiFeatureWin("relations", "отношения со школами", 200, 100, 500, 480);

    public void RelationsOpen() { }
}
