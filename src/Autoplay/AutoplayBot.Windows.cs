using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Game.View;

namespace Lobcar.Autoplay;

/// <summary>The phases after a throw: the report, the windows' controls that lead on, and the taps on them.</summary>
public sealed partial class AutoplayBot
{
    private LevelReport? _pending;
    private bool _clicked;
    private bool _skinClicked;
    private float _previousNow;
    private bool _windowSeen;
    private float _controlsSeen = -1f;
    private Func<IGameView, Vector2?>? _tapTarget;
    private Vector2 _tapAt;
    private bool _tapDone;

    /// <summary>
    /// Reports the level that just ended (a win once the level-completed window has led on) and plays
    /// on: a failure through the fail window's retry, a throw that never ended through the restart control.
    /// </summary>
    private void Finish(ViewedThrowEnd? end)
    {
        bool won = end?.Won == true;
        double endTime = end is { } e ? e.At : Now;
        bool skip = !won && _style.UseOffers && _view.FailShown && _view.SkipControl != null;
        var report = new LevelReport(
            _level.Number,
            _level.Zone,
            _level.Location,
            won,
            end is { } ended ? ended.Cause : "Stuck",
            end?.Flips ?? _view.Flips,
            won ? end!.Value.Parking : null,
            endTime - _levelStart,
            0,
            _view.Coins,
            _view.ThrowCounts.Coins,
            _view.ThrowCounts.Rings,
            _view.ThrowCounts.Keys,
            _view.ThrowCounts.Bounces,
            end?.Passengers ?? _view.Passengers,
            end?.PassengersLost ?? _view.PassengersLost,
            _booster,
            skip);
        if (won && !(_style.KeepLastLevel && Reports.Count + 1 >= _levels))
        {
            // The level-completed window leads on and the game pays; the report waits for the next level.
            _pending = report;
            _clicked = false;
            _skinClicked = false;
            _previousNow = -1f;
            _windowSeen = false;
            Enter(BotPhase.Celebrating);
            return;
        }
        if (skip)
        {
            // Reported once the skip has brought the next level: only a level really skipped says so.
            _skippedLevel = report;
            StartTap(static view => view.SkipControl, "the fail window's skip control", expectReload: true);
            return;
        }
        Report(report);
        if (Finished || won)
            return;
        if (_view.FailShown)
        {
            StartTap(static view => view.RetryControl, "the fail window's retry control", expectReload: true);
            return;
        }
        StartLevelAgain("the level failed without its fail window");
    }

    /// <summary>
    /// <see cref="BotPhase.Celebrating"/>: waits for the level-completed window's control, reads it for a moment,
    /// taps it, and reports the level (with the coins it brought) once the next one is on screen.
    /// </summary>
    private void PressThroughWindow()
    {
        var pending = _pending!;
        float frame = _previousNow >= 0f ? Now - _previousNow : 0f;
        _previousNow = Now;
        if (_clicked && _view.Level is { } next && next.Id != _level.Id)
        {
            int coins = _view.Coins;
            Report(pending with { Reward = coins - pending.Money, Money = coins });
            if (!Finished)
                Enter(BotPhase.WaitingForLevel);
            return;
        }
        // A rating asked for after the win stands before the level-completed window: the bot answers later.
        if (_view.RatingCloseControl is { } later)
        {
            if (!_finger.IsHeld)
                _finger.TapAt(later);
            return;
        }
        // The skin page that follows the reward page (progress towards the zone's cosmetic): on without an advertisement.
        if (_clicked && !_skinClicked && _view.SkinPageControl is { } onward)
        {
            if (!_finger.IsHeld)
            {
                _finger.TapAt(onward);
                _skinClicked = true;
            }
            return;
        }
        _windowSeen |= _view.CompletedShown;
        if (Now - _phaseStart > WINDOW_SECONDS)
        {
            Log.Error(_windowSeen
                ? "Autoplay: the level-completed window offered no control to go on."
                : "Autoplay: the won level opened no level-completed window.");
            Report(pending with { Won = false, Cause = "NoCompletedWindow", Parking = null, Money = _view.Coins });
            if (!Finished)
                StartLevelAgain("the level-completed window led nowhere");
            return;
        }
        // The free multiplied reward when it is offered, the one for an advertisement when the bot takes offers, else next.
        var control = _clicked ? null : _view.MultipliedRewardControl ?? (_style.UseOffers ? _view.AdvertisedRewardControl : null) ?? _view.NextControl;
        if (control is not { } at)
        {
            _controlsSeen = -1f;
            return;
        }
        if (_controlsSeen < 0f)
            _controlsSeen = Now;
        // The window is read for the same time whether or not its skin page follows: that page is
        // tapped a frame after this one, so this tap comes a frame early.
        float now = _view.SkinPageFollows ? Now + frame : Now;
        if (now - _controlsSeen < READ_SECONDS)
            return;
        _finger.TapAt(at);
        _clicked = true;
    }

    /// <summary>Taps the restart control to play the level on screen again; gives up when none is on screen.</summary>
    private void StartLevelAgain(string why)
    {
        if (_view.RestartControl == null)
        {
            Log.Error($"Autoplay: {why}, and no restart control is on screen to start it again.");
            Stop();
            return;
        }
        Log.Warning($"Autoplay: {why}; tapping the restart control.");
        StartTap(static view => view.RestartControl, "the restart control", expectReload: true);
    }

    /// <summary>Taps the control <paramref name="target"/> finds; with <paramref name="expectReload"/> the bot then waits for a new level.</summary>
    private void StartTap(Func<IGameView, Vector2?> target, string what, bool expectReload)
    {
        if (target(_view) is not { } at)
        {
            Log.Error($"Autoplay: {what} is not on screen.");
            Stop();
            return;
        }
        _tapTarget = target;
        _tapAt = at;
        _tapDone = false;
        _awaitNewLevel = expectReload;
        Enter(BotPhase.Tapping);
    }

    /// <summary><see cref="BotPhase.Tapping"/>: presses the control in one frame and lifts the finger in the next.</summary>
    private void Tap()
    {
        if (_tapDone)
        {
            Enter(BotPhase.WaitingForLevel);
            return;
        }
        if (!_finger.IsHeld)
        {
            _finger.Press(_tapTarget?.Invoke(_view) ?? _tapAt);
            return;
        }
        _finger.Release();
        _tapDone = true;
    }
}
