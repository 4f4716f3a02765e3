using Korvella.Server.Backend;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Social;

/// <summary>The backend's check of a social access token, answered by the network on the same host.</summary>
public sealed class SocialIdentities(SocialStore store, IOptions<ServerSettings> settings) : ISocialIdentities
{
    public async Task<SocialIdentity?> VerifyAsync(string accessToken, CancellationToken cancellationToken = default)
    {
        var grant = await store.FindTokenAsync(accessToken);
        // A token issued to another application is not a sign-in to Korvella.
        if (grant is null || grant.ClientId != settings.Value.Social.GameClientId)
            return null;
        var user = await store.FindUserAsync(grant.UserId);
        return user is null ? null : new SocialIdentity(user.Id, user.Name, grant.Permissions);
    }
}
