/*
 * Follows a session from one client to the next: СессияЗапомнить stores it, a later client over
 * the same data folder restores it, launch options override it and SignOut drops it. The tests of
 * stored state open hosts one after another over one temporary folder, disposing the earlier
 * before the next reads it, and delete the folder at the end. The others need no more than launch
 * options.
 */
using Orvantis.Engine.App;
using Xunit;

namespace Orvantis.Client.Tests.Client;

public class SessionTests
{
    /// <summary>
    /// Makes a unique path and creates nothing on disk, so tests running side by side do not meet
    /// in one folder.
    /// </summary>
    private static string Folder() => Path.Combine(Path.GetTempPath(), "orvantis-session-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void StoredSessionIsRestoredAndLaunchOptionsOverrideIt()
    {
        string data = Folder();
        try
        {
            using (var first = new Offline(dataFolder: data))
            {
                first.Client.СессияЗапомнить("11", "ключ-один");
                Assert.True(first.Client.подключён);
            }
            using (var restored = new Offline(dataFolder: data))
            {
                Assert.Equal("11", restored.Client.pid);
                Assert.Equal("ключ-один", restored.Client.sessionKey);
                Assert.True(restored.Client.подключён);
            }
            // The folder still holds pilot 11 and its key, so both values must come from the
            // options; of the two -key options the later one, "b", wins.
            using var overridden = new Offline(["-pid=22", "-key=a", "-key=b"], data);
            Assert.Equal("22", overridden.Client.pid);
            Assert.Equal("b", overridden.Client.sessionKey);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void APlainKeyInPreferencesMovesToTheSecretStore()
    {
        string data = Folder();
        try
        {
            // A bare host with no client in it writes the plain key, so nothing moves the key
            // before the second host starts.
            using (var old = new HeadlessHost(dataFolder: data))
            {
                old.Engine.Prefs.SetString("pid", "5");
                old.Engine.Prefs.SetString("session_key", "старый");
            }
            using (var o = new Offline(dataFolder: data))
            {
                Assert.Equal("старый", o.Client.sessionKey);
                Assert.True(o.Client.подключён);
                Assert.False(o.Host.Engine.Prefs.HasKey("session_key"));
                Assert.Equal("старый", o.Host.Engine.Secrets.Get("session_key"));
            }
            // Read once the host is disposed, to check the file on disk as well as the preferences
            // in memory.
            Assert.DoesNotContain("старый", File.ReadAllText(Path.Combine(data, "prefs.json")));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void OnlyAPidAndAKeyTogetherSignIn()
    {
        using var o = new Offline(["-pid=5"]);
        Assert.False(o.Client.подключён);
    }

    [Fact]
    public void SignOutForgetsTheSession()
    {
        using var o = new Offline(["-pid=5", "-key=k"]);
        // With no server no snapshot would arrive; one is put in by hand so that the null check
        // below proves SignOut cleared it.
        o.Client.срез = new System.Text.Json.Nodes.JsonObject();
        o.Client.SignOut();
        Assert.False(o.Client.подключён);
        Assert.Equal("", o.Client.pid);
        Assert.Null(o.Client.срез);
        Assert.Null(o.Host.Engine.Secrets.Get("session_key"));
    }
}
