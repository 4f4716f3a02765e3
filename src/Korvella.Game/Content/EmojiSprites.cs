using System.Collections;
using Korvella.Engine;
using Korvella.Engine.Rendering;

namespace Korvella.Game.Content;

/// <summary>
/// The chat emoji by flat index, each picture decoded the first time it is asked for; an emoji whose
/// picture is not installed reads as null, so a missing file leaves a plain disc instead of a crash.
/// </summary>
internal sealed class EmojiSprites(App app, int count) : IReadOnlyList<Texture?>
{
    public int Count { get; } = count;

    public Texture? this[int index] =>
        (uint)index < (uint)Count ? AssetPictures.TryEmoji(app, index) : null;

    public IEnumerator<Texture?> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
