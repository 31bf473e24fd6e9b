using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The galaxy and eras sections of the book come later; until then each shows what it is about.
public partial class Клиент
{
    public void BookGalaxy(UiWindow win, UiElement body, UiElement? top) =>
        UiPlain(body, "галактика: звёзды, системы и пути между ними", UiPhonePx(12), "#5f7a99");

    public void BookEras(UiElement b, float width = 0) =>
        UiPlain(b, "древо эпох: что мир уже открыл и что впереди", UiPhonePx(12), "#5f7a99");
}
