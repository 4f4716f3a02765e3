using System.Globalization;
using Korvella.Engine.Scene;
using Korvella.Game.Table;

namespace Korvella.Game.Match;

/// <summary>
/// The finish window's rematch strip: shows what the room decided of the rematch (<see cref="RematchOffer"/>) —
/// who wants it, the seconds left, why it is off — offers REMATCH to a seat that has not accepted yet, and once
/// every seat has, takes the table over to the rematch's room.
/// </summary>
public sealed class RematchPanel : Component
{
    public const string OfferText = "Play again? Everyone must accept.";
    public const string GoingText = "Everyone accepted. Off to the rematch!";
    public const string ExpiredText = "No rematch: the time ran out.";

    private readonly RematchParts _parts;
    private readonly TableController _table;
    private int _shownVersion = -1;
    private int? _shownSeconds;
    private bool _going;

    internal RematchPanel(RematchParts parts, TableController table)
    {
        _parts = parts;
        _table = table;
    }

    /// <summary>The line the strip shows now.</summary>
    public string Status => _parts.Status.Content;

    /// <summary>Whether REMATCH can be pressed now.</summary>
    public bool CanAccept => _parts.Strip.ActiveSelf && _parts.Accept.Node.ActiveSelf;

    // A new match screen starts with no rematch: the last table's is over.
    protected override void Awake() => RematchOffer.Of(App).Clear();

    protected override void Update(float deltaTime)
    {
        var offer = RematchOffer.Of(App);
        var seconds = offer.SecondsLeft(App.Time);
        if (offer.Version == _shownVersion && seconds == _shownSeconds)
            return;
        _shownVersion = offer.Version;
        _shownSeconds = seconds;
        Show(offer, seconds);
        if (offer.Stage == RematchStage.Joining && !_going)
        {
            _going = true;
            _table.LeaveForRematch();
        }
    }

    private void Show(RematchOffer offer, int? seconds)
    {
        var shown = !TableSession.Current.Offline && offer.Stage != RematchStage.None;
        _parts.Strip.SetActive(shown);
        var ids = _table.FinishWindow?.ShownIds ?? [];
        for (var i = 0; i < _parts.RowMarks.Length; i++)
            _parts.RowMarks[i].Node.SetActive(shown && offer.Stage != RematchStage.Off && i < ids.Count
                                              && offer.Accepted.Contains(ids[i]));
        if (!shown)
            return;
        var me = _table.MyId;
        _parts.Accept.Node.SetActive(offer.Stage == RematchStage.Open && offer.Seats.Contains(me)
                                     && !offer.AcceptSent && !offer.Accepted.Contains(me));
        _parts.Status.Content = offer.Stage switch
        {
            RematchStage.Joining => GoingText,
            RematchStage.Off when offer.LeftBy.Length > 0 => "No rematch: " + NameOf(offer.LeftBy) + " left.",
            RematchStage.Off => ExpiredText,
            _ when offer.Accepted.Count == 0 => OfferText,
            _ => string.Format(CultureInfo.InvariantCulture, "{0} of {1} want a rematch. {2} s left.",
                offer.Accepted.Count, offer.Players, seconds ?? 0),
        };
    }

    private string NameOf(string id) => _table.Seats.FirstOrDefault(s => s.Id == id)?.Name ?? "A player";
}
