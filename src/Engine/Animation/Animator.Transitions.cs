/*
 * Picks the transition that leaves the current state and starts it. Step calls CheckTransitions
 * only while no cross-fade is running; candidates go through CanFire, and the first that passes
 * goes to Fire, so one step starts one transition at most. Fire either enters the target at once
 * or fills the _next and fade fields, which Step then advances until the fade is over.
 */
namespace Lobcar.Engine.Animation;

/// <summary>Which transition fires from the current state, and starting its cross-fade.</summary>
public sealed partial class Animator
{
    private void CheckTransitions()
    {
        // Index loops: this runs for every animator every frame and must not allocate enumerators.
        var any = _bound!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without the self check, a transition from any state whose conditions still hold
            // would restart its own target on every step.
            if ((t.To != _current || t.CanTransitionToSelf) && CanFire(t))
            {
                Fire(t);
                return;
            }
        }
        var own = _current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (CanFire(own[i]))
            {
                Fire(own[i]);
                return;
            }
        }
    }

    private bool CanFire(AnimatorTransition t)
    {
        // Exit time counts in runs of the state's length: 0.5 on a state of length 2 holds from
        // time 1 on, and stays true in later loops because _currentTime keeps growing.
        if (t.ExitTime is float exit && _currentTime / _current!.Length < exit)
            return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = _parameters[c.ParameterIndex];
            bool holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        // Clears just the triggers this transition tested; other set triggers stay set for later
        // steps.
        foreach (var c in t.Conditions)
        {
            if (_bound!.Parameters[c.ParameterIndex].Type == AnimatorParameterType.Trigger)
                _parameters[c.ParameterIndex] = 0f;
        }
        // Offset is a fraction of the target's length: 0.25 of a length of 2 starts at 0.5.
        float start = t.Offset * t.To.Length;
        if (t.Duration <= 0f)
        {
            Enter(t.To, start);
            return;
        }
        // The blend starts from the values the properties have now, for tracks only one side animates.
        _stamp++;
        foreach (var b in BindingsOf(_current!))
            b.BeginFade(_stamp);
        foreach (var b in BindingsOf(t.To))
            b.BeginFade(_stamp);
        _next = t.To;
        _nextTime = start;
        _fadeElapsed = 0f;
        _fadeDuration = t.Duration;
    }
}
