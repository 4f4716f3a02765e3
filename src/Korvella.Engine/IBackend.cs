using System.Numerics;
using Korvella.Engine.Audio;
using Korvella.Engine.Input;
using Korvella.Engine.Rendering;

namespace Korvella.Engine;

/// <summary>What an app needs from the machine: a window (or none), drawing, sound and input.</summary>
public interface IBackend : IDisposable
{
    IRenderer Renderer { get; }
    IAudioBackend CreateAudio(App app);

    /// <summary>Size of the drawable area in pixels.</summary>
    Vector2 WindowSize { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised (the app counts as paused).</summary>
    bool IsMinimised { get; }

    /// <summary>Whether draw submission is worth doing this frame.</summary>
    bool ShouldDraw { get; }

    /// <summary>
    /// The window may no longer show the last frame as it was drawn (it was resized or came to the front,
    /// or the frame drew a stand-in, such as text from an atlas of a neighbouring size): the next frame is
    /// drawn even when it comes out the same.
    /// </summary>
    bool LastFrameStale => false;

    void PollInput(InputFrame frame);

    void SetFrameRate(int framesPerSecond, int vSyncCount);

    /// <summary>Writes what was last drawn to a PNG file.</summary>
    void CaptureTo(string path);

    void SetClipboard(string text);

    /// <summary>The system clipboard's text; empty when it holds none.</summary>
    string GetClipboard() => "";

    void OpenUrl(string url);
}
