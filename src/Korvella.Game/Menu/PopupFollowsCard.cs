using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>
/// A popup whose card has the show and hide transition: the popup shows the card with it, and goes off
/// when the card's hide animation has switched the card off.
/// </summary>
internal sealed class PopupFollowsCard : Component
{
    public required Node Card { get; init; }

    protected override void OnEnable() => Card.SetActive(true);

    protected override void Update(float deltaTime)
    {
        if (!Card.ActiveSelf)
            Node.SetActive(false);
    }
}
