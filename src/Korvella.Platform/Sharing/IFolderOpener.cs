namespace Korvella.Platform.Sharing;

/// <summary>Shows a folder in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>False when the folder does not exist or no file manager could be started.</summary>
    bool OpenFolder(string folder);
}
