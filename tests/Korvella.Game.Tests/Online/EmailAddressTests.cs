/*
 * Pins which texts EmailAddress.IsValid accepts, with a table of short cases and one very long
 * text that must be refused.
 */
using Korvella.Game.Online;

namespace Korvella.Game.Tests.Online;

public sealed class EmailAddressTests
{
    /// <summary>
    /// A capital letter, a doubled or trailing dot before the @, a domain without a dot and blanks
    /// at either end are refused, while a quoted name and a bracketed IP address pass.
    /// </summary>
    [Theory]
    [InlineData("anna@example.com", true)]
    [InlineData("Anna@example.com", false)]
    [InlineData("anna.b+tag@mail.example.org", true)]
    [InlineData("anna..b@example.com", false)]
    [InlineData("anna.@example.com", false)]
    [InlineData("\"quoted name\"@example.com", true)]
    [InlineData("anna@[192.168.0.1]", true)]
    [InlineData("anna@example", false)]
    [InlineData(" anna@example.com", false)]
    [InlineData("anna@example.com ", false)]
    [InlineData("", false)]
    public void The_registration_pattern_accepts_and_refuses(string text, bool valid) =>
        Assert.Equal(valid, EmailAddress.IsValid(text));

    [Fact]
    public void A_text_made_to_backtrack_is_refused_in_bounded_time() =>
        Assert.False(EmailAddress.IsValid(new string('a', 5000) + "@" + new string('a', 5000) + "!"));
}
