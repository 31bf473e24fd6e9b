namespace Orvantis.Client;

// Graphics quality and frame pacing.
public partial class Клиент
{
    public void GraphicsApply() { }

    public void GraphicsTick() { }
}
