using System.Numerics;
using System.Text;
using Korvella.Engine.Input;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

/// <summary>
/// A one-line text entry. A tap (or keyboard focus) makes it take typing: characters go in at a caret
/// that Left, Right, Home and End move, Backspace and Delete remove the character beside it (repeating
/// while held), Ctrl+V pastes the clipboard and Ctrl+C copies the value (never a password's), and
/// Enter submits. The shown text is masked for passwords; the caret blinks while it takes typing.
/// </summary>
public sealed class InputField : Component, IPointerTarget
{
    /// <summary>At most this much of a clipboard goes into a field that sets no limit of its own.</summary>
    public const int PasteLimit = 1024;

    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.035f;

    private static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    private readonly List<Action<string>> _changed = [];
    private readonly List<Action<string>> _submitted = [];
    private string _value = "";
    private int _caret;
    private float _blink;
    private Key _repeating;
    private float _repeatIn;

    public bool Interactable { get; set; } = true;

    /// <summary>The text component that shows the value (a child of the field).</summary>
    public Text? TextView { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Node? Placeholder { get; set; }

    public bool Password { get; set; }
    public int CharacterLimit { get; set; }

    /// <summary>When set, only characters it accepts are typed or pasted (digits for a room code, say).</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    public string Value
    {
        get => _value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
                v = v[..WholeCharacters(v, CharacterLimit)];
            if (v == _value)
                return;
            _value = v;
            _caret = v.Length;
            Refresh();
            foreach (var listener in _changed.ToArray())
                listener(v);
        }
    }

    /// <summary>Where typing goes in, as an index into <see cref="Value"/> (never inside a surrogate pair).</summary>
    public int CaretIndex => _caret;

    public bool IsFocused => App.Input.Focused == this;

    /// <summary>Whether anything listens for Enter; a field that nobody submits lets Enter move on.</summary>
    public bool HasSubmitListeners => _submitted.Count > 0;

    public void AddValueChangedListener(Action<string> listener) => _changed.Add(listener);
    public void AddSubmitListener(Action<string> listener) => _submitted.Add(listener);
    public void RemoveAllListeners()
    {
        _changed.Clear();
        _submitted.Clear();
    }

    public void Focus()
    {
        var previous = App.Input.Focused;
        App.Input.Focused = this;
        if (previous != null && previous != this)
            previous.Refresh();
        _blink = 0;
        _repeating = Key.None;
        Refresh();
    }

    public void Blur()
    {
        if (App.Input.Focused == this)
            App.Input.Focused = null;
        Refresh();
    }

    /// <summary>Puts in text at the caret as typing would: filtered, no control characters, up to the limit.</summary>
    public void Insert(string text)
    {
        var (v, caret) = InsertAt(_value, _caret, text);
        SetEdited(v, caret);
    }

    public bool AcceptsPointer => Interactable;

    public void OnPointerDown(Vector2 canvasPoint) => Focus();
    public void OnPointerDrag(Vector2 canvasPoint) { }
    public void OnPointerUp(Vector2 canvasPoint, bool inside) { }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        if (Node.App?.Input.Focused == this)
            Node.App.Input.Focused = null;
        _repeating = Key.None;
        if (Node.App != null)
            Refresh();
    }

    protected override void Update(float deltaTime)
    {
        if (!IsFocused)
            return;
        var input = App.Input;
        var v = _value;
        var caret = _caret;
        if (input.TypedText.Length > 0)
            (v, caret) = InsertAt(v, caret, input.TypedText);
        if (input.ControlHeld && input.GetKeyDown(Key.V))
            (v, caret) = InsertAt(v, caret, App.Backend.GetClipboard());
        if (input.ControlHeld && input.GetKeyDown(Key.C) && !Password && v.Length > 0)
            App.SetClipboard(v);

        foreach (var key in RepeatingKeys)
        {
            for (var n = Presses(input, key, deltaTime); n > 0; n--)
                (v, caret) = Edit(key, v, caret);
        }

        if (input.GetKeyDown(Key.Home))
            caret = 0;
        if (input.GetKeyDown(Key.End))
            caret = v.Length;
        SetEdited(v, caret);
        if (input.GetKeyDown(Key.Enter))
        {
            foreach (var listener in _submitted.ToArray())
                listener(_value);
            Blur();
            return;
        }

        var before = _blink % 1f < 0.5f;
        _blink += deltaTime;
        if (before != _blink % 1f < 0.5f)
            Refresh();
    }

    /// <summary>How often a key acts in this frame: once when pressed, then again and again while held.</summary>
    private int Presses(InputState input, Key key, float deltaTime)
    {
        if (input.GetKeyDown(key))
        {
            _repeating = key;
            _repeatIn = RepeatDelay;
            return 1;
        }

        if (_repeating != key)
            return 0;
        if (!input.GetKey(key))
        {
            _repeating = Key.None;
            return 0;
        }

        _repeatIn -= deltaTime;
        var count = 0;
        while (_repeatIn <= 0)
        {
            count++;
            _repeatIn += RepeatInterval;
        }

        return count;
    }

    private static (string, int) Edit(Key key, string v, int caret)
    {
        switch (key)
        {
            case Key.Backspace when caret > 0:
            {
                // An emoji is two chars; removing one half would leave a broken character.
                var cut = caret >= 2 && char.IsSurrogatePair(v[caret - 2], v[caret - 1]) ? 2 : 1;
                return (v.Remove(caret - cut, cut), caret - cut);
            }
            case Key.Delete when caret < v.Length:
                return (v.Remove(caret, CharLength(v, caret)), caret);
            case Key.Left when caret > 0:
                return (v, caret - (caret >= 2 && char.IsSurrogatePair(v[caret - 2], v[caret - 1]) ? 2 : 1));
            case Key.Right when caret < v.Length:
                return (v, caret + CharLength(v, caret));
            default:
                return (v, caret);
        }
    }

    private static int CharLength(string v, int at) =>
        at + 1 < v.Length && char.IsSurrogatePair(v[at], v[at + 1]) ? 2 : 1;

    /// <summary>
    /// The value with <paramref name="text"/> put in at the caret: control characters and direction
    /// overrides are left out, the filter is asked about each character, and what would go past the
    /// limit stays out (a pasted text is cut, never a character in half).
    /// </summary>
    private (string, int) InsertAt(string v, int caret, string text)
    {
        var limit = CharacterLimit > 0 ? CharacterLimit : v.Length + PasteLimit;
        if (text.Length == 0 || v.Length >= limit)
            return (v, caret);
        var added = new StringBuilder();
        for (var i = 0; i < text.Length && v.Length + added.Length < limit; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                var low = text[++i];
                if (v.Length + added.Length + 2 > limit)
                    break;
                if (CharacterFilter == null || (CharacterFilter(c) && CharacterFilter(low)))
                    added.Append(c).Append(low);
                continue;
            }

            if (char.IsControl(c) || char.IsSurrogate(c) || IsDirectionOverride(c)
                || (CharacterFilter != null && !CharacterFilter(c)))
                continue;
            added.Append(c);
        }

        return added.Length == 0 ? (v, caret) : (v.Insert(caret, added.ToString()), caret + added.Length);
    }

    // They can make a name read as something else on every screen that shows it.
    private static bool IsDirectionOverride(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    /// <summary>How much of <paramref name="v"/> fits in <paramref name="max"/> chars, no character cut.</summary>
    private static int WholeCharacters(string v, int max) =>
        max > 0 && max < v.Length && char.IsSurrogatePair(v[max - 1], v[max]) ? max - 1 : max;

    private void SetEdited(string v, int caret)
    {
        caret = Math.Clamp(caret, 0, v.Length);
        if (v == _value && caret == _caret)
            return;
        var changed = v != _value;
        _value = v;
        _caret = caret;
        // The caret stays lit while the player edits, as it does in any text box.
        _blink = 0;
        Refresh();
        if (!changed)
            return;
        foreach (var listener in _changed.ToArray())
            listener(v);
    }

    private void Refresh()
    {
        var shown = Password ? new string('•', _value.Length) : _value;
        var focused = Node.App?.Input.Focused == this;
        if (TextView != null)
        {
            TextView.Content = shown;
            TextView.Caret = focused && _blink % 1f < 0.5f ? _caret : null;
        }

        Placeholder?.SetActive(_value.Length == 0 && !focused);
    }
}
