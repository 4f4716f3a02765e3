using System.Numerics;
using Korvella.Engine.Rendering;
using Raylib_cs;
using Color = Korvella.Engine.Rendering.Color;

namespace Korvella.Engine.Desktop.Rendering;

/// <summary>
/// A frame is recorded as it is submitted and drawn at its end. The calls at its start that came out
/// the same as the frame before (the backdrop, the board, the pawns at rest …) are kept as one opaque
/// picture of the whole window, the still picture: the next frame that starts with the same calls lays
/// that picture down in place of the clear and draws only the calls after them. On a software renderer
/// the still part costs one copy of the window instead of every layer and shape blended in turn.
/// </summary>
internal sealed partial class RaylibRenderer
{
    /// <summary>Frames the still part must stay longer than the picture before the picture is made again, longer.</summary>
    private const int GrowAfterFrames = 30;

    /// <summary>A still part covering less than this share of the window is drawn call by call.</summary>
    private const float WorthShare = 0.5f;

    private List<FrameCall> _calls = [];
    private List<FrameCall> _previousCalls = [];
    private LayerPicture? _still;
    private StillKey _stillKey;
    private int _stillCalls;
    private int _streakFrames;
    private int _streakSame = int.MaxValue;

    /// <summary>Calls are being recorded (between the frame's begin and end), not drawn.</summary>
    private bool Recording { get; set; }

    /// <summary>How many times the still picture was made (for tests).</summary>
    public int StillRedraws { get; private set; }

    /// <summary>How many of the last frame's calls came from the still picture (for tests and the benchmark).</summary>
    public int StillCalls { get; private set; }

    private void BeginRecording()
    {
        (_previousCalls, _calls) = (_calls, _previousCalls);
        _calls.Clear();
        Recording = true;
    }

    private void Record(in DrawCommand command) => _calls.Add(new FrameCall(command, null, 0));

    private void RecordLayer(DrawLayer layer) =>
        _calls.Add(new FrameCall(default, layer, layer.Version));

    /// <summary>Draws the recorded frame: the still picture or the clear colour, then the calls after it.</summary>
    private void PlayFrame()
    {
        Recording = false;
        var calls = _calls;
        if (KeepDrawing)
        {
            // Pictures of changed layers first: a picture cannot be drawn while another is being drawn into.
            foreach (var call in calls)
            {
                if (call.Layer != null)
                    Refresh(call.Layer);
            }
        }

        var still = ChooseStill();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (still > 0)
        {
            // Opaque: the picture replaces what is under it, so the window's pixels are not read back.
            Rlgl.DisableColorBlend();
            var width = _still!.Area.Width;
            var height = _still.Area.Height;
            Raylib.DrawTexturePro(_still.Target.Texture, new Rectangle(0, 0, width, -height),
                new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            Raylib.ClearBackground(ToRaylib(_clear));
        }

        _clips.Clear();
        _clips.Add(_canvas);
        // The clips the still calls left open still hold for the calls after them.
        for (var i = 0; i < still; i++)
        {
            var c = calls[i].Command;
            if (calls[i].Layer != null)
                continue;
            if (c.Kind == DrawCommandKind.PushClip)
                PushClipNow(c.Transform, c.Size, scissor: false);
            else if (c.Kind == DrawCommandKind.PopClip)
                PopClipNow(scissor: false);
        }

        Scissor(_clips[^1]);
        for (var i = still; i < calls.Count; i++)
            Play(calls[i]);
        StillCalls = still;
    }

    private void Play(in FrameCall call)
    {
        if (call.Layer != null)
        {
            DrawLayerNow(call.Layer);
            return;
        }

        var c = call.Command;
        switch (c.Kind)
        {
            case DrawCommandKind.Shape:
                DrawShapeNow(c.Transform, c.Size, c.Style);
                break;
            case DrawCommandKind.Texture:
                DrawTextureNow(c.Transform, c.Size, c.Texture!, c.Style.Color, c.Mask);
                break;
            case DrawCommandKind.Text:
                DrawTextNow(c.Transform, c.Text!, c.Size.X, c.Weight, c.Style.Color);
                break;
            case DrawCommandKind.PushClip:
                PushClipNow(c.Transform, c.Size, scissor: true);
                break;
            case DrawCommandKind.PopClip:
                PopClipNow(scissor: true);
                break;
        }
    }

    /// <summary>
    /// How many of this frame's first calls the still picture stands for, making the picture anew when
    /// the one kept no longer fits (the window changed, or one of its calls did) or when a longer run
    /// of calls has stayed the same for a while; 0 when the frame is drawn call by call.
    /// </summary>
    private int ChooseStill()
    {
        var calls = _calls;
        var same = 0;
        var count = Math.Min(calls.Count, _previousCalls.Count);
        while (same < count && calls[same].Equals(_previousCalls[same]))
            same++;
        if (!KeepDrawing)
        {
            _stillCalls = 0;
            return 0;
        }

        var key = new StillKey(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), _canvas, _clear);
        var kept = _still != null && _stillCalls > 0 && _stillKey == key && _stillCalls <= same;
        _streakFrames++;
        _streakSame = Math.Min(_streakSame, same);
        var wanted = 0;
        if (!kept)
        {
            _stillCalls = 0;
            wanted = same;
        }
        else if (_streakFrames >= GrowAfterFrames && _streakSame > _stillCalls)
        {
            wanted = _streakSame;
        }

        if (wanted > 0 && wanted != _stillCalls && Worth(wanted, key))
            MakeStill(wanted, key);
        if (_streakFrames >= GrowAfterFrames || wanted > 0)
        {
            _streakFrames = 0;
            _streakSame = int.MaxValue;
        }

        return _stillCalls;
    }

    /// <summary>Whether the first calls cover enough of the window to be worth a picture of it.</summary>
    private bool Worth(int calls, StillKey key)
    {
        var area = 0.0;
        for (var i = 0; i < calls; i++)
        {
            var call = _calls[i];
            if (call.Layer != null)
            {
                if (Kept(call.Layer) is { } picture)
                    area += picture.Area.Width * (double)picture.Area.Height;
                continue;
            }

            var c = call.Command;
            if (c.Kind is DrawCommandKind.Shape or DrawCommandKind.Texture)
                area += MathF.Abs(c.Transform.M11 * c.Transform.M22 - c.Transform.M12 * c.Transform.M21)
                        * c.Size.X * c.Size.Y;
        }

        return area >= WorthShare * key.Width * (double)key.Height;
    }

    private void MakeStill(int calls, StillKey key)
    {
        if (_still == null || _stillKey.Width != key.Width || _stillKey.Height != key.Height)
        {
            ReleaseStill();
            var area = new PixelRect(0, 0, key.Width, key.Height);
            _still = new LayerPicture(ColourTarget.Load(key.Width, key.Height), area, _releasedTargets);
        }

        StillRedraws++;
        _stillKey = key;
        _stillCalls = calls;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_still.Target);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRaylib(_clear));
        _target = _still;
        _clips.Clear();
        _clips.Add(_canvas);
        Scissor(_canvas);
        try
        {
            for (var i = 0; i < calls; i++)
                Play(_calls[i]);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Raylib.EndTextureMode();
            _target = null;
            // Back on the window: raylib's screen scale is left out, as at the start of the frame.
            Rlgl.LoadIdentity();
            Rlgl.DisableBackfaceCulling();
        }
    }

    private void ReleaseStill()
    {
        if (_still == null)
            return;
        GC.SuppressFinalize(_still);
        Raylib.UnloadRenderTexture(_still.Target);
        _still = null;
        _stillCalls = 0;
    }

    /// <summary>One recorded call: a drawing command, or a layer with the version of its drawing.</summary>
    private readonly record struct FrameCall(DrawCommand Command, DrawLayer? Layer, int LayerVersion);

    /// <summary>What the still picture was drawn for besides its calls.</summary>
    private readonly record struct StillKey(int Width, int Height, PixelRect Canvas, Color Clear);
}
