using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;

namespace CabinetMatch;

/// <summary>
/// The bot's eyes on ads: while a full-screen ad covers the game it watches, and taps the close button once
/// it is there (a rewarded ad only after it has earned its reward), like a patient player.
/// </summary>
public sealed class BotAdWatcher
{
    /// <summary>A person takes a moment to find the close button once it appears.</summary>
    private const float ReactionSeconds = 0.4f;

    private float _closeSeenAt = -1f;
    private bool _pressed;
    private System.Numerics.Vector2 _at;

    /// <summary>Full-screen ads the bot has closed.</summary>
    public int AdsClosed { get; private set; }

    /// <summary>Handles a frame while an ad is on screen; true when the bot must leave the game alone this frame.</summary>
    public bool Update(GameHost host, float now)
    {
        if (_pressed)
        {
            host.InjectPointer(new PointerEvent(PointerEventKind.Up, _at));
            _pressed = false;
            AdsClosed++;
            return true;
        }
        var card = AdNetwork.Showing;
        if (card is null)
        {
            _closeSeenAt = -1f;
            return false;
        }
        var ready = card.CanClose && (card.Format != AdFormat.Rewarded || card.RewardEarned);
        if (!ready)
        {
            _closeSeenAt = -1f;
            return true;
        }
        if (_closeSeenAt < 0) _closeSeenAt = now;
        if (now - _closeSeenAt < ReactionSeconds) return true;
        _at = card.CloseButtonScreenPoint;
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, _at));
        host.InjectPointer(new PointerEvent(PointerEventKind.Down, _at));
        _pressed = true;
        _closeSeenAt = -1f;
        return true;
    }
}
