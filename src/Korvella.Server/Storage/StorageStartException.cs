namespace Korvella.Server.Storage;

/// <summary>The storage cannot be used, so the server does not start; the message says why, for the operator.</summary>
public sealed class StorageStartException(string message, Exception? inner = null) : Exception(message, inner);
