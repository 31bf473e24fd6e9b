namespace Orvantis.Engine.Packs;

/// <summary>A pack, or one of its entries, that cannot be read: the text says what is wrong with it.</summary>
public sealed class PackException(string message) : Exception(message);
