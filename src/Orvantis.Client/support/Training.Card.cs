using Orvantis.Engine.App;

namespace Orvantis.Client;

// The tutorial's look at an opened item card: a module's card counts as the step "модуль_осмотрен".
public partial class Клиент
{
    /// <summary>Reports "модуль_осмотрен" when the thing (or its name before a variant in „…“) is a module, while the tutorial runs.</summary>
    public async Task TrainingCardTick(string thing)
    {
        if (!tutorialRunning || string.IsNullOrEmpty(thing)) return;
        if (kinds == null && !kindsLoading) await LoadKinds();
        while (kindsLoading) await Step.NextFrame();
        int quote = thing.IndexOf('„');
        string bare = quote < 0 ? thing : thing[..quote].Trim();
        if (ItemKindOf(thing)?.kind == "Модули" || ItemKindOf(bare)?.kind == "Модули") TrainingTick("модуль_осмотрен");
    }
}
