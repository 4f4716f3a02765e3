using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Korvella.Server.Tests.Hosting;

/// <summary>Raw JSON calls on the backend API, for tests that look at statuses and error codes.</summary>
public sealed class Api(HttpClient http, string defaultTitleId = "4B7E")
{
    public string? Ticket { get; set; }

    public string? PlayFabId { get; private set; }

    public async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(string path, object body,
        string? titleId = null, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "backend/" + path)
        {
            // Property names as written: profile keys such as "Coins" must not be camel-cased.
            Content = JsonContent.Create(body, options: JsonSerializerOptions.Default),
        };
        request.Headers.Add("X-Korvella-Title", titleId ?? TitleId);
        if ((ticket ?? Ticket) is { } t)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", t);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return (response.StatusCode, json);
    }

    /// <summary>A GET of the backend API (the reads that take their arguments in the path and query).</summary>
    public async Task<(HttpStatusCode Status, JsonElement Body)> GetAsync(string pathAndQuery, string? titleId = null,
        string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "backend/" + pathAndQuery);
        request.Headers.Add("X-Korvella-Title", titleId ?? TitleId);
        if ((ticket ?? Ticket) is { } t)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", t);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return (response.StatusCode, json);
    }

    public string TitleId { get; } = defaultTitleId;

    /// <summary>A GET of the backend API with the title id and the ticket.</summary>
    public async Task<(HttpStatusCode Status, JsonElement Body)> GetAsync(string pathAndQuery)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "backend/" + pathAndQuery);
        request.Headers.Add("X-Korvella-Title", TitleId);
        if (Ticket is { } t)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", t);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return (response.StatusCode, json);
    }

    /// <summary>Posts and expects success; returns the body.</summary>
    public async Task<JsonElement> OkAsync(string path, object body)
    {
        var (status, json) = await PostAsync(path, body);
        Assert.True(status == HttpStatusCode.OK, $"{path}: {(int)status} {json}");
        return json;
    }

    /// <summary>Posts and expects a refusal; returns its code.</summary>
    public async Task<string> CodeAsync(string path, object body, HttpStatusCode? status = null)
    {
        var (actual, json) = await PostAsync(path, body);
        Assert.NotEqual(HttpStatusCode.OK, actual);
        if (status is not null)
            Assert.Equal(status, actual);
        return json.GetProperty("code").GetString()!;
    }

    /// <summary>Logs in as a new guest and keeps the ticket.</summary>
    public async Task<string> GuestAsync(string? customId = null)
    {
        var reply = await OkAsync("login/custom-id",
            new { customId = customId ?? Guid.NewGuid().ToString(), createAccount = true });
        Ticket = reply.GetProperty("sessionTicket").GetString();
        PlayFabId = reply.GetProperty("playFabId").GetString();
        return PlayFabId!;
    }

    /// <summary>Registers a new e-mail account and keeps its ticket.</summary>
    public async Task<string> RegisterAsync(string email, string password = "secret1")
    {
        var reply = await OkAsync("register", new { email, password });
        Ticket = reply.GetProperty("sessionTicket").GetString();
        PlayFabId = reply.GetProperty("playFabId").GetString();
        return PlayFabId!;
    }
}
