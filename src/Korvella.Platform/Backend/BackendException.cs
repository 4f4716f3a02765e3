namespace Korvella.Platform.Backend;

/// <summary>The fault of a backend task: the request was refused or could not be made.</summary>
public sealed class BackendException(BackendError error, Exception? inner = null)
    : Exception(error.ToString(), inner)
{
    public BackendError Error { get; } = error;
}
