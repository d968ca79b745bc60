using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Game.View;

namespace Lobcar.Autoplay;

/// <summary>The phases of one throw: from the level's appearance to the end of the throw.</summary>
public sealed partial class AutoplayBot
{
    private ViewedLevel _level;
    private float _levelStart;
    private float _targetZ;
    private float _aimUnitsPerPixel;
    private int _aimFrames;
    private int _goal;
    private bool _awaitNewLevel;

    /// <summary><see cref="BotPhase.WaitingForLevel"/>: waits for a playable level (after a tapped reload, a new one).</summary>
    private void WaitForLevel()
    {
        var level = _view.Level;
        if (_awaitNewLevel && level is { } same && same.Id == _level.Id)
        {
            if (Now - _phaseStart > TAP_TIMEOUT_SECONDS)
            {
                Log.Error("Autoplay: the level was not reloaded after its control was tapped.");
                ReportSkip(false);
                Stop();
            }
            return;
        }
        if (level is not { } seen)
        {
            if (Now - _phaseStart > NO_LEVEL_SECONDS)
            {
                Log.Error("Autoplay: no playable level is on screen (a level holding a car, its aim and a parking).");
                Stop();
            }
            return;
        }
        _awaitNewLevel = false;
        ReportSkip(true);
        if (Finished)
            return;
        _level = seen;
        _levelStart = Now;
        _offerTried = false;
        _booster = null;
        _shopDone = !_style.UseShop;
        _shopOpened = false;
        Enter(BotPhase.Settling);
    }

    /// <summary><see cref="BotPhase.Settling"/>: lets the level arm its aim, then presses.</summary>
    private void Settle()
    {
        // A booster taken (for an advertisement too): the aim waits until it has been watched.
        if (ReleaseOffer())
        {
            Enter(BotPhase.Settling);
            return;
        }
        if (Now - _phaseStart < SETTLE_SECONDS)
            return;
        if (TakeOffer())
            return;
        if (_view.Level is not { } level)
        {
            WaitForLevelAgain();
            return;
        }
        float parkingZ = _style.AimZ ?? level.ThrowZ;
        // The throw lands where the aim point is: put it on the middle of the parking (or on what leads there), inside the accepted range.
        float low = level.AimLowZ, high = level.AimHighZ;
        _targetZ = high >= low ? Math.Clamp(parkingZ, low, high) : parkingZ;
        if (MathF.Abs(_targetZ - parkingZ) > 0.01f)
            Log.Warning($"Autoplay: z {parkingZ:0.##} lies outside the level's aim range; aiming at z {_targetZ:0.##}.");
        _goal = _style.Flips ?? level.RequiredFlips;
        _aimUnitsPerPixel = level.AimUnitsPerPixel;
        _aimFrames = 0;
        _finger.Press(PressPoint);
        Enter(BotPhase.Aiming);
    }

    /// <summary><see cref="BotPhase.Aiming"/>: drags until the aim point sits on the target, then lifts the finger.</summary>
    private void Aim()
    {
        if (_view.Aim is not { } aim)
        {
            WaitForLevelAgain();
            return;
        }
        float remaining = _targetZ - aim.PointZ;
        if (MathF.Abs(remaining) <= AIM_TOLERANCE && _aimFrames > 0)
        {
            _finger.Release();
            Enter(BotPhase.Releasing);
            return;
        }
        float pixels = Math.Clamp(AimDrag.PixelsFor(remaining, _aimUnitsPerPixel), -MAX_DRAG_STEP, MAX_DRAG_STEP);
        // Half up, half right: both move the aim point along the track.
        _finger.MoveBy(new Vector2(pixels * 0.5f, pixels * 0.5f));
        _aimFrames++;
        if (_aimFrames > 600)
        {
            Log.Warning("Autoplay: the aim point does not follow the drag; pressing again.");
            _finger.Release();
            Enter(BotPhase.Settling);
        }
    }

    /// <summary><see cref="BotPhase.Releasing"/>: sees whether the release threw; aims again when it did not.</summary>
    private void CheckLaunch()
    {
        if (_view.Aim is { Thrown: true })
        {
            _booster = _view.Booster;
            Enter(BotPhase.WaitingForFlight);
            return;
        }
        if (Now - _phaseStart > 0.5f)
        {
            Log.Warning("Autoplay: the release did not throw; aiming again.");
            Enter(BotPhase.Settling);
            _phaseStart -= SETTLE_SECONDS;
        }
    }

    /// <summary><see cref="BotPhase.WaitingForFlight"/>: presses to spin once the car flies (or lets it land when no flips are asked).</summary>
    private void WaitForFlight()
    {
        var car = _view.Car;
        if (_view.LastThrowEnd != null || car == null)
        {
            Enter(BotPhase.Landing);
            return;
        }
        if (_goal <= 0 && !_style.HoldUntilLanding)
        {
            Enter(BotPhase.Landing);
            return;
        }
        // The spin answers only once the car is in flight, 0.2 s after the launch.
        if (car.Value.InFlight)
        {
            _finger.Press(PressPoint);
            Enter(BotPhase.Spinning);
        }
    }

    /// <summary><see cref="BotPhase.Spinning"/>: holds until the goal's flips are counted and the car comes upright.</summary>
    private void Spin()
    {
        if (_view.Car is not { InFlight: true } car || _view.LastThrowEnd != null)
        {
            _finger.Release();
            Enter(BotPhase.Landing);
            return;
        }
        if (!_style.HoldUntilLanding && _view.Flips >= _goal && AboutUpright(car))
        {
            _finger.Release();
            Enter(BotPhase.Landing);
        }
    }

    /// <summary>
    /// True when the car will be nearest upright (or the style's tilt from it) by the time the release takes effect: the finger's
    /// lift stops the spin in the coming frame, after its physics steps (none or one).
    /// </summary>
    private bool AboutUpright(ViewedCar car)
    {
        var up = car.Up;
        float angle = MathF.Atan2(up.Z, up.Y) - _style.ReleaseTilt * MathF.PI / 180f;
        float omega = car.Spin.X;
        float step = _view.PhysicsStepSeconds;
        float ahead = WrapAngle(angle + omega * step * 0.5f);
        return MathF.Abs(ahead) <= MathF.Max(MathF.Abs(omega) * step * 0.5f, 0.03f);
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI)
            a -= 2f * MathF.PI;
        while (a < -MathF.PI)
            a += 2f * MathF.PI;
        return a;
    }

    /// <summary><see cref="BotPhase.Landing"/>: watches the end of the throw a little longer, then finishes the level.</summary>
    private void Land()
    {
        if (_view.LastThrowEnd is not { } end)
        {
            if (Now - _phaseStart > STUCK_SECONDS)
                Finish(null);
            return;
        }
        if (Now - (double)end.At >= AFTER_END_SECONDS)
            Finish(end);
    }

    /// <summary>Forgets the throw and waits for a playable level.</summary>
    private void WaitForLevelAgain()
    {
        _finger.Release();
        Enter(BotPhase.WaitingForLevel);
    }
}
