namespace Orvantis.Client;

// The social features' retained windows.
public partial class Клиент
{
    public void CharacterWinMake() { }

    public void StartOverWinMake() { }

    public void FleetWinMake() { }

    public void MailWinMake() { }

    public void RelationsWinMake() { }

    public void SchoolWarWinMake() { }

    public void WorldNewsWinMake() { }

    public void RatingWinMake() { }

    public void CharacterOpen() { }

    public void StartOverRender() { }

    public void FleetOpen() { }

    public void MailOpen() { }

    public void MailWriteRender() { }

    public void RelationsOpen() { }

    public void SchoolWarOpen() { }

    public void WorldNewsOpen() { }

    public void RatingOpen() { }

    public void KillReportRender() { }
}
