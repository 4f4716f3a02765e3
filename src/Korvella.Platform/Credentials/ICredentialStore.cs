namespace Korvella.Platform.Credentials;

/// <summary>
/// The desktop's secure place for secrets (the e-mail login's address and password): read, write and
/// forget a value by name. Never the preferences file, and nothing here is ever logged.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The stored value, or null when there is none or it cannot be read.</summary>
    string? Get(string name);

    /// <summary>Stores the value; false when the store refused it (the caller logs that, not the value).</summary>
    bool Set(string name, string value);

    void Delete(string name);
}
