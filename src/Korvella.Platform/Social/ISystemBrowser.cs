namespace Korvella.Platform.Social;

/// <summary>Opens an address in the system browser; the desktop app supplies it.</summary>
public interface ISystemBrowser
{
    /// <summary>False when no browser could be started.</summary>
    bool Open(Uri address);
}
