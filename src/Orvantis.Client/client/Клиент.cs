using Orvantis.Engine.App;

namespace Orvantis.Client;

/// <summary>
/// The one client component: it holds the player's session, the world snapshot and every
/// feature's state. Each feature lives in its own file of this partial class.
/// </summary>
public partial class Клиент : Behaviour
{
}
