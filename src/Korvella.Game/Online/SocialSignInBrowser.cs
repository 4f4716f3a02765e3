using Korvella.Engine;
using Korvella.Platform.Social;

namespace Korvella.Game.Online;

/// <summary>The system browser of the social sign-in: the app's own way of opening a web address.</summary>
internal sealed class SocialSignInBrowser(App app) : ISystemBrowser
{
    public bool Open(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            return false;
        // The sign-in starts on the main loop; a call from elsewhere waits for the next frame.
        if (App.Current == app)
            app.OpenUrl(address.AbsoluteUri);
        else
            app.Post(() => app.OpenUrl(address.AbsoluteUri));
        return true;
    }
}
