using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The tutorial's pointer at a part of a window: the element glows while the guide names its target.
public partial class Клиент
{
    /// <summary>Makes the graphic's element glow while the tutorial's guide targets include the target.</summary>
    public UiGuideGlow GuideGlow(Graphic graphic, string target)
    {
        var glow = graphic.Element.GetComponent<UiGuideGlow>() ?? graphic.Element.AddComponent<UiGuideGlow>();
        glow.lit = () => TrainingLit(target);
        return glow;
    }
}
