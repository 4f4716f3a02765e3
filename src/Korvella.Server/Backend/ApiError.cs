namespace Korvella.Server.Backend;

/// <summary>A refusal: an HTTP status, a machine code and a message a client can show to a player.</summary>
public sealed record ApiError(int Status, string Code, string Message)
{
    public IResult ToResult() => Results.Json(new { code = Code, message = Message }, statusCode: Status);
}
