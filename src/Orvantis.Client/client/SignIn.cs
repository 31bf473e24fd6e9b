namespace Orvantis.Client;

// The sign-in and registration window.
public partial class Клиент
{
    public void SignInScreen(bool show) { }
}
