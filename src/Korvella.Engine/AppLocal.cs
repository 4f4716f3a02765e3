namespace Korvella.Engine;

/// <summary>
/// A value that is class-wide in the game's code but belongs to one app: the field is a static key,
/// the value lives in <see cref="App.Current"/>. Several apps in one process never share it.
/// </summary>
public sealed class AppLocal<T>(Func<T> initial)
{
    public AppLocal(T initial) : this(() => initial) { }

    public T Value
    {
        get => App.RequireCurrent.GetLocal(this, initial);
        set => App.RequireCurrent.SetLocal(this, value);
    }
}
