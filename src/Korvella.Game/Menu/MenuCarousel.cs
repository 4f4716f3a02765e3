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

    /// <summary>How far a drag goes before it moves a card on.</summary>
    private const int SwipeThreshold = 30;

    /// <summary>The gap between two cards.</summary>
    private const int CardSpacing = 30;

    private int _pageCount = 1;
    private string _side = Right;
    private bool _started;
    private float _wide;
    private float _pointerStartX;
    private float _dragAmount;
    private float _lastScreenPosition;
    private float _lerpTimer;
    private float _lerpPage;
    private bool _canSwipe;
    private int _shownCurrent = -1;

    /// <summary>The cards, left to right.</summary>
    public IReadOnlyList<Node> Cards { get; init; } = [];

    /// <summary>The window the cards are laid out in, one card wide.</summary>
    public Node? Window { get; init; }

    /// <summary>The cards' buttons, which a drag switches off so that a swipe never opens a card.</summary>
    public IReadOnlyList<Node> CardButtons { get; init; } = [];

    /// <summary>Runs when the current card changes (the page dots follow it).</summary>
    public Action<int>? CurrentChanged { get; init; }

    /// <summary>The card shown enlarged.</summary>
    public int CurrentCard => Math.Clamp(_side == Right ? _pageCount - 1 : _pageCount, 0, Cards.Count - 1);

    /// <summary>How far the strip is moved from its start; each card further is one <see cref="Step"/> left.</summary>
    public float StripPosition { get; private set; }

    /// <summary>The distance from one card's centre to the next.</summary>
    public float Step => _wide + CardSpacing;

    protected override void Awake()
    {
        _wide = Window?.Size.X ?? 0;
        for (var k = 0; k < Cards.Count; k++)
            Cards[k].Position = CardPosition(k, 0);
        _side = Right;
        _started = true;
        _lerpTimer = SettleTime;
    }

    protected override void Update(float deltaTime)
    {
        if (!_started)
            return;
        var input = App.Input;
        _lerpTimer += deltaTime;
        if (_lerpTimer < SettleTime)
            StripPosition = _lastScreenPosition = float.Lerp(_lastScreenPosition, -_lerpPage, _lerpTimer * 3);

        if (input.PointerPressedThisFrame)
        {
            // The swipe zone is the band between a tenth and a half of the screen's height counted from
            // its bottom edge; the canvas counts from the top.
            var height = (int)App.CanvasSize.Y;
            var fromBottom = height - input.PointerCanvas.Y;
            if (fromBottom > height / 10 && fromBottom < height / 2)
            {
                _canSwipe = true;
                _pointerStartX = input.PointerCanvas.X;
                _dragAmount = 0;
            }
        }

        if (input.PointerDown && _canSwipe)
        {
            _dragAmount = input.PointerCanvas.X - _pointerStartX;
            StripPosition = _lastScreenPosition + _dragAmount;
            if (MathF.Abs(_dragAmount) > 0.5f)
                SetCardsEnabled(false);
        }

        if (MathF.Abs(_dragAmount) > SwipeThreshold && _canSwipe)
        {
            _canSwipe = false;
            _lastScreenPosition = StripPosition;
            if (_pageCount < Cards.Count)
                CompleteSwipe(_dragAmount);
            else if (_dragAmount < 0)
                _lerpTimer = 0;
            else
                CompleteSwipe(_dragAmount);
        }

        if (input.PointerReleasedThisFrame)
        {
            if (MathF.Abs(_dragAmount) < SwipeThreshold)
                _lerpTimer = 0;
            _canSwipe = false;
            _dragAmount = 0;
            SetCardsEnabled(true);
        }

        var current = CurrentCard;
        for (var k = 0; k < Cards.Count; k++)
        {
            var card = Cards[k];
            card.Position = CardPosition(k, StripPosition);
            var target = k == current ? 1.2f : 0.7f;
            card.Scale = Vector2.Lerp(card.Scale, new Vector2(target), MathF.Min(1, 5 * deltaTime));
            if (card.GetComponent<Image>() is { } image)
                image.Tint = image.Tint.WithAlpha(1);
        }

        if (current != _shownCurrent)
        {
            _shownCurrent = current;
            CurrentChanged?.Invoke(current);
        }
    }

    /// <summary>The next card, as a leftward swipe would (the arrow buttons and the keyboard).</summary>
    public void Next()
    {
        if (_pageCount < Cards.Count)
            CompleteSwipe(-(SwipeThreshold + 1));
    }

    /// <summary>The previous card, as a rightward swipe would.</summary>
    public void Previous() => CompleteSwipe(SwipeThreshold + 1);

    private void CompleteSwipe(float drag)
    {
        _lastScreenPosition = StripPosition;
        if (drag > SwipeThreshold)
        {
            if (_pageCount == 0)
            {
                _lerpTimer = 0;
                _lerpPage = 0;
                return;
            }

            if (_side == Right)
                _pageCount--;
            _pageCount--;
            _side = Left;
            _lerpTimer = 0;
            _pageCount = Math.Max(0, _pageCount);
            _lerpPage = Step * _pageCount;
        }
        else if (drag < -SwipeThreshold)
        {
            if (_side == Left)
                _pageCount++;
            _side = Right;
            _lerpTimer = 0;
            _lerpPage = Step * _pageCount;
            _pageCount++;
        }
        else
        {
            _lerpTimer = 0;
        }
    }

    private Vector2 CardPosition(int k, float offset)
    {
        var centre = (Window?.Size ?? Vector2.Zero) / 2;
        return new Vector2(centre.X + offset + k * Step, centre.Y);
    }

    private void SetCardsEnabled(bool enabled)
    {
        foreach (var card in CardButtons)
        {
            if (card.GetComponent<Button>() is { } button)
                button.Interactable = enabled;
        }
    }
}
