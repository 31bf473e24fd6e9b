namespace Orvantis.Looks;

/// <summary>A fault of the effect book or of a play: it ends the operation that met it, nothing else.</summary>
public class FxException(string message) : Exception(message);

/// <summary>An effect expression that does not compile; <see cref="Text"/> is the expression as written.</summary>
public sealed class FxExprException(string text, string message) : FxException(message)
{
    public string Text { get; } = text;
}
