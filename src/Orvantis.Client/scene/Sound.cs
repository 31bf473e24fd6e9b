namespace Orvantis.Client;

// The sound state and the interface sounds.
public partial class Клиент
{
    public void SoundUpdate() { }

    /// <summary>Plays an interface sound by name ("error", "click", ...).</summary>
    public void SoundUi(string name) { }
}
