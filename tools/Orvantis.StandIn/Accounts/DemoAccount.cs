namespace Orvantis.StandIn.Accounts;

/// <summary>The ready-made pilot of a fresh data folder. Its password is random, made once and kept in a file only its user may read.</summary>
public static class DemoAccount
{
    public const string Email = "demo@standin.local";
    public const string FileName = "demo-account.txt";

    /// <summary>Makes the account at the first start and tells the log about it; later starts only say where the password is.</summary>
    public static (string email, string password) Ensure(AccountStore store, string folder, Action<string> say)
    {
        string file = Path.Combine(folder, FileName);
        var account = store.Find(Email);
        if (account is not null && File.Exists(file))
        {
            string? kept = ReadPassword(file);
            if (kept is not null && store.CheckPassword(account, kept))
            {
                say($"демо-вход: {Email} (пароль — в файле {file})");
                return (Email, kept);
            }
        }
        string password = Passwords.NewPassword();
        WritePrivate(file, $"почта: {Email}\nпароль: {password}\n");
        if (account is null)
        {
            account = store.Create(Email, password, verified: true);
            store.MakePilot(account, "Ястреб", "Кордонская");
        }
        else store.SetPassword(account, password);
        say($"демо-вход: почта {Email}, пароль {password}");
        say($"  (пароль показан один раз и сохранён в {file}, файл читаете только вы)");
        return (Email, password);
    }

    private static string? ReadPassword(string file)
    {
        foreach (string line in File.ReadAllLines(file))
            if (line.StartsWith("пароль: ", StringComparison.Ordinal)) return line["пароль: ".Length..].Trim();
        return null;
    }

    private static void WritePrivate(string file, string text)
    {
        if (OperatingSystem.IsWindows()) { File.WriteAllText(file, text); return; }
        if (File.Exists(file)) File.Delete(file);
        using var fs = new FileStream(file, new FileStreamOptions
        {
            Mode = FileMode.CreateNew, Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
        using var w = new StreamWriter(fs);
        w.Write(text);
    }
}
