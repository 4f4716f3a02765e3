using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Audio;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Content;
using Korvella.Game.Ui;

namespace Korvella.Game.Match;

/// <summary>The objects of the match screen while it is being built, before the controllers are wired.</summary>
internal sealed class SceneParts(App app, Node root)
{
    public App App { get; } = app;
    public Node Root { get; } = root;
    public SoundBank Sounds { get; } = app.Single<SoundBank>();
    public Node BoardPicture { get; set; } = null!;
    public PathCell[][] Paths { get; } = new PathCell[4][];
    public List<Node>[] Pawns { get; } = [[], [], [], []];
    public List<PawnParts>[] PawnParts { get; } = [[], [], [], []];

    /// <summary>Every pawn token by its body picture, so the seat colours can recolour it.</summary>
    public Dictionary<Image, PawnTokenParts> Tokens { get; } = [];
    public List<Node> Dice { get; } = [];
    public List<DieParts> DieParts { get; } = [];
    public List<PanelParts> Panels { get; } = [];
    public Node[] HomeLocks { get; } = new Node[4];
    public Node[] Bubbles { get; } = new Node[4];
    public Node[] BubbleTexts { get; } = new Node[4];
    public Node[] BubbleImages { get; } = new Node[4];
    public Node[] Triangles { get; } = new Node[4];
    public List<Node> Windows { get; } = [];

    /// <summary>The frames of the result and player cards, which the landscape layout shrinks.</summary>
    public List<Node> CardFrames { get; } = [];
    public Node? Board { get; set; }
    public Node? BoardShadow { get; set; }
    public Node? LeaveButton { get; set; }
    public Node? SmallMenu { get; set; }
    public Node? PrizeBar { get; set; }
    public Node? Banner { get; set; }
    public Node? FirstPrize { get; set; }
    public Node? SecondPrize { get; set; }
    public Text? FirstPrizeText { get; set; }
    public Text? SecondPrizeText { get; set; }
    public Node? TipButton { get; set; }
    public Node? TipPanel { get; set; }
    public Node? ChatButton { get; set; }
    public Node? ChatWindow { get; set; }
    public FinishParts? Finish { get; set; }
    public InfoParts? Info { get; set; }
    public Node? AddedFriend { get; set; }
    public Text? AddedFriendText { get; set; }
    public Node? Invitation { get; set; }
    public Text? InvitationText { get; set; }

    /// <summary>Asks before a leave that gives up the seat; the top bar's buttons are built before it.</summary>
    public LeaveMatchPrompt? LeavePrompt { get; set; }

    public SoundSource Sound(Node node, SoundClip clip) => node.AddComponent(new SoundSource { Clip = clip });

    public void BringWindowsToFront()
    {
        foreach (var window in Windows)
            window.BringToFront();
    }
}

internal sealed record PawnParts(Node Node, Node Ring, Node Top, Node Double, Image Body);

internal sealed record DieParts(Node Node, Node Value, Node Anim, Node Shade, Node Arrow, Image Plate, Button Button);

internal sealed record PanelParts(Node Panel, Node Main, Image Rim, Image Avatar, Button AvatarButton, Node Timer,
    Image Ring, Text Name, Node Crown, Node Place, Text PlaceText, Image PlaceDisc, Node Left, Node Away,
    Text AwaySeconds, Text Seconds);

internal sealed record FinishParts(Node Window, Node[] Rows, Image[] Avatars, Text[] Names, Node[] Highlights,
    Node[] PrizeBoxes, Text[] PrizeTexts, Node[] Places, Text[] RowPrizes, Action<int, bool> Layout);

internal sealed record InfoParts(Node Window, Image Avatar, Text Name, Text[] Values, Node FourWinsCaption,
    Node AddFriend, Node EditProfile);

/// <summary>The top bar's prize boxes; a lone first prize moves to <paramref name="FirstAloneAt"/> of their bar.</summary>
internal sealed record PrizeParts(Node FirstBox, Text FirstAmount, Node SecondBox, Text SecondAmount,
    Vector2 FirstAloneAt);

/// <summary>What the turn sequencer shows and plays on the match screen.</summary>
/// <param name="TintPawn">Tints a pawn picture: the builder knows how its tokens are drawn.</param>
/// <param name="DrawEmoji">Draws emoji number n into a bubble's image node.</param>
/// <param name="BotAvatars">The built-in avatar pictures, for the computer seats of an offline table.</param>
internal sealed record TableParts(BoardController Board, Node BoardPicture, IReadOnlyList<SeatView> Seats,
    Action<Image, Color> TintPawn, SoundSource MyTurnSound, SoundSource OpponentTurnSound, SoundSource WinSound,
    PrizeParts Prizes, Node TipButton, Node TipPanel, GameFinishWindowController FinishWindow,
    PlayerInfoController InfoWindow, Node AddedFriendWindow, Text AddedFriendText, Node InvitationDialog,
    Text InvitationText,
    Node ChatWindow, Node ChatButton, Action<Node, int> DrawEmoji, IReadOnlyList<Func<Texture?>> BotAvatars);
