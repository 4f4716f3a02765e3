/*
 * Checks how the command line names a server: LaunchOptions.Parse takes the arguments, and
 * ServerUrl() gives the flag's value as a Uri, or null when the flag is absent.
 */
namespace Korvella.Engine.Desktop.Tests;

public sealed class ServerFlagTests
{
    [Theory]
    [InlineData("--server", "http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("--server=https://play.example.org/korvella/", null, "https://play.example.org/korvella/")]
    public void The_server_flag_takes_an_http_address(string flag, string? value, string expected)
    {
        // A null value marks the form that carries its address after an equals sign, which must
        // reach the parser as one argument.
        var options = LaunchOptions.Parse(value == null ? [flag] : [flag, value]);

        Assert.Equal(new Uri(expected), options.ServerUrl());
    }

    [Fact]
    public void Without_the_flag_there_is_no_server_address_and_the_app_hosts_its_own()
    {
        Assert.Null(LaunchOptions.Parse([]).ServerUrl());
    }

    [Theory]
    [InlineData("localhost:5080")]
    [InlineData("ftp://example.org")]
    [InlineData("not an address")]
    [InlineData("http://")]
    [InlineData("https://exa mple.org")]
    public void A_server_that_is_no_http_address_is_a_bad_command_line(string value)
    {
        // Both calls sit in the lambda, so the test holds whichever of them throws.
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--server", value]).ServerUrl());

        Assert.Contains("--server", e.Message);
    }

    [Fact]
    public void The_server_flag_given_twice_is_refused()
    {
        // Only Parse runs here, so the repeat has to be refused while parsing.
        Assert.Throws<LaunchOptionsException>(() =>
            LaunchOptions.Parse(["--server", "http://a.example", "--server", "http://b.example"]));
    }
}
