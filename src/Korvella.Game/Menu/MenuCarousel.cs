using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>
/// The card carousel of the main menu: the cards follow a horizontal drag in the lower half of the
/// screen, a drag past the threshold moves one card on and the strip eases to it; the current card is
/// drawn larger than the others.
/// </summary>
public sealed class MenuCarousel : Component
{
    private const string Right = "right";
    private const string Left = "left";
    private const float SettleTime = 0.333f;

    public Node[] introImages = [];
    public Node? cartoonWindow;
    public Node? player2;
    public Node? player4;
    public Node? playeroff;
    public Node? playerprivate;
    public int pageCount = 1;
    public string side = Right;
    public int swipeThrustHold = 30;
    public int spaceBetweenProfileImages = 30;
    public bool startWelcomeScreen;
    public float wide;
    public float mousePositionStartX;
    public float mousePositionEndX;
    public float dragAmount;
    public float screenPosition;
    public float lastScreenPosition;
    public float lerpTimer;
    public float lerpPage;
    public bool canSwipe;

    /// <summary>Runs when the current card changes (the page dots follow it).</summary>
    public Action<int>? currentChanged;

    private int _shownCurrent = -1;

    /// <summary>The card shown enlarged.</summary>
    public int CurrentCard => Math.Clamp(side == Right ? pageCount - 1 : pageCount, 0, introImages.Length - 1);

    private float Step => wide + spaceBetweenProfileImages;

    protected override void Awake()
    {
        wide = cartoonWindow?.Size.X ?? 0;
        for (var k = 0; k < introImages.Length; k++)
            introImages[k].Position = CardPosition(k, 0);
        side = Right;
        startWelcomeScreen = true;
        lerpTimer = SettleTime;
    }

    protected override void Update(float deltaTime)
    {
        if (!startWelcomeScreen)
            return;
        var input = App.Input;
        lerpTimer += deltaTime;
        if (lerpTimer < SettleTime)
            screenPosition = lastScreenPosition = float.Lerp(lastScreenPosition, -lerpPage, lerpTimer * 3);

        if (input.PointerPressedThisFrame)
        {
            // The swipe zone is the band between a tenth and a half of the screen's height counted from
            // its bottom edge; the canvas counts from the top.
            var height = (int)App.CanvasSize.Y;
            var fromBottom = height - input.PointerCanvas.Y;
            if (fromBottom > height / 10 && fromBottom < height / 2)
            {
                canSwipe = true;
                mousePositionStartX = input.PointerCanvas.X;
                dragAmount = 0;
            }
        }

        if (input.PointerDown && canSwipe)
        {
            mousePositionEndX = input.PointerCanvas.X;
            dragAmount = mousePositionEndX - mousePositionStartX;
            screenPosition = lastScreenPosition + dragAmount;
            if (MathF.Abs(dragAmount) > 0.5f)
                SetCardsEnabled(false);
        }

        if (MathF.Abs(dragAmount) > swipeThrustHold && canSwipe)
        {
            canSwipe = false;
            lastScreenPosition = screenPosition;
            if (pageCount < introImages.Length)
                CompleteSwipe(dragAmount);
            else if (dragAmount < 0)
                lerpTimer = 0;
            else
                CompleteSwipe(dragAmount);
        }

        if (input.PointerReleasedThisFrame)
        {
            if (MathF.Abs(dragAmount) < swipeThrustHold)
                lerpTimer = 0;
            canSwipe = false;
            dragAmount = 0;
            SetCardsEnabled(true);
        }

        var current = CurrentCard;
        for (var k = 0; k < introImages.Length; k++)
        {
            var card = introImages[k];
            card.Position = CardPosition(k, screenPosition);
            var target = k == current ? 1.2f : 0.7f;
            card.Scale = Vector2.Lerp(card.Scale, new Vector2(target), MathF.Min(1, 5 * deltaTime));
            if (card.GetComponent<Image>() is { } image)
                image.Tint = image.Tint.WithAlpha(1);
        }

        if (current != _shownCurrent)
        {
            _shownCurrent = current;
            currentChanged?.Invoke(current);
        }
    }

    /// <summary>The next card, as a leftward swipe would (the arrow buttons and the keyboard).</summary>
    public void Next()
    {
        if (pageCount < introImages.Length)
            CompleteSwipe(-(swipeThrustHold + 1));
    }

    /// <summary>The previous card, as a rightward swipe would.</summary>
    public void Previous() => CompleteSwipe(swipeThrustHold + 1);

    private void CompleteSwipe(float drag)
    {
        lastScreenPosition = screenPosition;
        if (drag > swipeThrustHold)
        {
            if (pageCount == 0)
            {
                lerpTimer = 0;
                lerpPage = 0;
                return;
            }

            if (side == Right)
                pageCount--;
            pageCount--;
            side = Left;
            lerpTimer = 0;
            pageCount = Math.Max(0, pageCount);
            lerpPage = Step * pageCount;
        }
        else if (drag < -swipeThrustHold)
        {
            if (side == Left)
                pageCount++;
            side = Right;
            lerpTimer = 0;
            lerpPage = Step * pageCount;
            pageCount++;
        }
        else
        {
            lerpTimer = 0;
        }
    }

    private Vector2 CardPosition(int k, float offset)
    {
        var centre = (cartoonWindow?.Size ?? Vector2.Zero) / 2;
        return new Vector2(centre.X + offset + k * Step, centre.Y);
    }

    private void SetCardsEnabled(bool enabled)
    {
        foreach (var card in new[] { player2, player4, playeroff, playerprivate })
        {
            if (card?.GetComponent<Button>() is { } button)
                button.Interactable = enabled;
        }
    }
}
