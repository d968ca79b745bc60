/*
 * Keeps the parameters of all four types in one float array, so a trigger or bool is 1 or 0 and an
 * integer is stored as a float. Each public method asks FindParameter for the index, which needs a
 * bound controller, a known name and the matching type. On -1 a setter changes nothing and a
 * getter returns false or zero, so a wrong name ends in a logged warning and not in an exception.
 */
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Animation;

/// <summary>The parameters that drive the transitions: triggers, bools, floats and integers by name.</summary>
public sealed partial class Animator
{
    public void SetTrigger(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Trigger, nameof(SetTrigger));
        if (i >= 0)
            _parameters[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Trigger, nameof(ResetTrigger));
        if (i >= 0)
            _parameters[i] = 0f;
    }

    /// <summary>True while the trigger is set and no transition has consumed it yet.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Trigger, nameof(IsTriggerSet));
        return i >= 0 && _parameters[i] != 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = FindParameter(name, AnimatorParameterType.Bool, nameof(SetBool));
        if (i >= 0)
            _parameters[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Bool, nameof(GetBool));
        return i >= 0 && _parameters[i] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        // NaN and the infinities are dropped without a warning, and the previous value stays.
        int i = FindParameter(name, AnimatorParameterType.Float, nameof(SetFloat));
        if (i >= 0 && float.IsFinite(value))
            _parameters[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Float, nameof(GetFloat));
        return i >= 0 ? _parameters[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        // The int becomes a float, exact for whole numbers up to 16,777,216 in magnitude;
        // 16,777,217 reads back as 16,777,216.
        int i = FindParameter(name, AnimatorParameterType.Int, nameof(SetInteger));
        if (i >= 0)
            _parameters[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Int, nameof(GetInteger));
        return i >= 0 ? (int)_parameters[i] : 0;
    }

    private int FindParameter(string name, AnimatorParameterType type, string call)
    {
        if (!EnsureController(call))
            return -1;
        int i = _bound!.FindParameter(name);
        if (i < 0)
        {
            // The key leaves out the call, so methods asking for the same missing name share one
            // warning; the type warning below includes it and comes once per method.
            Log.Once(LogLevel.Warning, $"animator-param|{_bound.Name}|{name}",
                $"Animator on '{SceneObject.Path}' ({_bound.Name}): no parameter named '{name}'; {call} ignored.");
            return -1;
        }
        var actual = _bound.Parameters[i].Type;
        if (actual != type)
        {
            Log.Once(LogLevel.Warning, $"animator-param-type|{_bound.Name}|{name}|{call}",
                $"Animator on '{SceneObject.Path}' ({_bound.Name}): parameter '{name}' is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}; {call} ignored.");
            return -1;
        }
        return i;
    }
}
