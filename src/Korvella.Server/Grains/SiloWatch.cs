namespace Korvella.Server.Grains;

/// <summary>
/// Tells a grain which of its subscribers lived on a node that has died: their connections went with it,
/// and nothing else will ever say they left.
/// </summary>
public static class SiloWatch
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(3);

    public static bool IsDead(this IClusterMembershipService membership, SiloAddress silo) =>
        membership.CurrentSnapshot.GetSiloStatus(silo) == SiloStatus.Dead;
}
