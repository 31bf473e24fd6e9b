namespace Orvantis.Engine.App;

/// <summary>
/// The application log: info and warning lines to standard error and, once a data folder is known,
/// to a file there. Callers must never pass command-line arguments, session keys, passwords or
/// request headers: the log is something a player may attach to a bug report.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    private static readonly AsyncLocal<Action<string>?> Scoped = new();

    /// <summary>Extra listener for tests: every line that is logged, after its level tag.</summary>
    public static event Action<string>? Line;

    /// <summary>
    /// Hands <paramref name="sink"/> the lines logged by this flow of work (and the tasks and steps it
    /// starts) until the returned scope is disposed; lines of other threads' work are not seen, so
    /// tests running side by side can each check what they logged.
    /// </summary>
    public static IDisposable Capture(Action<string> sink)
    {
        var previous = Scoped.Value;
        Scoped.Value = previous + sink;
        return new Scope(previous);
    }

    /// <summary>Whether lines also go to standard error (tests turn this off to keep output clean).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void Info(string message) => Write("info", message);

    public static void Warn(string message) => Write("warn", message);

    /// <summary>Opens (appends to) the log file; called once the data folder is known.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static void Write(string level, string message)
    {
        string line = $"{DateTime.UtcNow:HH:mm:ss.fff} {level} {message}";
        // The stream worker may log too; the lock only guards the writers, never game state.
        lock (Gate)
        {
            if (ToStandardError) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
        string tagged = $"{level} {message}";
        Line?.Invoke(tagged);
        Scoped.Value?.Invoke(tagged);
    }

    private sealed class Scope(Action<string>? previous) : IDisposable
    {
        public void Dispose() => Scoped.Value = previous;
    }
}
