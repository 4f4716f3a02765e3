using Korvella.Engine.Components;
using Korvella.Game.Menu;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Menu;

/// <summary>The main menu's ways into a game, as a player taps through them.</summary>
internal static class MenuDriver
{
    /// <summary>Steps until the window transitions of the pages and popups have settled.</summary>
    public static void Settle(SessionDevice device) => device.Host.Advance(0.5);

    /// <summary>Home → PLAY ONLINE → the chosen type: the configuration screen shows.</summary>
    public static void OpenConfiguration(SessionDevice device, string choice)
    {
        device.Tap("PlayOnline");
        Settle(device);
        device.Tap(choice);
        Settle(device);
        Assert.True(device.Shown("GameConfiguration"));
    }

    /// <summary>Creates a private room from the configuration screen at its first fee.</summary>
    public static void CreatePrivateRoom(SessionDevice device)
    {
        OpenConfiguration(device, "ChoosePrivate");
        device.Tap("StartGame");
    }

    /// <summary>
    /// Private room page → JOIN WITH A CODE → the code → JOIN, and the room service's answer to the code's
    /// lookup (the join button waits for it).
    /// </summary>
    public static void JoinByCode(SessionDevice device, string code)
    {
        OpenConfiguration(device, "ChoosePrivate");
        device.Tap("JoinByCode");
        Settle(device);
        var field = device.Node("EnterRoom").FindDescendant("RoomCode")!.RequireComponent<InputField>();
        device.Host.Tap(field.Node);
        device.App.Run(() => field.Value = "");
        device.Host.Type(code);
        var join = device.Node("JoinRoom").RequireComponent<Button>();
        device.Tap("JoinRoom");
        Assert.False(join.Interactable);
        device.WaitUntil(() => join.Interactable, "the room service answers the lookup of " + code);
    }

    /// <summary>Brings the carousel's card <paramref name="index"/> to the middle with the arrow.</summary>
    public static void ShowCard(SessionDevice device, int index)
    {
        var carousel = device.Node("CartoonWindow").RequireComponent<MenuCarousel>();
        while (device.App.Run(() => carousel.CurrentCard) < index)
        {
            device.Tap("NextCard");
            Settle(device);
        }
    }

    public static string CoinsShown(SessionDevice device) =>
        device.Node("CoinsPill").FindDescendant("Coins")!.RequireComponent<Text>().Content;
}
