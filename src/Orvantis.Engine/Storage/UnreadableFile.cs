using Orvantis.Engine.App;

namespace Orvantis.Engine.Storage;

/// <summary>A stored file that cannot be read is moved aside for a person to look at, never lost or silently ignored.</summary>
public static class UnreadableFile
{
    /// <summary>
    /// Renames the file to "name.broken-yyyyMMdd-HHmmss" and logs what it was, why and what happens
    /// instead; returns the new path, or null when the file could not be moved (that is logged too).
    /// </summary>
    public static string? SetAside(string path, string what, string reason, string instead)
    {
        string aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warn($"{what} unreadable ({reason}); moved aside to {aside}, {instead}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{what} unreadable ({reason}) and not moved aside ({e.Message}); {instead}");
            return null;
        }
    }
}
