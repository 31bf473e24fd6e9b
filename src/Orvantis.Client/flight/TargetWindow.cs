namespace Orvantis.Client;

// The target window's mining sequence, started by the context menu's "копать"; until the target
// window is built it does nothing.
public partial class Клиент
{
    public Task Копать(string key) => Task.CompletedTask;
}
