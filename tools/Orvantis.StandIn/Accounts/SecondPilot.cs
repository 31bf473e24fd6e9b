namespace Orvantis.StandIn.Accounts;

/// <summary>
/// Another pilot of the sample world, docked at the sample station from the start, so that a trade
/// has someone on the other side. It signs in only through the test control, never by password.
/// </summary>
public static class SecondPilot
{
    public const string Email = "second@standin.local", Name = "Сапсан", School = "Террианская";

    public static Account Ensure(AccountStore store)
    {
        var a = store.Find(Email);
        if (a is null)
        {
            a = store.Create(Email, Passwords.NewPassword(), verified: true);
            store.MakePilot(a, Name, School);
        }
        return a;
    }
}
