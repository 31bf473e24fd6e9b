/*
 * Checks how Клиент.СерверИз chooses the server address from a variable's value and the
 * settings.json of a folder. xUnit builds a new instance for each case, so every case starts with
 * an empty temporary folder, which Dispose deletes.
 */
using Xunit;

namespace Orvantis.Client.Tests.Client;

public sealed class SettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orvantis-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Its name hides System.IO.File inside this class, which is why the calls to that type are
    /// written out in full.
    /// </summary>
    private string File(string text)
    {
        string path = Path.Combine(_folder, "settings.json");
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Surrounding spaces and the final slash are cut from either source. An empty variable counts
    /// as unset, and a file without "server" is treated like no file.
    /// </summary>
    [Theory]
    [InlineData(null, """{"server": "http://game.example:8896/game/"}""", "http://game.example:8896/game")]
    [InlineData(" http://env.example/game/ ", """{"server": "http://game.example:8896/game"}""", "http://env.example/game")]
    [InlineData(null, """{"other": 1}""", Клиент.СЕРВЕР_ПО_УМОЛЧАНИЮ)]
    [InlineData("", null, Клиент.СЕРВЕР_ПО_УМОЛЧАНИЮ)]
    public void TheVariableWinsThenTheFileThenTheStandInsAddress(string? variable, string? file, string expected)
    {
        if (file != null) File(file);
        Assert.Equal(expected, Клиент.СерверИз(variable, _folder));
    }

    /// <summary>
    /// One row is cut-off JSON, the other is valid JSON whose root is an array and not an object;
    /// both are handled alike.
    /// </summary>
    [Theory]
    [InlineData("{\"server\": ")]
    [InlineData("[\"http://game.example/game\"]")]
    public void AnUnreadableFileIsSetAsideAndTheDefaultIsUsed(string junk)
    {
        string path = File(junk);
        Assert.Equal(Клиент.СЕРВЕР_ПО_УМОЛЧАНИЮ, Клиент.СерверИз(null, _folder));
        Assert.False(System.IO.File.Exists(path));
        // Exactly one renamed file must exist, and it must hold the old text unchanged, so a
        // player's broken settings can still be recovered.
        string aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.broken-*"));
        Assert.Equal(junk, System.IO.File.ReadAllText(aside));
    }
}
