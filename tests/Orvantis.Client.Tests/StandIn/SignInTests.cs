using Xunit;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class SignInTests(StandInFixture f)
{
    [Fact]
    public async Task Demo_pilot_signs_in_with_a_32_byte_session_key()
    {
        // Spaces round the address and capital letters in it must not matter; the password is sent
        // as it is.
        var a = await f.PostAsync("email/login", new JsonObject { ["email"] = "  " + f.Server.DemoEmail.ToUpperInvariant() + " ", ["password"] = f.Server.DemoPassword });
        Assert.True(StandInFixture.Ok(a), a.ToJsonString());
        Assert.Matches("^[0-9]{6}$", a["pid"]!.GetValue<string>());
        // The key is base64url without padding, which FromBase64String does not take, so the two
        // special characters are swapped back and the padding restored. 32 bytes make 43
        // characters, and (43 + 3) / 4 * 4 = 44 adds one "=".
        string key = a["session_key"]!.GetValue<string>().Replace('-', '+').Replace('_', '/');
        Assert.Equal(32, Convert.FromBase64String(key.PadRight((key.Length + 3) / 4 * 4, '=')).Length);
    }

    /// <summary>
    /// A wrong password and an unknown address share one code, so the answer does not tell which of
    /// the two was wrong. An absent password counts as an empty one.
    /// </summary>
    [Theory]
    [InlineData("{\"email\": \"demo@standin.local\", \"password\": \"не тот\"}", "wrong_password")]
    [InlineData("{\"email\": \"nobody@standin.local\", \"password\": \"secret1\"}", "wrong_password")]
    [InlineData("{\"email\": \"demo@standin.local\", \"password\": \"\"}", "empty")]
    [InlineData("{\"email\": \"demo@standin.local\"}", "empty")]
    public async Task Refused_sign_in_is_http_200_with_why_and_code(string body, string code)
    {
        // The HTTP 200 in the test's name is asserted inside PostAsync.
        var a = await f.PostAsync("email/login", body);
        Assert.False(a["ok"]!.GetValue<bool>());
        Assert.False(string.IsNullOrWhiteSpace(a["why"]!.GetValue<string>()));
        Assert.Equal(code, a["code"]!.GetValue<string>());
        Assert.Null(a["session_key"]);
    }

    [Fact]
    public async Task Password_is_compared_exactly_as_typed()
    {
        // One leading space is enough to be refused, unlike in the address, where spaces are
        // dropped.
        var a = await f.PostAsync("email/login", new JsonObject { ["email"] = f.Server.DemoEmail, ["password"] = " " + f.Server.DemoPassword });
        Assert.False(StandInFixture.Ok(a));
    }

    [Fact]
    public async Task Registration_waits_for_the_letter_link_then_signs_in_with_the_chosen_call_sign()
    {
        string email = $"r{Guid.NewGuid():N}@example.org";
        var reg = await f.PostAsync("email/register", new JsonObject { ["email"] = email, ["password"] = "пароль1", ["name"] = "Сова", ["school"] = "Разломская" });
        Assert.True(StandInFixture.Ok(reg), reg.ToJsonString());
        Assert.Equal(email, reg["email"]!.GetValue<string>());

        // The password is right, so the refusal comes from the unopened link alone.
        var early = await f.PostAsync("email/login", new JsonObject { ["email"] = email, ["password"] = "пароль1" });
        Assert.Equal("email_not_verified", early["code"]!.GetValue<string>());

        string link = Letter(email, "/mail/verify");
        Assert.StartsWith(f.Server.BaseAddress, link);
        Assert.Equal(200, (int)(await f.Http.GetAsync(link)).StatusCode);
        Assert.Equal(404, (int)(await f.Http.GetAsync(link)).StatusCode); // a letter works once

        var a = await f.PostAsync("email/login", new JsonObject { ["email"] = email, ["password"] = "пароль1" });
        Assert.True(StandInFixture.Ok(a), a.ToJsonString());
        Assert.Equal("Сова", a["name"]!.GetValue<string>());
    }

    [Fact]
    public async Task Account_without_call_sign_is_finished_with_a_ticket()
    {
        string email = $"f{Guid.NewGuid():N}@example.org";
        // The empty name is accepted at registration and is what makes the login below ask for
        // one.
        await f.PostAsync("email/register", new JsonObject { ["email"] = email, ["password"] = "секрет7", ["name"] = "", ["school"] = "Террианская" });
        await f.Http.GetAsync(Letter(email, "/mail/verify"));

        var a = await f.PostAsync("email/login", new JsonObject { ["email"] = email, ["password"] = "секрет7" });
        // The login succeeds but hands over a ticket, which email/finish trades for a session once
        // a call sign is chosen.
        Assert.True(StandInFixture.Ok(a));
        Assert.True(a["name_needed"]!.GetValue<bool>());
        Assert.Equal(4, a["schools"]!.AsArray().Count);
        string ticket = a["ticket"]!.GetValue<string>();

        // A refused name does not use up the ticket: the same one works in the next call.
        var taken = await f.PostAsync("email/finish", new JsonObject { ["ticket"] = ticket, ["name"] = "ястреб", ["school"] = "Кордонская" });
        Assert.False(StandInFixture.Ok(taken));
        Assert.Contains("занят", taken["why"]!.GetValue<string>());

        var done = await f.PostAsync("email/finish", new JsonObject { ["ticket"] = ticket, ["name"] = "Пеликан", ["school"] = "Кордонская" });
        Assert.True(StandInFixture.Ok(done), done.ToJsonString());
        Assert.NotNull(done["session_key"]);
        // A different name is sent, so this refusal comes from the spent ticket and not from a
        // name already taken.
        var again = await f.PostAsync("email/finish", new JsonObject { ["ticket"] = ticket, ["name"] = "Пеликан2", ["school"] = "Кордонская" });
        Assert.False(StandInFixture.Ok(again));
    }

    [Fact]
    public async Task Password_reset_link_sets_a_new_password()
    {
        string email = $"p{Guid.NewGuid():N}@example.org";
        await f.PostAsync("email/register", new JsonObject { ["email"] = email, ["password"] = "старый1", ["name"] = "", ["school"] = "Бездненская" });
        await f.Http.GetAsync(Letter(email, "/mail/verify"));

        // The account has to be verified first, so that the logins at the end turn on the password
        // alone.
        Assert.True(StandInFixture.Ok(await f.PostAsync("email/forgot", new JsonObject { ["email"] = email })));
        string link = Letter(email, "/mail/reset");
        Assert.Contains("name=\"password\"", await f.Http.GetStringAsync(link));
        // Letter's pattern requires "?t=" right after the path, so cutting those three characters
        // leaves the token.
        string t = new Uri(link).Query["?t=".Length..];
        var form = new FormUrlEncodedContent([new("t", t), new("password", "новый22")]);
        Assert.Equal(200, (int)(await f.Http.PostAsync(link, form)).StatusCode);

        // Both halves matter: the old password must stop working and the new one must start.
        Assert.False(StandInFixture.Ok(await f.PostAsync("email/login", new JsonObject { ["email"] = email, ["password"] = "старый1" })));
        Assert.True(StandInFixture.Ok(await f.PostAsync("email/login", new JsonObject { ["email"] = email, ["password"] = "новый22" })));
    }

    [Fact]
    public async Task Forgot_answers_the_same_for_unknown_addresses_and_sends_nothing()
    {
        string email = $"x{Guid.NewGuid():N}@example.org";
        Assert.True(StandInFixture.Ok(await f.PostAsync("email/forgot", new JsonObject { ["email"] = email })));
        // The log spans the whole life of the shared server, but the address is random, so finding
        // it there could only come from this request.
        Assert.DoesNotContain(email, f.Log.ToString());
    }

    /// <summary>
    /// Each row breaks one rule and must get that rule's own code. The name is empty in all of
    /// them, which is no ground for refusal.
    /// </summary>
    [Theory]
    [InlineData("не почта", "пароль1", "Кордонская", "bad_email")]
    [InlineData("a@b.ru", "12345", "Кордонская", "short_password")]
    [InlineData("a@b.ru", "пароль1", "", "no_school")]
    [InlineData("demo@standin.local", "пароль1", "Кордонская", "email_taken")]
    public async Task Registration_refusals(string email, string password, string school, string code)
    {
        var a = await f.PostAsync("email/register", new JsonObject { ["email"] = email, ["password"] = password, ["name"] = "", ["school"] = school });
        Assert.False(StandInFixture.Ok(a));
        Assert.Equal(code, a["code"]!.GetValue<string>());
        Assert.False(string.IsNullOrWhiteSpace(a["why"]!.GetValue<string>()));
    }

    [Fact]
    public async Task School_list_names_each_school_with_its_system_and_character()
    {
        using var rs = await f.GetAsync("email/schools?pid=", key: null);
        var a = (JsonObject)JsonNode.Parse(await rs.Content.ReadAsStringAsync())!;
        var names = a["schools"]!.AsArray().Select(s => s!["имя"]!.GetValue<string>()).ToList();
        // The order of the schools is checked as well as their names.
        Assert.Equal(["Террианская", "Кордонская", "Разломская", "Бездненская"], names);
        Assert.All(a["schools"]!.AsArray(), s => { Assert.NotEmpty(s!["система"]!.GetValue<string>()); Assert.NotEmpty(s["нрав"]!.GetValue<string>()); });
    }

    /// <summary>The link of the last "letter" the stand-in printed for the address.</summary>
    private string Letter(string email, string kind)
    {
        // The lazy [^\n]*? keeps the match on the letter's own line, and Escape makes the dots of
        // the address literal. The last match wins, so a newer letter of the same kind replaces an
        // older one. Nothing here waits, so the letter must be in the log by the time the request
        // is answered.
        var m = Regex.Matches(f.Log.ToString(), @"\[письмо для " + Regex.Escape(email) + @"\][^\n]*?(http://\S+" + Regex.Escape(kind) + @"\?t=\S+)");
        Assert.NotEmpty(m);
        return m[^1].Groups[1].Value;
    }
}
