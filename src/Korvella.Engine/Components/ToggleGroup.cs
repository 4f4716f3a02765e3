namespace Korvella.Engine.Components;

/// <summary>
/// Toggles of which exactly one is on, like the choices of one setting: turning one on puts the others out,
/// and the one that is on stays on when it is pressed again.
/// </summary>
public sealed class ToggleGroup
{
    private readonly Toggle[] _toggles;
    private readonly List<Action<int>> _listeners = [];

    /// <param name="toggles">the group's toggles, none of them in another group</param>
    /// <param name="selected">the one that is on to begin with</param>
    public ToggleGroup(IReadOnlyList<Toggle> toggles, int selected = 0)
    {
        if (toggles.Count == 0)
            throw new ArgumentException("A toggle group needs at least one toggle.", nameof(toggles));
        _toggles = [.. toggles];
        foreach (var toggle in _toggles)
        {
            if (toggle.Group != null)
                throw new ArgumentException("A toggle belongs to one group only.", nameof(toggles));
            toggle.Group = this;
        }

        SetSelectedWithoutNotify(selected);
    }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The index of the toggle that is on.</summary>
    public int Selected { get; private set; }

    /// <summary>Runs with the new index whenever another toggle of the group comes on.</summary>
    public void AddListener(Action<int> listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Turns toggle <paramref name="index"/> on, as a press on it does.</summary>
    public void Select(int index) => _toggles[CheckIndex(index)].IsOn = true;

    /// <summary>Shows toggle <paramref name="index"/> on and the others off, without running any listener.</summary>
    public void SetSelectedWithoutNotify(int index)
    {
        Selected = CheckIndex(index);
        for (var i = 0; i < _toggles.Length; i++)
            _toggles[i].SetIsOnWithoutNotify(i == Selected);
    }

    /// <summary>The toggle that is on may not be turned off: another one must be turned on instead.</summary>
    internal bool KeepsOn(Toggle toggle) => ReferenceEquals(_toggles[Selected], toggle);

    /// <summary>A toggle of the group came on: it is the selected one, and the others go out.</summary>
    internal void TurnedOn(Toggle toggle)
    {
        var index = Array.IndexOf(_toggles, toggle);
        if (index < 0 || index == Selected)
            return;
        Selected = index;
        foreach (var other in _toggles)
        {
            if (!ReferenceEquals(other, toggle))
                other.IsOn = false;
        }

        foreach (var listener in _listeners.ToArray())
            listener(index);
    }

    private int CheckIndex(int index) =>
        index >= 0 && index < _toggles.Length
            ? index
            : throw new ArgumentOutOfRangeException(nameof(index), index, "No toggle of the group has this index.");
}
