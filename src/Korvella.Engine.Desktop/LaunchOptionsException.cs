namespace Korvella.Engine.Desktop;

/// <summary>A command line the app cannot run with; the message says what to fix.</summary>
public sealed class LaunchOptionsException(string message) : Exception(message);
