namespace Orvantis.Client;

// The session: the pilot id and the session key, restored at start, overridden by launch
// options, forgotten at sign-out. The key itself lives in the secret store, never in preferences.
public partial class Клиент
{
    public const string PREF_PID = "pid";
    public const string PREF_SESSION_KEY = "session_key";
    public const string SECRET_SESSION_KEY = "session_key";

    public bool подключён;
    public string pid = "";
    public string sessionKey = "";

    /// <summary>The stored session, then the launch options "-pid=" and "-key=" (the last of each wins).</summary>
    private void СессияВосстановить()
    {
        var prefs = Host.Prefs;
        pid = prefs.GetString(PREF_PID, "");
        sessionKey = Host.Secrets.Get(SECRET_SESSION_KEY) ?? "";
        if (prefs.HasKey(PREF_SESSION_KEY))
        {
            // An older client kept the key in plain preferences: move it once into the secret store.
            string legacy = prefs.GetString(PREF_SESSION_KEY, "");
            if (legacy.Length > 0)
            {
                if (sessionKey.Length == 0) sessionKey = legacy;
                Host.Secrets.Set(SECRET_SESSION_KEY, sessionKey);
            }
            prefs.DeleteKey(PREF_SESSION_KEY);
        }
        if (pid.Length > 0 && sessionKey.Length > 0) подключён = true;

        foreach (string a in Host.App.Args.Skip(1))
        {
            if (a.StartsWith("-pid=", StringComparison.Ordinal)) pid = a[5..];
            else if (a.StartsWith("-key=", StringComparison.Ordinal)) sessionKey = a[5..];
        }
        if (pid.Length > 0 && sessionKey.Length > 0) подключён = true;
    }

    /// <summary>Stores a new session (after sign-in) and counts the player as signed in.</summary>
    public void СессияЗапомнить(string newPid, string newKey)
    {
        pid = newPid;
        sessionKey = newKey;
        Host.Prefs.SetString(PREF_PID, newPid);
        Host.Secrets.Set(SECRET_SESSION_KEY, newKey);
        подключён = newPid.Length > 0 && newKey.Length > 0;
    }

    /// <summary>Forgets the session and puts the signed-in pilot's windows away.</summary>
    public void SignOut()
    {
        Host.Prefs.DeleteKey(PREF_PID);
        Host.Secrets.Delete(SECRET_SESSION_KEY);
        StreamClose();
        pid = "";
        sessionKey = "";
        подключён = false;
        срез = null;
        мойУч = null;
        UiSessionPutAway();
    }
}
