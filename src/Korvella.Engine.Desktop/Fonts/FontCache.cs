using Korvella.Engine.Rendering;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Fonts;

/// <summary>
/// The bundled typeface in its three weights, and glyph atlases rasterised at the pixel sizes text
/// is drawn at. Metrics come from the font files, so measuring works before (and without) a window.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>New atlases per frame once a weight has one: a text that grows smoothly borrows a neighbour.</summary>
    private const int LoadsPerFrame = 2;

    private const int MaxAtlases = 40;

    /// <summary>Atlases made ahead of the first frame, at most.</summary>
    private const int MaxPrepared = 8;

    /// <summary>Frames after which atlases made ahead and never asked for are let go.</summary>
    private const int PreparedFrames = 60;

    /// <summary>GPU memory the atlases may hold before the least recently used ones go.</summary>
    private const long MaxAtlasBytes = 96L * 1024 * 1024;

    private readonly Dictionary<FontWeight, FontFace> _faces = [];
    private readonly Dictionary<(FontWeight, int), FontAtlas> _atlases = [];
    private readonly Dictionary<(FontWeight, int), GlyphSheet> _prepared = [];
    private long _frame;
    private int _loadsThisFrame;

    public FontCache(string folder)
    {
        CheckFolder(folder);
        foreach (var weight in Enum.GetValues<FontWeight>())
        {
            var path = Path.Combine(folder, FileName(weight));
            _faces[weight] = new FontFace(weight, File.ReadAllBytes(path), Path.GetFileName(path));
        }
    }

    /// <summary>Throws, naming the file, when one of the three font files is not in <paramref name="folder"/>.</summary>
    public static void CheckFolder(string folder)
    {
        foreach (var weight in Enum.GetValues<FontWeight>())
        {
            var path = Path.Combine(folder, FileName(weight));
            if (!File.Exists(path))
                throw new FileNotFoundException($"Font file not found: {Path.GetFullPath(path)}", path);
        }
    }

    public static string FileName(FontWeight weight) => $"Nunito-{weight}.ttf";

    public FontFace Face(FontWeight weight) => _faces[weight];

    public int AtlasCount => _atlases.Count;

    /// <summary>A text of this frame was drawn from a neighbouring size's atlas, its own not made yet.</summary>
    public bool BorrowedThisFrame { get; private set; }

    /// <summary>Starts a frame: the load budget refills and atlases unused for a while may go.</summary>
    public void BeginFrame()
    {
        _frame++;
        _loadsThisFrame = 0;
        BorrowedThisFrame = false;
        if (_frame == PreparedFrames)
            FreePrepared();
        while (_atlases.Count > MaxAtlases || (_atlases.Count > 1 && _atlases.Values.Sum(a => a.Bytes) > MaxAtlasBytes))
        {
            var oldest = _atlases.MinBy(a => a.Value.LastUsed);
            if (oldest.Value.LastUsed >= _frame - 1)
                break;
            Raylib.UnloadFont(oldest.Value.Font);
            _atlases.Remove(oldest.Key);
        }
    }

    /// <summary>
    /// The atlas to draw text of <paramref name="pixelsPerEm"/> with: its own size when it exists or
    /// the budget allows making it, else the nearest one this weight already has.
    /// </summary>
    public FontAtlas Get(FontWeight weight, float pixelsPerEm)
    {
        var bucket = FontSizes.Bucket(pixelsPerEm);
        if (!_atlases.TryGetValue((weight, bucket), out var atlas))
        {
            atlas = TakePrepared(weight, bucket);
            if (atlas == null && _loadsThisFrame >= LoadsPerFrame)
            {
                atlas = Nearest(weight, bucket);
                BorrowedThisFrame |= atlas != null;
            }
            if (atlas == null)
            {
                _loadsThisFrame++;
                atlas = _faces[weight].Rasterise(bucket);
                _atlases[(weight, bucket)] = atlas;
            }
        }

        atlas.LastUsed = _frame;
        return atlas;
    }

    /// <summary>
    /// Rasterises, on the calling thread, the atlas that text of <paramref name="pixelsPerEm"/> would ask
    /// for, so that asking for it costs only its upload. For the start-up, which rehearses the first frame
    /// while the window opens: the cache must not be drawn with meanwhile. Threads may prepare at once.
    /// </summary>
    public void Prepare(FontWeight weight, float pixelsPerEm)
    {
        var key = (weight, FontSizes.Bucket(pixelsPerEm));
        lock (_prepared)
        {
            if (_atlases.ContainsKey(key) || _prepared.ContainsKey(key) || _prepared.Count >= MaxPrepared)
                return;
        }

        var sheet = _faces[weight].RasteriseSheet(key.Item2);
        lock (_prepared)
        {
            if (!_prepared.TryAdd(key, sheet))
                sheet.Free();
        }
    }

    private FontAtlas? TakePrepared(FontWeight weight, int bucket)
    {
        GlyphSheet? sheet;
        lock (_prepared)
        {
            if (!_prepared.Remove((weight, bucket), out sheet))
                return null;
        }

        var atlas = _faces[weight].Upload(sheet);
        _atlases[(weight, bucket)] = atlas;
        return atlas;
    }

    private FontAtlas? Nearest(FontWeight weight, int bucket)
    {
        FontAtlas? best = null;
        var bestDistance = int.MaxValue;
        foreach (var ((w, size), atlas) in _atlases)
        {
            if (w != weight)
                continue;
            // Scaling a larger atlas down looks better than blowing a smaller one up.
            var distance = size >= bucket ? size - bucket : (bucket - size) * 2;
            if (distance < bestDistance)
            {
                best = atlas;
                bestDistance = distance;
            }
        }

        return best;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            Raylib.UnloadFont(atlas.Font);
        _atlases.Clear();
        FreePrepared();
    }

    private void FreePrepared()
    {
        lock (_prepared)
        {
            foreach (var sheet in _prepared.Values)
                sheet.Free();
            _prepared.Clear();
        }
    }
}
