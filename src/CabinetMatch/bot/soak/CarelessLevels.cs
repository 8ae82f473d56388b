namespace CabinetMatch;

/// <summary>
/// Chooses the levels of a soak that the <see cref="CarelessHand"/> plays instead of the bot (one in
/// <see cref="OneIn"/>), so a bot that wins every level still meets the relive and fail panels. After a relive
/// the bot mostly plays on; sometimes the hand goes on spoiling, so a level is also lost for good.
/// </summary>
public sealed class CarelessLevels(SoakSession session, int seed)
{
    public const int OneIn = 4;

    private readonly Random _rng = new(seed * 7919 + 1);
    private readonly CarelessHand _hand = new(seed);
    private int _levelSeen;
    private int _relivesSeen;
    private bool _active;

    /// <summary>Levels the hand played.</summary>
    public int Levels { get; private set; }

    /// <summary>Runs before each frame: takes the input from the bot or gives it back.</summary>
    public void BeforeFrame()
    {
        var tally = session.Tally;
        if (tally.Started != _levelSeen)
        {
            _levelSeen = tally.Started;
            _active = _rng.Next(OneIn) == 0;
            if (_active) Levels++;
        }
        else if (tally.Relives != _relivesSeen)
        {
            _active = _rng.Next(3) == 0;
        }
        _relivesSeen = tally.Relives;

        var playing = GameManager.instance?.gameState == GameState.Playing && Platform.Ads.AdNetwork.Showing is null;
        if (_active && playing)
        {
            if (session.Bot is { } bot) bot.Enabled = false;
            _hand.Update(session.Host);
            return;
        }
        if (session.Bot is { Enabled: false } idle)
        {
            _hand.Lift(session.Host);
            idle.Enabled = true;
        }
    }

    /// <summary>Lifts the hand's pointer if it is down, before someone else takes the input.</summary>
    public void Lift() => _hand.Lift(session.Host);
}
