namespace Orvantis.Client;

// The space camera. Its scene object comes with the scene drawing; until then the client keeps
// the orthographic size it would have.
public partial class Клиент
{
    /// <summary>The space camera's orthographic size; eases towards <see cref="зум"/> each frame.</summary>
    public float камераРазмер = ЗУМ_ОБЫЧНЫЙ;

    private void РендерПоУмолчанию() { }

    /// <summary>The space camera's clear colour.</summary>
    public static readonly Orvantis.Engine.Media.Color ФОН_КАМЕРЫ = new(0.008f, 0.014f, 0.03f);

    private void КамераЗавести()
    {
        камераРазмер = зум;
        Host.ClearColor = ФОН_КАМЕРЫ;
    }

    public void CameraPlace() { }

    public void РостПодписей() { }
}
