namespace Korvella.Platform.Social;

/// <summary>
/// Where the SDK keeps the sign-in between runs. The desktop app backs it with its secure credential
/// storage; the token is a secret and never belongs in the preferences file.
/// </summary>
public interface ISocialTokenStore
{
    SocialAccessToken? Load();

    void Save(SocialAccessToken token);

    void Clear();
}
