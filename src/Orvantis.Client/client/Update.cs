namespace Orvantis.Client;

// The self-update: a version check once at start, and the button that offers a newer version.
public partial class Клиент
{
    public Task CheckUpdate() => Task.CompletedTask;

    public void UpdateButton(float x, float y, float w, float h) { }
}
