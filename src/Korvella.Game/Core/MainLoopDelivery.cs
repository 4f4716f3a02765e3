using Korvella.Engine;
using Korvella.Platform.Backend;

namespace Korvella.Game.Core;

/// <summary>
/// Hands the result of a platform call to the owning app's main loop as a success or an error
/// callback, exactly once. Platform clients complete their tasks on any thread; game code never
/// touches a task's result off the main loop.
/// </summary>
public static class MainLoopDelivery
{
    /// <summary>Delivers the task's value, or its fault, to <paramref name="app"/>'s next frame.</summary>
    public static void DeliverOrFault<T>(this Task<T> task, App app, Action<T> onSuccess, Action<Exception> onError) =>
        OnCompletion(task, app, () =>
        {
            var value = task.Result;
            return () => onSuccess(value);
        }, onError);

    /// <summary>Delivers the task's completion, or its fault, to <paramref name="app"/>'s next frame.</summary>
    public static void DeliverOrFault(this Task task, App app, Action onSuccess, Action<Exception> onError) =>
        OnCompletion(task, app, () => onSuccess, onError);

    /// <summary>A backend call: its fault arrives as the backend's error record.</summary>
    public static void Deliver<T>(this Task<T> task, App app, Action<T> onSuccess, Action<BackendError> onError) =>
        task.DeliverOrFault(app, onSuccess, e => onError(ToBackendError(e)));

    /// <summary>A backend call without a value: its fault arrives as the backend's error record.</summary>
    public static void Deliver(this Task task, App app, Action onSuccess, Action<BackendError> onError) =>
        task.DeliverOrFault(app, onSuccess, e => onError(ToBackendError(e)));

    /// <summary>The error record of a failed backend call, whatever way it failed.</summary>
    public static BackendError ToBackendError(Exception e) => e switch
    {
        BackendException b => b.Error,
        OperationCanceledException => new BackendError("Cancelled", "The request was cancelled or timed out."),
        _ => new BackendError("ConnectionError", e.Message),
    };

    private static void OnCompletion(Task task, App app, Func<Action> success, Action<Exception> onError) =>
        task.ContinueWith(done =>
        {
            if (done.IsCompletedSuccessfully)
            {
                app.Post(success());
                return;
            }

            var error = Unwrap(done);
            app.Post(() => onError(error));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static Exception Unwrap(Task done) =>
        done.IsCanceled
            ? new OperationCanceledException()
            : done.Exception?.InnerExceptions is [var only] ? only : (Exception?)done.Exception ?? new InvalidOperationException();
}
