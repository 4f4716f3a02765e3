namespace Korvella.Server.Hosting;

/// <summary>
/// Reads posted forms for the pages. No field of theirs takes control characters (line breaks, NUL): a
/// form that holds one was not typed into these pages, and is refused with 400 before any handler sees it.
/// </summary>
public static class FormFields
{
    /// <summary>True when <paramref name="text"/> holds no control character.</summary>
    public static bool IsWellFormed(string? text) => text is null || !text.Any(char.IsControl);

    /// <summary>The request's form; a malformed one throws <see cref="BadHttpRequestException"/> (400).</summary>
    public static async Task<IFormCollection> ReadAsync(HttpRequest request)
    {
        var form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
        foreach (var (name, values) in form)
        {
            if (!IsWellFormed(name) || !values.All(IsWellFormed))
                throw new BadHttpRequestException("A form field holds a control character");
        }
        return form;
    }
}
