using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>The finish window: the places in order, each with avatar and name, and the two prizes.</summary>
public sealed class GameFinishWindowController : Component
{
    private readonly FinishParts _parts;

    /// <summary>The window as the screen builder made it: rows, prize boxes and the layout that fits the card.</summary>
    internal GameFinishWindowController(FinishParts parts) => _parts = parts;

    public Node Window => _parts.Window;

    private Node[] AvatarsMain => _parts.Rows;
    private Image[] AvatarsImage => _parts.Avatars;
    private Text[] Names => _parts.Names;
    private Node[] Backgrounds => _parts.Highlights;
    private Node[] PrizeMainObjects => _parts.PrizeBoxes;
    private Text[] PrizeText => _parts.PrizeTexts;
    private Node[] PlaceIndicators => _parts.Places;

    /// <summary>The prize each placed row won ("+1 000"), beside its name.</summary>
    private Text[] RowPrizes => _parts.RowPrizes;

    protected override void Awake()
    {
        foreach (var row in AvatarsMain)
            row.SetActive(false);
    }

    /// <summary>Shows the placed seats in place order, then the seats still playing.</summary>
    public void ShowWindow(IReadOnlyList<PlayerObject> finished, IReadOnlyList<PlayerObject> others,
        long firstPlacePrize, long secondPlacePrize)
    {
        if (secondPlacePrize == 0 && PrizeMainObjects.Length > 1)
            PrizeMainObjects[1].SetActive(false);
        // A table played for no stake shows no prize won.
        if (firstPlacePrize == 0)
        {
            foreach (var box in PrizeMainObjects)
                box.SetActive(false);
        }

        if (PrizeText.Length > 0)
            PrizeText[0].Content = CoinAmount.Format(firstPlacePrize);
        if (PrizeText.Length > 1)
            PrizeText[1].Content = CoinAmount.Format(secondPlacePrize);
        Window.SetActive(true);
        var myIndex = TableSession.Current.MySeat;
        var seats = MatchModel.Current.Seats;
        PlayerObject? me = seats != null && myIndex < seats.Count ? seats[myIndex] : null;
        for (var i = 0; i < finished.Count && i < AvatarsMain.Length; i++)
        {
            ShowRow(i, finished[i], me);
            var prize = i == 0 ? firstPlacePrize : i == 1 ? secondPlacePrize : 0;
            if (i < RowPrizes.Length)
                RowPrizes[i].Content = prize > 0 ? "+" + CoinAmount.Format(prize) : "";
        }

        for (var k = 0; k < others.Count; k++)
        {
            var row = finished.Count + k;
            if (row >= AvatarsMain.Length)
                break;
            if (row == 1 && PrizeMainObjects.Length > 1)
                PrizeMainObjects[1].SetActive(false);
            ShowRow(row, others[k], me);
            if (others.Count > 1 && row < PlaceIndicators.Length)
                PlaceIndicators[row].SetActive(false);
            if (row < RowPrizes.Length)
                RowPrizes[row].Content = "";
        }

        var shown = Math.Min(AvatarsMain.Length, finished.Count + others.Count);
        _parts.Layout(shown, PrizeMainObjects.Length > 1 && PrizeMainObjects[1].ActiveSelf);
    }

    private readonly List<string> _shownIds = [];

    /// <summary>The account ids of the seats shown, row by row.</summary>
    public IReadOnlyList<string> ShownIds => _shownIds;

    private void ShowRow(int row, PlayerObject seat, PlayerObject? me)
    {
        while (_shownIds.Count <= row)
            _shownIds.Add("");
        _shownIds[row] = seat.Id;
        AvatarsMain[row].SetActive(true);
        if (row < AvatarsImage.Length && seat.Avatar != null)
            AvatarsImage[row].Texture = seat.Avatar;
        if (row < Names.Length)
            Names[row].Content = seat.Name;
        if (row < Backgrounds.Length)
            Backgrounds[row].SetActive(seat == me);
    }

    /// <summary>The names shown, row by row (hidden rows left out).</summary>
    public IReadOnlyList<string> ShownNames() =>
        AvatarsMain.Select((row, i) => (row, i)).Where(r => r.row.ActiveSelf && r.i < Names.Length)
            .Select(r => Names[r.i].Content).ToList();
}
