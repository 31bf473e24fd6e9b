namespace Orvantis.Engine.Gui;

/// <summary>A request to automatic layout about one control or group: a fixed, least or greatest size, or whether it stretches.</summary>
public readonly record struct GuiLayoutOption(GuiLayoutOption.Type Kind, float Value)
{
    public enum Type { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }
}
