using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>
/// The menu's own popups: the game type chooser with its reward hint, the join-by-code dialog, the name
/// dialog with its field and hint, the rate prompt, the room-not-found dialog of joining by code, and the
/// run's not-enough-coins dialog.
/// </summary>
public sealed record MenuDialogParts(
    Node Chooser,
    Text RewardHint,
    Node CodeDialog,
    Node NameDialog,
    InputField NameField,
    Node NameTooShort,
    Node RateWindow,
    Node RoomNotFound,
    Node? NotEnoughCoins);
