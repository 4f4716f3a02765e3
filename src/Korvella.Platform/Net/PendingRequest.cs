namespace Korvella.Platform.Net;

/// <summary>A request waiting for its answer: its task, and what to do on the loop when it succeeds.</summary>
internal sealed record PendingRequest(TaskCompletionSource Task, Action? OnSuccess);
