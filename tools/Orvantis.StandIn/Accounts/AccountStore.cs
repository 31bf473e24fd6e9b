/*
 * Holds accounts, sign-in sessions and expiring tokens in memory, and rewrites accounts.json
 * whenever one of the store's methods changes an account. One lock, _gate, guards the collections;
 * it is re-entrant, so SetPassword and DropPilot can call EndSessions while holding it. Passwords
 * are hashed before the lock is taken, which keeps that work from blocking other callers. Tokens
 * and links store an e-mail rather than an Account, so the account is looked up on use, and a
 * token issued before an address change finds nothing under the old one.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Orvantis.StandIn.Accounts;

/// <summary>One account: an e-mail, a salted password hash and, once finished, its pilot.</summary>
public sealed class Account
{
    /// <summary>
    /// Must be in the form Normal returns, because lookups compare it exactly. The property names
    /// here are also the JSON names in the saved file, so renaming one loses its stored values on
    /// load.
    /// </summary>
    public string Email { get; set; } = "";
    public string Salt { get; set; } = "";
    public string Hash { get; set; } = "";
    /// <summary>
    /// Stored with the hash, so a password can still be checked after Passwords.Iterations changes.
    /// </summary>
    public int Iterations { get; set; }
    public bool Verified { get; set; }
    /// <summary>
    /// Empty until MakePilot runs, and this alone marks an account without a pilot; Name and School
    /// may be filled earlier.
    /// </summary>
    public string Pid { get; set; } = "";
    public string Name { get; set; } = "";
    public string School { get; set; } = "";
}

/// <summary>Accounts (kept in the data folder), sessions and the one-use tokens of letters and tickets (kept in memory).</summary>
public sealed class AccountStore
{
    private sealed record Token(string Email, DateTime Until);

    private readonly object _gate = new();
    private readonly string _file;
    private readonly List<Account> _accounts;
    private readonly Dictionary<string, string> _sessions = new(StringComparer.Ordinal); // key → pid
    private readonly Dictionary<string, Token> _verify = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Token> _reset = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Token> _tickets = new(StringComparer.Ordinal);

    /// <summary>
    /// A missing file, or one holding JSON null, gives an empty store; malformed JSON throws. The
    /// folder is not created here and must exist by the first Save.
    /// </summary>
    public AccountStore(string folder)
    {
        _file = Path.Combine(folder, "accounts.json");
        _accounts = File.Exists(_file)
            ? JsonSerializer.Deserialize<List<Account>>(File.ReadAllText(_file)) ?? new()
            : new();
    }

    /// <summary>
    /// Null becomes an empty string, and the invariant culture keeps the result the same on every
    /// machine.
    /// </summary>
    public static string Normal(string? email) => (email ?? "").Trim().ToLowerInvariant();

    /// <summary>
    /// Returns the live object, not a copy: a property set directly on it is not written to disk
    /// until some later Save.
    /// </summary>
    public Account? Find(string? email)
    {
        string e = Normal(email);
        lock (_gate) return _accounts.FirstOrDefault(a => a.Email == e);
    }

    public Account? ByPid(string? pid)
    {
        // Accounts without a pilot have an empty Pid, so without this check an empty id would
        // match the first of them.
        if (string.IsNullOrEmpty(pid)) return null;
        lock (_gate) return _accounts.FirstOrDefault(a => a.Pid == pid);
    }

    public IReadOnlyList<Account> Pilots()
    {
        // ToList copies the list under the lock, so callers can enumerate it while accounts are
        // added; the Account objects are still shared.
        lock (_gate) return _accounts.Where(a => a.Pid != "").ToList();
    }

    /// <summary>
    /// Ignores case and also counts names waiting on accounts that have no pilot yet.
    /// </summary>
    public bool NameTaken(string name)
    {
        lock (_gate) return _accounts.Any(a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A new account; the call sign and school chosen at registration wait here until the address is confirmed.</summary>
    public Account Create(string email, string password, bool verified, string name = "", string school = "")
    {
        var (salt, hash) = Passwords.Hash(password);
        var a = new Account
        {
            Email = Normal(email), Salt = salt, Hash = hash, Iterations = Passwords.Iterations, Verified = verified,
            Name = name, School = school,
        };
        lock (_gate) { _accounts.Add(a); Save(); }
        return a;
    }

    public bool CheckPassword(Account a, string password) => Passwords.Check(password, a.Salt, a.Hash, a.Iterations);

    public void SetPassword(Account a, string password)
    {
        var (salt, hash) = Passwords.Hash(password);
        lock (_gate)
        {
            // These three belong together: a hash checks only with the salt and iteration count it
            // was made with.
            a.Salt = salt; a.Hash = hash; a.Iterations = Passwords.Iterations;
            if (a.Pid != "") EndSessions(a.Pid);
            Save();
        }
    }

    /// <summary>Gives the account its pilot: a fresh pilot id, the call sign and the school.</summary>
    public void MakePilot(Account a, string name, string school)
    {
        lock (_gate)
        {
            string pid;
            // The upper bound is exclusive, so ids run from 100000 to 999999, six digits with no
            // leading zero. Drawing and assigning under one lock keeps a free id free until it is
            // taken.
            do pid = RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            while (_accounts.Any(x => x.Pid == pid));
            a.Pid = pid; a.Name = name; a.School = school;
            Save();
        }
    }

    /// <summary>Deletes the account's pilot and ends its sessions; the next sign-in asks for a new callsign and school.</summary>
    public void DropPilot(Account a)
    {
        lock (_gate)
        {
            // Must come before Pid is cleared, since sessions are found by pilot id.
            if (a.Pid != "") EndSessions(a.Pid);
            a.Pid = ""; a.Name = ""; a.School = "";
            Save();
        }
    }

    public void MarkVerified(Account a)
    {
        lock (_gate) { a.Verified = true; Save(); }
    }

    /// <summary>
    /// Earlier sessions of the pilot stay open. A session has no expiry; it lasts until EndSessions
    /// or the end of the process.
    /// </summary>
    public string OpenSession(string pid)
    {
        string key = Passwords.NewKey();
        lock (_gate) _sessions[key] = pid;
        return key;
    }

    /// <summary>True only when the key is a live session of exactly this pilot.</summary>
    public bool SessionMatches(string? key, string? pid)
    {
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(pid)) return false;
        lock (_gate) return _sessions.TryGetValue(key, out string? owner) && owner == pid;
    }

    /// <summary>The pilot of a live session key, or null.</summary>
    public string? SessionPid(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        lock (_gate) return _sessions.TryGetValue(key, out string? owner) ? owner : null;
    }

    public int EndSessions(string pid)
    {
        lock (_gate)
        {
            // The keys are collected first so the dictionary is not changed while it is being
            // enumerated.
            var keys = _sessions.Where(kv => kv.Value == pid).Select(kv => kv.Key).ToList();
            foreach (var k in keys) _sessions.Remove(k);
            return keys.Count;
        }
    }

    /// <summary>
    /// Carries the new password already hashed, so the plain text is not kept while the link waits.
    /// </summary>
    private sealed record Link(string Email, string NewEmail, string Salt, string Hash, DateTime Until);

    private readonly Dictionary<string, Link> _links = new(StringComparer.Ordinal);

    /// <summary>A one-use token that, opened within a day, moves the account's sign-in to the new address and password.</summary>
    public string IssueLink(Account a, string newEmail, string password)
    {
        var (salt, hash) = Passwords.Hash(password);
        string t = Passwords.NewKey();
        lock (_gate) _links[t] = new Link(a.Email, Normal(newEmail), salt, hash, DateTime.UtcNow.AddDays(1));
        return t;
    }

    /// <summary>Applies a link token; the linked account, or null when the token is unknown, spent or stale, or the address was taken meanwhile.</summary>
    public Account? UseLink(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (_gate)
        {
            // Remove comes first, so the token is spent even when it turns out stale or the
            // address is taken.
            if (!_links.Remove(token, out var l) || l.Until < DateTime.UtcNow) return null;
            // Checked on use because another account may have taken the address since the link was
            // issued.
            if (_accounts.Any(x => x.Email == l.NewEmail)) return null;
            var a = _accounts.FirstOrDefault(x => x.Email == l.Email);
            if (a is null) return null;
            (a.Email, a.Salt, a.Hash, a.Iterations, a.Verified) = (l.NewEmail, l.Salt, l.Hash, Passwords.Iterations, true);
            Save();
            return a;
        }
    }

    public string IssueVerify(Account a) => Issue(_verify, a, TimeSpan.FromDays(1));
    public string IssueReset(Account a) => Issue(_reset, a, TimeSpan.FromHours(1));
    /// <summary>
    /// A ticket is peeked at as often as needed within its hour and ends with DropTicket, while
    /// verify and reset tokens are spent by their Use methods.
    /// </summary>
    public string IssueTicket(Account a) => Issue(_tickets, a, TimeSpan.FromHours(1));

    public Account? UseVerify(string? token) => Use(_verify, token, keep: false);
    public Account? UseReset(string? token) => Use(_reset, token, keep: false);
    public Account? PeekReset(string? token) => Use(_reset, token, keep: true);
    public Account? PeekTicket(string? token) => Use(_tickets, token, keep: true);
    public void DropTicket(string token) { lock (_gate) _tickets.Remove(token); }

    /// <summary>
    /// Does not cancel earlier tokens, so several for one account can be valid at once.
    /// </summary>
    private string Issue(Dictionary<string, Token> into, Account a, TimeSpan life)
    {
        string t = Passwords.NewKey();
        lock (_gate) into[t] = new Token(a.Email, DateTime.UtcNow + life);
        return t;
    }

    private Account? Use(Dictionary<string, Token> from, string? token, bool keep)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (_gate)
        {
            if (!from.TryGetValue(token, out var t)) return null;
            // keep protects only a live token: peeking at a reset token after 61 minutes removes
            // it and returns null.
            if (!keep || t.Until < DateTime.UtcNow) from.Remove(token);
            if (t.Until < DateTime.UtcNow) return null;
            return _accounts.FirstOrDefault(a => a.Email == t.Email);
        }
    }

    /// <summary>
    /// Call only while holding _gate, as all writers share one .tmp name. Writing there first and
    /// then moving it means a failed write leaves the previous accounts.json in place.
    /// </summary>
    private void Save()
    {
        string tmp = _file + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(_accounts, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, _file, overwrite: true);
    }
}
