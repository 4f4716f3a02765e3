using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Profile;

/// <summary>One avatar button of the profile editor: the picture and the selection border around it.</summary>
public sealed class AvatarChoice : Component
{
    public required Image Picture { get; init; }

    /// <summary>The selection border: green on the chosen avatar, white on the others.</summary>
    public required Image Frame { get; init; }
}
