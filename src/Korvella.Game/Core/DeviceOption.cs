namespace Korvella.Game.Core;

/// <summary>
/// One value the device keeps in its preferences store: the key it is stored under and what it reads
/// as while nothing is stored. <see cref="DeviceOptions"/> declares every one of them.
/// </summary>
public sealed class DeviceOption<T>
    where T : notnull
{
    internal DeviceOption(string key, T defaultValue)
    {
        Key = key;
        Default = defaultValue;
    }

    /// <summary>The key in the preferences file; players' stored files hold it, so it never changes.</summary>
    public string Key { get; }

    public T Default { get; }

    public override string ToString() => Key;
}
