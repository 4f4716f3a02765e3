/*
 * Checks which strings DesktopBackend.IsWebAddress accepts as openable. Only absolute http and
 * https addresses with a host pass, whatever the case of the scheme; other schemes, relative
 * paths, an empty string and an address with a line break inside are refused.
 */
namespace Korvella.Engine.Desktop.Tests;

public sealed class WebAddressTests
{
    [Theory]
    [InlineData("https://korvella.example/help", true)]
    [InlineData("http://127.0.0.1:5000/social/login?next=/", true)]
    [InlineData("HTTPS://Example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/\nrm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, DesktopBackend.IsWebAddress(url, out _));
    }
}
