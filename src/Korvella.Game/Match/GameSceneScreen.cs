using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>
/// "GameScene", the online match: the board with its cells, four positions of four pawns, a die,
/// panel, countdown, bubble and triangle per position, the prize display, the finish window, the
/// tip, player-info and chat windows, wired to the match controllers the way a scene file would.
/// Options (for a direct start): "offline" true opens an offline table against the computer,
/// "players" 2 or 4, "mode" Classic, Master or Quick, "fee" the entry fee.
/// </summary>
public static partial class GameSceneScreen
{
    public const string Name = ScreenNames.GameScene;

    public static void Register(App app) => app.Screens.Register(Name, Build);

    public static void Build(ScreenContext ctx)
    {
        var app = ctx.App;
        ApplyOptions(ctx);
        var scene = new SceneParts(app, ctx.Root);
        Backdrop.Paint(ctx.Root);

        var gui = new TableController();
        var guiNode = ctx.Root.AddChild("GameGui");
        guiNode.Size = ctx.Root.Size;

        var boardNode = BuildBoard(scene);
        BuildPositions(scene);
        BuildTopBar(scene, gui);
        var banner = ctx.Root.Place("TurnBanner", new Vector2(540, 1525), new Vector2(700, 70));
        scene.Banner = banner;
        BuildWindows(scene, gui);

        var board = new BoardController
        {
            Dice = [.. scene.Dice], Table = gui, PawnSets = [.. scene.Pawns.Select(set => (IReadOnlyList<Node>)[.. set])],
        };
        boardNode.AddComponent(board);
        var finish = new GameFinishWindowController(scene.Finish!);
        var info = InfoController(scene.Info!);
        gui.Bind(TableParts(scene, board, finish, info));
        guiNode.AddComponent(gui);
        AddControllers(scene, board, gui, finish, info);
        banner.AddComponent(new TurnBanner
        {
            Table = gui, Board = board, Rims = [.. scene.Panels.Select(p => p.Rim)],
            Triangles = [.. scene.Triangles.Select(t => t.RequireComponent<Image>())],
        });
        guiNode.AddComponent(new TableKeys { Table = gui, Board = board, Windows = [.. scene.Windows] });
        guiNode.AddComponent(new LeaveMatchBack { Prompt = scene.LeavePrompt!, Above = [.. scene.Windows] });
        if ((ctx.Option("autoplay") is { } auto && auto != "false") || app.FindSingle<Account.LoginStart>() is { AutoPlay: true })
            guiNode.AddComponent(new AutoPlayer { Table = gui, Board = board });
        // A speech bubble is read over the turn banner, not hidden under it.
        foreach (var bubble in scene.Bubbles)
            bubble.BringToFront();
        scene.BringWindowsToFront();
        ctx.OnLayout(layout => ArrangeLandscape(layout, scene));
    }

    private static void ApplyOptions(ScreenContext ctx)
    {
        TableSession.Current.SceneName = Name;
        // Without a session there is no room to play in: the table can only be one against the computer.
        var offline = ctx.Option("offline") is { } flag
            ? flag != "false"
            : ActiveSession.Current.Manager == null && !TableSession.Current.Offline;
        if (offline)
        {
            TableSession.Current.Offline = true;
            TableSession.Current.RoomOwner = true;
            // A direct start has no table page to choose a fee: the first fee of the stepper.
            TableChoice.Current.Fee = BuildSettings.BidValues[0];
        }

        if (int.TryParse(ctx.Option("players"), out var players) && players is 2 or 4)
        {
            TableSession.Current.RequiredPlayers = players;
            TableChoice.Current.Type = players == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        }

        if (Enum.TryParse<MyGameMode>(ctx.Option("mode"), ignoreCase: true, out var mode) && Enum.IsDefined(mode))
            TableChoice.Current.Mode = mode;
        if (int.TryParse(ctx.Option("fee"), out var fee) && fee > 0)
            TableChoice.Current.Fee = fee;
        TableSession.Current.SceneStarted = true;
        if (PlayerProfile.Current.Avatar == null && TableSession.Current.Offline)
            PlayerProfile.Current.Avatar = AssetPictures.TryAvatar(ctx.App, 0);
    }
}
