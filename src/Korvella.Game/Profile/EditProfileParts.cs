using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Profile;

/// <summary>What <see cref="EditProfileWindow.Build"/> made: the hidden window, its controller, its controls.</summary>
public sealed record EditProfileParts(
    Node Window,
    EditProfileController Controller,
    InputField Name,
    Node Grid,
    Text TooShort,
    Button Save,
    Button Close);
