namespace Korvella.Architecture.Tests.Fixtures.Fields;

#pragma warning disable CS0067, CS0169, CS0414, CS0649 // the fields exist only to be read by the rule

// Each field that any code may assign.
internal class OpenFields
{
    public int Score;
    public static string Title = "";
    protected internal bool Busy;
}

// A base type's field that every subclass, in any assembly, may assign.
public abstract class OpenBase
{
    protected int Counter;
}

// Fields that cannot be assigned from outside, and members that are not fields.
internal sealed class ClosedFields
{
    public const int Limit = 3;
    public static readonly string Name = "closed";
    public readonly int Size = 1;
    private int _hidden;
    internal int Shared;
    public event EventHandler? Changed;

    public int Level { get; set; }

    public Func<int> Capture()
    {
        var local = Size;
        return () => local + _hidden;
    }
}

internal enum Shade
{
    Light,
    Dark,
}
