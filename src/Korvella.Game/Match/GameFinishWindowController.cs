using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>The finish window: the places in order, each with avatar and name, and the two prizes.</summary>
public sealed class GameFinishWindowController : Component
{
    public Node? Window;
    public Node[] AvatarsMain = [];
    public Image[] AvatarsImage = [];
    public Text[] Names = [];
    public Node[] Backgrounds = [];
    public Node[] PrizeMainObjects = [];
    public Text[] prizeText = [];
    public Node[] placeIndicators = [];

    /// <summary>The prize each placed row won ("+1 000"), beside its name.</summary>
    public Text[] rowPrizes = [];

    /// <summary>Fits the window to the rows shown and to whether there is a second prize; screen data.</summary>
    public Action<int, bool>? layout;

    protected override void Awake()
    {
        foreach (var row in AvatarsMain)
            row.SetActive(false);
    }

    /// <summary>Shows the placed seats in place order, then the seats still playing.</summary>
    public void showWindow(IReadOnlyList<PlayerObject> finished, IReadOnlyList<PlayerObject> others,
        long firstPlacePrize, long secondPlacePrize)
    {
        if (secondPlacePrize == 0 && PrizeMainObjects.Length > 1)
            PrizeMainObjects[1].SetActive(false);
        if (prizeText.Length > 0)
            prizeText[0].Content = CoinAmount.Format(firstPlacePrize);
        if (prizeText.Length > 1)
            prizeText[1].Content = CoinAmount.Format(secondPlacePrize);
        Window?.SetActive(true);
        var myIndex = TableSession.Current.MySeat;
        var seats = MatchModel.Current.Seats;
        PlayerObject? me = seats != null && myIndex < seats.Count ? seats[myIndex] : null;
        for (var i = 0; i < finished.Count && i < AvatarsMain.Length; i++)
        {
            ShowRow(i, finished[i], me);
            var prize = i == 0 ? firstPlacePrize : i == 1 ? secondPlacePrize : 0;
            if (i < rowPrizes.Length)
                rowPrizes[i].Content = prize > 0 ? "+" + CoinAmount.Format(prize) : "";
        }

        for (var k = 0; k < others.Count; k++)
        {
            var row = finished.Count + k;
            if (row >= AvatarsMain.Length)
                break;
            if (row == 1 && PrizeMainObjects.Length > 1)
                PrizeMainObjects[1].SetActive(false);
            ShowRow(row, others[k], me);
            if (others.Count > 1 && row < placeIndicators.Length)
                placeIndicators[row].SetActive(false);
            if (row < rowPrizes.Length)
                rowPrizes[row].Content = "";
        }

        var shown = Math.Min(AvatarsMain.Length, finished.Count + others.Count);
        layout?.Invoke(shown, PrizeMainObjects.Length > 1 && PrizeMainObjects[1].ActiveSelf);
    }

    private void ShowRow(int row, PlayerObject seat, PlayerObject? me)
    {
        AvatarsMain[row].SetActive(true);
        if (row < AvatarsImage.Length && seat.avatar != null)
            AvatarsImage[row].Texture = seat.avatar;
        if (row < Names.Length)
            Names[row].Content = seat.name;
        if (row < Backgrounds.Length)
            Backgrounds[row].SetActive(seat == me);
    }

    /// <summary>The names shown, row by row (hidden rows left out).</summary>
    public IReadOnlyList<string> ShownNames() =>
        AvatarsMain.Select((row, i) => (row, i)).Where(r => r.row.ActiveSelf && r.i < Names.Length)
            .Select(r => Names[r.i].Content).ToList();
}
