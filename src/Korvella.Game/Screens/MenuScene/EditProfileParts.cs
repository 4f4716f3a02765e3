using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Menus;

namespace Korvella.Game.Screens.MenuScene;

/// <summary>What <see cref="EditProfileWindow.Build"/> made: the hidden window, its controller, its controls.</summary>
public sealed record EditProfileParts(
    Node Window,
    EditProfileController Controller,
    InputField Name,
    Node Grid,
    Text TooShort,
    Button Save,
    Button Close);
