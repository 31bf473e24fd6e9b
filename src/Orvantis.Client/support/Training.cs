using System.Text.Json.Nodes;
using Orvantis.Engine.App;

namespace Orvantis.Client;

// The tutorial as the frame sees it: ticks for steps the player took, the guide glow around
// windows, and the loop that follows the tutorial while it runs.
public partial class Клиент
{
    public const float TRAINING_WAKE_S = 0.5f, TRAINING_READ_S = 4, TRAINING_WATCH_S = 2.5f, TRAINING_TICK_GAP_S = 1.5f;

    private readonly Dictionary<string, float> _обучениеТики = new();
    private float _обучениеЧитали = float.NegativeInfinity;
    private float _обучениеСмотрели = float.NegativeInfinity;

    /// <summary>The tutorial's state as last read from the server.</summary>
    public JsonObject? обучение;

    /// <summary>Whether the tutorial runs.</summary>
    public bool ОбучениеИдёт => Truthy(обучение?["active"]);

    /// <summary>Reports a step the player took; false when nothing was sent.</summary>
    public bool TrainingTick(string step)
    {
        if (pid.Length == 0 || !ОбучениеИдёт) return false;
        if (_обучениеТики.TryGetValue(step, out float at) && Сейчас - at < TRAINING_TICK_GAP_S) return false;
        _обучениеТики[step] = Сейчас;
        Слать("training/tick", new JsonObject { ["step"] = step });
        return true;
    }

    public void TrainingFrames() { }

    public bool TrainingLit(string target) => false;

    public async Task TrainingLoop()
    {
        while (true)
        {
            await Step.Seconds(TRAINING_WAKE_S);
            if (!подключён || срез == null || pid.Length == 0) continue;
            UiWindowsMake();
            InventoryRefresh();
            WalletRefresh();
            if ((WinOpen("training") || ОбучениеИдёт) && Сейчас - _обучениеЧитали >= TRAINING_READ_S)
            {
                _обучениеЧитали = Сейчас;
                await Прочитать("training", a => обучение = a);
            }
            if (ОбучениеИдёт && Сейчас - _обучениеСмотрели >= TRAINING_WATCH_S)
            {
                _обучениеСмотрели = Сейчас;
                TrainingWatch();
            }
        }
    }

    public void TrainingWatch() { }
}
