using Korvella.Engine.Scene;

namespace Korvella.Game.Analytics;

/// <summary>At start-up, asks analytics to check what it needs; nothing waits for the answer.</summary>
public sealed class AnalyticsCheck : Component
{
    protected override void Start()
    {
        var service = Node.GetComponent<AnalyticsContainer>()?.Service;
        service?.CheckAndFixDependenciesAsync(_ => { });
    }
}
