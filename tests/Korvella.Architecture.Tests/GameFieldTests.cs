namespace Korvella.Architecture.Tests;

/// <summary>
/// State of the game changes only through members that can say what a change means; a public
/// field lets any feature rewrite another's state unseen.
/// </summary>
public sealed class GameFieldTests
{
    [Fact]
    public void Game_has_no_public_mutable_field()
    {
        var fields = MutableFields.Find(ArchitectureModel.GameAssembly.GetTypes());

        if (fields.Count > 0)
        {
            Assert.Fail("Korvella.Game must not have public or protected fields that can be assigned; make them "
                        + "readonly, or private behind a property or method. " + MutableFields.Describe(fields));
        }
    }
}
