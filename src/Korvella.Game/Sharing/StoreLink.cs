using Korvella.Game.Core;

namespace Korvella.Game.Sharing;

/// <summary>The store page of the game that every shared text carries.</summary>
public static class StoreLink
{
    public const string Address = "https://play.google.com/store/apps/details?id=" + BuildSettings.AndroidPackageName;
}
