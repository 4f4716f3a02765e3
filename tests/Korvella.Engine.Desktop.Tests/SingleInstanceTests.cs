/*
 * Exercises the claim that lets one running game hold a folder, using real temporary folders.
 * TryClaim returns an object that holds the folder until it is disposed, or null when the folder
 * is taken, in which case the holder's RaiseRequested event fires.
 */
using Korvella.Engine.Desktop;

namespace Korvella.Engine.Desktop.Tests;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvella-instance-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_second_start_on_the_same_folder_raises_the_first_and_a_start_on_another_folder_runs()
    {
        using var first = SingleInstance.TryClaim(_folder, out _);
        Assert.NotNull(first);
        var raised = new TaskCompletionSource();
        // TrySetResult tolerates the event firing more than once, where SetResult would throw.
        first.RaiseRequested += () => raised.TrySetResult();

        // The same folder, named another way, is the same folder.
        Assert.Null(SingleInstance.TryClaim(Path.Combine(_folder, ".") + Path.DirectorySeparatorChar, out var answered));
        Assert.True(answered);
        // The limit turns a raise that never arrives into a failure instead of a hang.
        await raised.Task.WaitAsync(TimeSpan.FromSeconds(10));

        var other = Directory.CreateTempSubdirectory("korvella-instance-other-").FullName;
        try
        {
            // The first claim is still held here, so success shows that claims are kept per
            // folder.
            using var elsewhere = SingleInstance.TryClaim(other, out _);
            Assert.NotNull(elsewhere);
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void The_folder_is_free_again_once_the_game_holding_it_ends()
    {
        SingleInstance.TryClaim(_folder, out _)!.Dispose();
        using var again = SingleInstance.TryClaim(_folder, out _);
        Assert.NotNull(again);
    }
}
