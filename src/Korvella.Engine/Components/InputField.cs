using System.Numerics;
using Korvella.Engine.Input;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

/// <summary>
/// A one-line text entry. A tap focuses it; typing, Backspace and Enter edit it; the shown text is
/// masked for passwords and carries a blinking caret while focused.
/// </summary>
public sealed class InputField : Component, IPointerTarget
{
    private readonly List<Action<string>> _changed = [];
    private readonly List<Action<string>> _submitted = [];
    private string _value = "";
    private float _blink;

    public bool Interactable { get; set; } = true;

    /// <summary>The text component that shows the value (a child of the field).</summary>
    public Text? TextView { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Node? Placeholder { get; set; }

    public bool Password { get; set; }
    public int CharacterLimit { get; set; }

    /// <summary>When set, only characters it accepts are typed (digits for a room code, say).</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    public string Value
    {
        get => _value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
                v = v[..CharacterLimit];
            if (v == _value)
                return;
            _value = v;
            Refresh();
            foreach (var listener in _changed.ToArray())
                listener(v);
        }
    }

    public bool IsFocused => App.Input.Focused == this;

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
        Refresh();
    }

    public void Blur()
    {
        if (App.Input.Focused == this)
            App.Input.Focused = null;
        Refresh();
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
    }

    protected override void Update(float deltaTime)
    {
        if (!IsFocused)
            return;
        var input = App.Input;
        var v = _value;
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c) || (CharacterFilter != null && !CharacterFilter(c)))
                continue;
            v += c;
        }

        if (input.GetKeyDown(Key.Backspace) && v.Length > 0)
        {
            // An emoji is two chars; removing one half would leave a broken character.
            var cut = v.Length >= 2 && char.IsSurrogatePair(v[^2], v[^1]) ? 2 : 1;
            v = v[..^cut];
        }
        Value = v;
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

    private void Refresh()
    {
        var shown = Password ? new string('•', _value.Length) : _value;
        var focused = Node.App?.Input.Focused == this;
        if (TextView != null)
            TextView.Content = focused && _blink % 1f < 0.5f ? shown + "|" : shown;
        Placeholder?.SetActive(_value.Length == 0 && !focused);
    }
}
