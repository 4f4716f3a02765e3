using Korvella.Engine.Scene;
using Korvella.Platform.Analytics;

namespace Korvella.Game.Analytics;

/// <summary>
/// At start-up, checks what analytics needs and then switches collection on, so events also reach the
/// server; with the check failed they stay in the local log only. Crash reports are the
/// <see cref="CrashReporter"/>'s, which needs no check.
/// </summary>
public sealed class AnalyticsCollectionStart : Component
{
    protected override void Start()
    {
        if (Node.GetComponent<AnalyticsContainer>()?.Service is not { } service)
            return;
        var log = App.Log;
        service.CheckAndFixDependenciesAsync(status =>
        {
            if (status == DependencyStatus.Available)
                service.SetAnalyticsCollectionEnabled(true);
            else
            {
                log.Error($"Could not resolve all analytics dependencies: {status}");
                // The events held meanwhile go; the local log has them.
                service.SetAnalyticsCollectionEnabled(false);
            }
        });
    }
}
