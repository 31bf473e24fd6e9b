/*
 * Makes the character, start-over, rating and battle report windows through UiFeatureWin; the last
 * two come from the single call of RatingWinMake, so the report window is made along with the
 * rating one.
 */
namespace Orvantis.Client;

// The social features' retained windows.
public partial class Клиент
{
    public void CharacterWinMake() => UiFeatureWin("character", "персонаж", 110, 90, 480, 540);

    public void StartOverWinMake() => UiFeatureWin("start_over", "начать заново", 320, 140, 440, 380);

    public void RatingWinMake()
    {
        UiFeatureWin("rating", "рейтинг и призы", 160, 90, 560, 540);
        UiFeatureWin("kill_report", "боевой отчёт", 320, 120, 500, 500);
    }

    public void CharacterOpen() { }

    public void StartOverRender() { }

    public void RatingOpen() { }

    public void KillReportRender() { }
}
