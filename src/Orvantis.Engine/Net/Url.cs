namespace Orvantis.Engine.Net;

public static class Url
{
    /// <summary>
    /// Escapes a value for any part of a URL: RFC 3986 data escaping, where every character other than
    /// the unreserved A–Z a–z 0–9 - . _ ~ is written as UTF-8 bytes in %XX form with upper-case hex
    /// (exactly <see cref="Uri.EscapeDataString(string)"/>). The same rule serves path pieces (the pilot
    /// id, the key) and query values; a space becomes "%20", never "+". Null escapes to "".
    /// </summary>
    public static string Escape(string? value) => string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value);
}
