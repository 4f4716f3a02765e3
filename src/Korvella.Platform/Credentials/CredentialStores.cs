namespace Korvella.Platform.Credentials;

/// <summary>Picks the user's credential store: the Secret Service when the session offers one, else the encrypted file.</summary>
public static class CredentialStores
{
    /// <param name="stateDir">the app's state folder, where the encrypted file and its key live</param>
    public static ICredentialStore ForUser(string stateDir) =>
        (ICredentialStore?)SecretServiceCredentialStore.TryConnect() ?? new EncryptedFileCredentialStore(stateDir);
}
