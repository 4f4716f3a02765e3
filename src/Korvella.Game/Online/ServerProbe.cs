namespace Korvella.Game.Online;

/// <summary>Asks an address whether a Korvella server answers there, before the player's choice is kept.</summary>
public static class ServerProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(4);

    /// <summary>Null when the server's health page answers; otherwise what went wrong, for the player.</summary>
    public static async Task<string?> CheckAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = Timeout };
        var shown = ServerAddress.Shown(address);
        try
        {
            using var response = await http.GetAsync("health").ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? null
                : $"{shown} answers, but not as a Korvella server ({(int)response.StatusCode}).";
        }
        catch (HttpRequestException)
        {
            return $"No Korvella server answers at {shown}.";
        }
        catch (TaskCanceledException)
        {
            return $"{shown} did not answer in time.";
        }
    }
}
