using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>
/// A popup whose card has the show and hide transition: the popup shows the card with it, and goes off
/// when the card's hide animation has switched the card off.
/// </summary>
internal sealed class PopupFollowsCard : Component
{
    public Node? card;

    protected override void OnEnable() => card?.SetActive(true);

    protected override void Update(float deltaTime)
    {
        if (card is { ActiveSelf: false })
            Node.SetActive(false);
    }
}
