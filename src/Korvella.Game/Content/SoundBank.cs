using Korvella.Engine.Audio;

namespace Korvella.Game.Content;

/// <summary>
/// Every sound of the game, made by our own code rather than shipped as recordings. The clips are
/// generated in the background from the moment the bank is made (a clip asked for sooner is made or
/// waited for then; safe from any thread) and then kept; two banks make identical samples.
/// </summary>
public sealed partial class SoundBank
{
    public const int SampleRate = ClipBuilder.SampleRate;

    private static readonly (string Name, Func<SoundClip> Make)[] Makers =
    [
        (nameof(DiceRattle), MakeDiceRattle),
        (nameof(PawnStep), MakePawnStep),
        (nameof(Capture), MakeCapture),
        (nameof(ArrivalHome), MakeArrivalHome),
        (nameof(Win), MakeWin),
        (nameof(TurnStart), MakeTurnStart),
        (nameof(LowTime), MakeLowTime),
        (nameof(ButtonClick), MakeButtonClick),
        (nameof(PlayerJoined), MakePlayerJoined),
        (nameof(PlayerLeft), MakePlayerLeft),
        (nameof(SafeHouse), MakeSafeHouse),
        (nameof(Music), MakeMusic),
        (nameof(CaptureKnock), MakeCaptureKnock),
    ];

    private readonly Dictionary<string, SoundClip> _clips;
    private readonly TaskCompletionSource _allMade = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SoundBank()
        : this(Task.CompletedTask)
    {
    }

    /// <summary>A bank whose clips start being made once <paramref name="startAfter"/> is done (the first frame shown).</summary>
    /// <param name="startAfter">What the background making waits for.</param>
    /// <param name="audible">
    /// False for an app without a sound device: the music is then left to be made by whatever reads it, if
    /// anything does. It is a loop, whose length a silent voice never asks for, and seconds of samples
    /// nobody would hear (1.7 MB, and a third of a second of a core to make).
    /// </param>
    public SoundBank(Task startAfter, bool audible = true)
    {
        _clips = Makers.ToDictionary(m => m.Name, m => new SoundClip(m.Name, () => m.Make().Pcm, SampleRate),
            StringComparer.Ordinal);
        // The clips are made one after another on a thread of their own, the music (by far the longest)
        // first: one thread, so that start-up (the window, the first screen) keeps the other cores, and not
        // one of the pool's, which network work needs (many apps in one process would starve it). A clip
        // is handed out at once and its samples are waited for (or made) only by what reads them, so
        // neither the first screen nor a music source set up before it waits for sounds; each is made
        // once, whoever gets there first.
        var order = _clips.OrderByDescending(c => c.Key == nameof(Music))
            .Where(c => audible || c.Key != nameof(Music)).Select(c => c.Value).ToArray();
        startAfter.ContinueWith(started =>
        {
            try
            {
                foreach (var clip in order)
                {
                    try
                    {
                        _ = clip.Pcm;
                    }
                    catch (Exception)
                    {
                        // The clip keeps the failure and throws it again to whatever reads it, where the
                        // app reports it; the other clips are still made.
                    }
                }
            }
            finally
            {
                _allMade.TrySetResult();
            }
        }, CancellationToken.None, TaskContinuationOptions.LongRunning | TaskContinuationOptions.DenyChildAttach,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Done once the background making has ended: every clip's samples made (in the background or by an
    /// early reader), but for the music of a bank that is not audible.
    /// </summary>
    public Task AllMade => _allMade.Task;

    /// <summary>The clip names, which are also the names of the properties below.</summary>
    public static IReadOnlyList<string> Names { get; } = Makers.Select(m => m.Name).ToArray();

    /// <summary>A die shaken and rolled across the board.</summary>
    public SoundClip DiceRattle => Get(nameof(DiceRattle));

    /// <summary>A pawn moving one cell.</summary>
    public SoundClip PawnStep => Get(nameof(PawnStep));

    /// <summary>A pawn knocked back to its yard.</summary>
    public SoundClip Capture => Get(nameof(Capture));

    /// <summary>A pawn reaching home.</summary>
    public SoundClip ArrivalHome => Get(nameof(ArrivalHome));

    public SoundClip Win => Get(nameof(Win));

    /// <summary>The local player's turn begins.</summary>
    public SoundClip TurnStart => Get(nameof(TurnStart));

    /// <summary>The turn's time is running out.</summary>
    public SoundClip LowTime => Get(nameof(LowTime));

    public SoundClip ButtonClick => Get(nameof(ButtonClick));

    public SoundClip PlayerJoined => Get(nameof(PlayerJoined));

    public SoundClip PlayerLeft => Get(nameof(PlayerLeft));

    /// <summary>A pawn landing on a safe cell.</summary>
    public SoundClip SafeHouse => Get(nameof(SafeHouse));

    /// <summary>The short, audible cue of a capture on the local board: a knock and a falling whistle.</summary>
    public SoundClip CaptureKnock => Get(nameof(CaptureKnock));

    /// <summary>The background music, made to be played with looping on.</summary>
    public SoundClip Music => Get(nameof(Music));

    /// <summary>Every clip, in the order of <see cref="Names"/> (samples not made yet are made when read).</summary>
    public IReadOnlyList<SoundClip> All => Names.Select(Get).ToArray();

    /// <summary>The clip called <paramref name="name"/>, one of <see cref="Names"/>.</summary>
    public SoundClip Get(string name) =>
        _clips.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"No sound called '{name}'; the sounds are {string.Join(", ", Names)}.");

    /// <summary>Writes every clip as <c>Name.wav</c> into <paramref name="folder"/>, for listening to them.</summary>
    public IReadOnlyList<string> ExportWav(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var clip in All)
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            File.WriteAllBytes(path, clip.ToWav());
            paths.Add(path);
        }

        return paths;
    }
}
