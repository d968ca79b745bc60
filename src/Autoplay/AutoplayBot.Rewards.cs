using System.Numerics;

namespace Lobcar.Autoplay;

/// <summary>The windows of rewards that open over the menu: the chest window and the missions window, closed (after taking their rewards, when told to) by taps.</summary>
public sealed partial class AutoplayBot
{
    private bool MissionsOnScreen => _view.MissionsShown;

    /// <summary>
    /// Claims what the missions window offers, one tap a time, when told to; else, or then, closes it
    /// (waiting while the window moves from one panel to the next).
    /// The taps are made while the bot waits for the level to settle, so the throw's timing stays as it is.
    /// </summary>
    private void CloseMissions()
    {
        if (_finger.IsHeld)
        {
            _finger.Release();
            return;
        }
        if (_style.TakeRewards)
        {
            if (_view.MissionSingleClaimControl is { } single)
            {
                MissionsClaimed++;
                TapOnce(single);
                return;
            }
            if (_view.MissionBonusControl is { } bonus)
            {
                TapOnce(bonus);
                return;
            }
            if (_view.MissionGetControl is { } get)
            {
                TapOnce(get);
                return;
            }
        }
        else if (_view.MissionSingleClaimControl is { } single)
        {
            TapOnce(single);
            return;
        }
        if (_view.MissionsCloseControl is { } close)
            TapOnce(close);
    }

    /// <summary>Opens the closed chests while keys last, when told to; else, or then, closes the chest window.</summary>
    private void CloseChests()
    {
        if (_finger.IsHeld)
        {
            _finger.Release();
            return;
        }
        if (_style.TakeRewards && _view.ClosedChestControl is { } chest)
        {
            ChestsOpened++;
            TapOnce(chest);
            return;
        }
        if (_view.ChestsCloseControl is { } close)
            TapOnce(close);
    }

    // A tap on a control that brings no new level: pressed in this frame, lifted in the next.
    private void TapOnce(Vector2 at) => _finger.Press(at);
}
