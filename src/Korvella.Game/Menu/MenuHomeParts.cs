using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>
/// What the home page was built with: the page, its card carousel and four-player card, and the two reward
/// buttons (free coins for a video, coins for linking the account) with the amounts on their badges.
/// </summary>
public sealed record MenuHomeParts(
    Node Page,
    MenuCarousel Carousel,
    Node FourPlayerCard,
    Node VideoButton,
    Text VideoReward,
    Node LinkButton,
    Text LinkReward);
