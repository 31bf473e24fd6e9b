/*
 * Endless loop that, while the fitting window is open, ticks the ship every wake and fetches fresh
 * fitting data at most once per FIT_POLL_S, then redraws.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.App;

namespace Orvantis.Client;

// The station as the frame sees it: the hangar view when docked, and the polling of the fitting
// window.
public partial class Клиент
{
    public const float FIT_WAKE_S = 0.3f, FIT_POLL_S = 2;

    public JsonObject? fitData;
    public bool fitAsking;
    public float fitAskedAt = float.NegativeInfinity;


    public async Task FittingWatch()
    {
        while (true)
        {
            await Step.Seconds(FIT_WAKE_S);
            if (!WinOpen("fitting")) continue;
            FitShipTick();
            if (!подключён || pid.Length == 0 || fitAsking || Сейчас - fitAskedAt < FIT_POLL_S) continue;
            fitAsking = true;
            // Stamped before the await, so the interval counts from the request's start and a
            // failed request also waits it out.
            fitAskedAt = Сейчас;
            try
            {
                await UiGet("fit", a =>
                {
                    // A null answer keeps the last data on show.
                    if (a != null) fitData = a;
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
