using System.Text.Json.Nodes;
using Orvantis.Engine.App;

namespace Orvantis.Client;

// The station as the frame sees it: the hangar view when docked, and the polling of the fitting
// window.
public partial class Клиент
{
    public const float FIT_WAKE_S = 0.3f, FIT_POLL_S = 2;

    public JsonObject? fitAnswer;
    public bool fitAsking;
    private float _fitAskedAt = float.NegativeInfinity;

    public void FittingRender() { }

    public void FittingPortraitStep() { }

    public void FittingTry(string name) { }

    public void FittingTryEnd() { }

    public async Task FittingWatch()
    {
        while (true)
        {
            await Step.Seconds(FIT_WAKE_S);
            if (!WinOpen("fitting")) continue;
            FittingPortraitStep();
            if (!подключён || pid.Length == 0 || fitAsking || Сейчас - _fitAskedAt < FIT_POLL_S) continue;
            fitAsking = true;
            _fitAskedAt = Сейчас;
            try
            {
                await UiGet("fit", a =>
                {
                    if (a != null) fitAnswer = a;
                });
            }
            finally
            {
                fitAsking = false;
            }
            FittingRender();
        }
    }
}
