namespace Orvantis.Client;

/// <summary>
/// What the self-update needs of the platform's package installer: a check that a downloaded
/// package is this application signed like the installed one, and the hand-over to the installer.
/// Only a phone build downloads packages; a desktop opens the package's address instead.
/// </summary>
public interface IUpdateInstaller
{
    /// <summary>True only when the file is a package named <paramref name="appIdentifier"/> signed with the installed application's certificate.</summary>
    bool Verify(string file, string appIdentifier);

    /// <summary>Hands the package to the system's installer, which asks the player to confirm; throws when any step fails.</summary>
    void Install(string file, string appIdentifier);
}

/// <summary>The desktop has no package installer: nothing passes the check and nothing is installed.</summary>
public sealed class DesktopUpdateInstaller : IUpdateInstaller
{
    public bool Verify(string file, string appIdentifier) => false;

    public void Install(string file, string appIdentifier) =>
        throw new PlatformNotSupportedException("на этой платформе пакет не устанавливается");
}
