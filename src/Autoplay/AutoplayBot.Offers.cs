namespace Lobcar.Autoplay;

/// <summary>What the bot does with the offers of a run that takes them (<see cref="BotStyle.UseOffers"/>): boosters and advertisements.</summary>
public sealed partial class AutoplayBot
{
    private bool _offerTried;
    private bool _offerPressed;
    private string? _booster;
    private LevelReport? _skippedLevel;
    private bool _closingError;

    /// <summary>
    /// Closes the window that says no video could be shown (an offer tapped before one was ready):
    /// presses its control in one frame and lifts in the next. True while it does.
    /// </summary>
    private bool CloseConnectionError()
    {
        if (_closingError)
        {
            _closingError = false;
            _finger.Release();
            return true;
        }
        if (_view.ConnectionErrorCloseControl is not { } close || _finger.IsHeld)
            return false;
        _closingError = true;
        _finger.Press(close);
        return true;
    }

    /// <summary>Reports the failed level the bot skipped, once the skip worked (true) or not.</summary>
    private void ReportSkip(bool skipped)
    {
        if (_skippedLevel is not { } report)
            return;
        _skippedLevel = null;
        Report(skipped ? report with { Money = _view.Coins } : report with { Skipped = false });
    }

    /// <summary>
    /// While an advertisement is on the screen the bot only watches it, and taps its close control as
    /// soon as the host shows one (once the reward is earned). True while one is on the screen.
    /// </summary>
    private bool WatchAdvertisement()
    {
        if (!_view.AdvertisementShown)
            return false;
        if (_advertisements?.CloseControl is { } close && !_finger.IsHeld)
            _finger.TapAt(close);
        return true;
    }

    /// <summary>
    /// Before its throw the bot presses the booster on offer, once per level, and lifts the finger in
    /// the next frame (<see cref="ReleaseOffer"/>): a press and a lift in one frame would reach the aim
    /// too, once the offer has gone. True when it pressed.
    /// </summary>
    private bool TakeOffer()
    {
        if (!_style.UseOffers || _offerTried || _view.BoosterOfferControl is not { } offer)
            return false;
        _offerTried = true;
        _offerPressed = true;
        _finger.Press(offer);
        return true;
    }

    /// <summary>Lifts the finger from the booster offer (the tap lands); true when it was on it.</summary>
    private bool ReleaseOffer()
    {
        if (!_offerPressed)
            return false;
        _offerPressed = false;
        _finger.Release();
        return true;
    }
}
