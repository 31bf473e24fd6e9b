namespace Orvantis.Client;

// The space camera. Its scene object comes with the scene drawing; until then the client keeps
// the orthographic size it would have.
public partial class Клиент
{
    /// <summary>The space camera's orthographic size; eases towards <see cref="зум"/> each frame.</summary>
    public float камераРазмер = ЗУМ_ОБЫЧНЫЙ;

    private void РендерПоУмолчанию() { }

    private void КамераЗавести() => камераРазмер = зум;

    public void CameraPlace() { }

    public void РостПодписей() { }
}
