using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Online;

namespace Korvella.Game.Lobby;

/// <summary>
/// The searching animation: three picture slots that show a random avatar every 0.15 seconds, until a
/// computer player is seated (the rooms' stop flag, <see cref="TableRooms.StopMatch"/>).
/// </summary>
public sealed class SearchingAnimation : Component
{
    public const double Interval = 0.15;
    public const int Pictures = 20;

    /// <summary>The avatar pictures the slots draw from (the first 20 are used).</summary>
    public required IReadOnlyList<Func<Texture?>> Faces { get; init; }

    /// <summary>The searching seats' picture slots.</summary>
    public required IReadOnlyList<Image> Slots { get; init; }

    public bool IsCycling => IsInvoking("Cycle");

    protected override void OnEnable()
    {
        foreach (var slot in Slots)
            slot.Node.SetActive(true);
        CancelInvoke("Cycle");
        InvokeRepeating("Cycle", Interval, Interval, Cycle);
    }

    protected override void OnDisable() => CancelInvoke("Cycle");

    protected override void Update(float deltaTime)
    {
        if (!TableRooms.StopMatch)
            return;
        CancelInvoke("Cycle");
        foreach (var slot in Slots)
            slot.Node.SetActive(false);
        TableRooms.StopMatch = false;
    }

    private void Cycle()
    {
        var count = Math.Min(Pictures, Faces.Count);
        if (count == 0)
            return;
        foreach (var slot in Slots)
            slot.Texture = Faces[App.Random.Next(0, count)]();
    }
}
