/*
 * Checks the state machine of the Animator: when transitions fire, how triggers are used up, how
 * fades blend, and what speed, time scale, Play and switching off do to playback. A test builds an
 * AnimatorFixture from JSON, steps the headless host by frames or seconds, then reads state names,
 * normalised time and the object's position. Most clips move localPosition.x, so X tells how far a
 * clip has run. The host steps at 60 frames per second, and a newly entered state shows its start
 * pose before time advances, which is why many tests run one frame before they measure.
 */
using Lobcar.Engine.Animation;

namespace Lobcar.Engine.Tests.Animation;

public sealed class AnimatorStateMachineTests
{
    /// <summary>
    /// Closed holds X at 0 and Open runs it from 0 to 1 in 0.5 s, then returns by exit time. "Open"
    /// is both a trigger and a state here, so SetTrigger("Open") and Play("Open") are different
    /// requests.
    /// </summary>
    private static readonly string Chest = $$"""
        {
          "parameters": [ {"name": "Open", "type": "trigger"} ],
          "defaultState": "Closed",
          "clips": { "Closed": {{AnimatorFixture.MoveClip(0)}}, "Open": {{AnimatorFixture.MoveClip(1, 0.5f)}} },
          "states": [ {"name": "Closed", "clip": "Closed", "loop": true}, {"name": "Open", "clip": "Open"} ],
          "transitions": [
            {"from": "Closed", "to": "Open", "conditions": [{"parameter": "Open"}]},
            {"from": "Open", "to": "Closed", "exitTime": 1}
          ]
        }
        """;

    [Fact]
    public void Trigger_FiresItsTransitionExactlyOnce()
    {
        using var f = new AnimatorFixture(Chest);
        f.Host.RunFrames(3);
        Assert.Equal("Closed", f.Animator.CurrentStateName);

        f.Animator.SetTrigger("Open");
        int entries = 0;
        string last = f.Animator.CurrentStateName;
        // 180 frames are 3 s, while Open lasts 0.5 s. A trigger that was not used up would
        // therefore reopen the chest several times within the loop.
        for (int i = 0; i < 180; i++)
        {
            f.Host.RunFrames(1);
            // Counts changes into Open, not frames spent there, by comparing with the name from
            // the frame before.
            if (f.Animator.CurrentStateName == "Open" && last != "Open")
                entries++;
            last = f.Animator.CurrentStateName;
        }

        Assert.Equal(1, entries);
        Assert.False(f.Animator.IsTriggerSet("Open"));
        Assert.Equal("Closed", f.Animator.CurrentStateName);
    }

    [Fact]
    public void Trigger_StaysSetUntilAStateUsesIt_AndResetCancelsIt()
    {
        using var f = new AnimatorFixture(Chest);
        f.Animator.Play("Open");
        f.Animator.SetTrigger("Open"); // "Open" has no transition on the trigger: it waits
        // On the frame that enters Closed the trigger is still waiting; the next frame tests
        // Closed's transitions and uses it.
        f.RunUntilState("Closed");
        f.Host.RunFrames(1);
        Assert.Equal("Open", f.Animator.CurrentStateName);

        f.RunUntilState("Closed");
        f.Animator.SetTrigger("Open");
        f.Animator.ResetTrigger("Open");
        // Thirty frames give the cancelled trigger ample time to fire, as an active one needs a
        // single frame.
        f.Host.RunFrames(30);
        Assert.Equal("Closed", f.Animator.CurrentStateName);
    }

    [Fact]
    public void ExitTime_LeavesANonLoopingStateWhenItsClipEnds()
    {
        using var f = new AnimatorFixture(Chest);
        f.Animator.Play("Open");
        f.Host.RunFrames(1);
        Assert.Equal(0f, f.Position.X); // Play shows the state's first pose

        int frames = f.RunUntilState("Closed");

        // 0.5 s at 60 frames per second, give or take the frame that crosses the end.
        Assert.InRange(frames, 29, 31);
        // X is back at 0 and not at Open's last key of 1, so the frame that changes state also
        // applies the new state's pose.
        Assert.Equal(0f, f.Position.X);
    }

    /// <summary>
    /// Done is true from the start, so the exit time alone delays the change. 2.5 runs of one
    /// second are 150 frames, and an exit time above 1 is reached because A loops.
    /// </summary>
    [Fact]
    public void ExitTime_HoldsBackAConditionUntilReached()
    {
        const string json = """
            {
              "parameters": [ {"name": "Done", "type": "bool", "default": true} ],
              "states": [ {"name": "A", "loop": true}, {"name": "B"} ],
              "transitions": [ {"from": "A", "to": "B", "exitTime": 2.5, "conditions": [{"parameter": "Done"}]} ]
            }
            """;
        using var f = new AnimatorFixture(json);

        // A state without a clip counts one second per run: a looping one reaches 2.5 after 2.5 s.
        int frames = f.RunUntilState("B");

        Assert.InRange(frames, 149, 152);
    }

    /// <summary>
    /// Stun has no way out of its own, so leaving it proves the "any" transition. A leaves after
    /// 0.5 s and Hurt after 1 s, so tests must act or measure within those times.
    /// </summary>
    private const string ANY_STATE_JSON = """
        {
          "parameters": [ {"name": "Hit", "type": "trigger"}, {"name": "Stunned", "type": "bool"} ],
          "states": [ {"name": "A", "loop": true}, {"name": "B", "loop": true}, {"name": "Hurt"}, {"name": "Stun", "loop": true} ],
          "transitions": [
            {"from": "any", "to": "Hurt", "conditions": [{"parameter": "Hit"}]},
            {"from": "any", "to": "Stun", "conditions": [{"parameter": "Stunned"}]},
            {"from": "A", "to": "B", "exitTime": 0.5},
            {"from": "Hurt", "to": "A", "exitTime": 1}
          ]
        }
        """;

    [Theory]
    [InlineData("A")]
    [InlineData("B")]
    [InlineData("Stun")]
    public void AnyState_TransitionLeavesEveryState(string from)
    {
        using var f = new AnimatorFixture(ANY_STATE_JSON);
        f.Animator.Play(from);
        // Two frames are far short of the 30 after which A would move on to B by itself.
        f.Host.RunFrames(2);

        f.Animator.SetTrigger("Hit");
        f.Host.RunFrames(1);

        Assert.Equal("Hurt", f.Animator.CurrentStateName);
        // One frame is 1/60 ≈ 0.017 of a one-second state, so the limit of 0.01 also proves that
        // Hurt has not advanced on the frame it is entered.
        Assert.InRange(f.Animator.NormalizedTime, 0f, 0.01f);
    }

    /// <summary>
    /// Stunned stays true, so the "any" transition to Stun matches on each frame. Without
    /// "canTransitionToSelf" it must be ignored inside Stun; if it restarted the state, normalised
    /// time would stay near 0 and not reach 1.5.
    /// </summary>
    [Fact]
    public void AnyState_HeldConditionDoesNotRestartItsOwnTarget()
    {
        using var f = new AnimatorFixture(ANY_STATE_JSON);
        f.Animator.SetBool("Stunned", true);
        f.Host.RunFrames(1);
        Assert.Equal("Stun", f.Animator.CurrentStateName);

        f.Host.RunSeconds(1.5f);

        Assert.Equal("Stun", f.Animator.CurrentStateName);
        Assert.InRange(f.Animator.NormalizedTime, 1.4f, 1.6f);
    }

    /// <summary>
    /// The clip lasts one second, so normalised time equals the seconds run. It keeps counting past
    /// 1 in both modes, while the pose wraps (2.5 gives 0.5) or holds the last key (1.5 gives 1).
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, 1f)]
    [InlineData(true, 1.25f, 0.25f)]
    [InlineData(true, 2.5f, 0.5f)]
    public void ClipEnd_LoopingWrapsAndNonLoopingHoldsTheLastKey(bool loop, float seconds, float expectedX)
    {
        // The flag is written out by hand because C# formats a bool as "True" or "False", which
        // JSON does not accept.
        string json = $$"""
            {
              "clips": { "Move": {{AnimatorFixture.MoveClip(1, 1f)}} },
              "states": [ {"name": "Move", "clip": "Move", "loop": {{(loop ? "true" : "false")}}} ]
            }
            """;
        using var f = new AnimatorFixture(json);
        f.Host.RunFrames(1); // the first pose is the start

        f.Host.RunSeconds(seconds);

        Assert.Equal(expectedX, f.Position.X, 0.02f);
        Assert.Equal(seconds, f.Animator.NormalizedTime, 0.02f);
    }

    /// <summary>
    /// Left has no scale track, so the fade must start the scale from the object's present value of
    /// 1. Halfway to 3 that is 2, and the position halfway from 0 to 10 is 5.
    /// </summary>
    [Fact]
    public void CrossFade_BlendsLinearlyAndStartsTracksOnlyTheTargetAnimatesFromTheirValue()
    {
        const string json = """
            {
              "parameters": [ {"name": "Go", "type": "trigger"} ],
              "clips": {
                "Left": {"tracks": [ {"property": "localPosition", "keys": [{"time": 0, "value": [0, 0, 0]}]} ]},
                "Right": {"tracks": [
                  {"property": "localPosition", "keys": [{"time": 0, "value": [10, 0, 0]}]},
                  {"property": "localScale", "keys": [{"time": 0, "value": [3, 3, 3]}]}
                ]}
              },
              "states": [ {"name": "Left", "clip": "Left", "loop": true}, {"name": "Right", "clip": "Right", "loop": true} ],
              "transitions": [ {"from": "Left", "to": "Right", "duration": 0.5, "conditions": [{"parameter": "Go"}]} ]
            }
            """;
        using var f = new AnimatorFixture(json);
        f.Host.RunFrames(2);
        f.Animator.SetTrigger("Go");
        // This frame starts the fade; the frames after it move the blend along.
        f.Host.RunFrames(1);
        Assert.True(f.Animator.IsInTransition);
        Assert.Equal("Right", f.Animator.NextStateName);

        f.Host.RunFrames(15); // a quarter second into the half-second fade

        Assert.True(f.Animator.IsInTransition);
        // During a fade the source is still the current state and the target is the next one. The
        // names change over when the fade ends.
        Assert.Equal("Left", f.Animator.CurrentStateName);
        Assert.Equal(5f, f.Position.X, 0.05f);
        Assert.Equal(2f, f.Object.Transform.LocalScale.X, 0.05f);

        // 15 + 20 = 35 frames pass the 30 that the fade takes, so the values must now be exactly
        // the target's, with no tolerance.
        f.Host.RunFrames(20);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal("Right", f.Animator.CurrentStateName);
        Assert.Equal(10f, f.Position.X);
        Assert.Equal(3f, f.Object.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void UpdateMode_OnlyUnscaledPlaysWhileTimeIsFrozen(AnimatorUpdateMode mode, float expectedX)
    {
        string json = $$"""
            { "clips": { "Move": {{AnimatorFixture.MoveClip(1, 1f)}} }, "states": [ {"name": "Move", "clip": "Move"} ] }
            """;
        using var f = new AnimatorFixture(json);
        f.Animator.UpdateMode = mode;
        // A scale of 0 stops game time, but the host goes on stepping frames, which lets the
        // unscaled mode advance.
        f.Host.World.Time.TimeScale = 0f;
        f.Host.RunFrames(1);

        f.Host.RunSeconds(0.5f);

        Assert.Equal(expectedX, f.Position.X, 0.02f);
    }

    /// <summary>
    /// The two speeds multiply: 3 × 0.5 = 1.5, and over 0.5 s the one-second clip reaches 0.75.
    /// </summary>
    [Fact]
    public void Speed_ScalesTheAnimatorAndTheState()
    {
        string json = $$"""
            { "clips": { "Move": {{AnimatorFixture.MoveClip(1, 1f)}} }, "states": [ {"name": "Move", "clip": "Move", "speed": 0.5} ] }
            """;
        using var f = new AnimatorFixture(json);
        f.Animator.Speed = 3f;
        f.Host.RunFrames(1);

        f.Host.RunSeconds(0.5f);

        Assert.Equal(0.75f, f.Position.X, 0.02f);
    }

    [Fact]
    public void Play_AtANormalisedTimeShowsThatPoseAndCancelsAFade()
    {
        using var f = new AnimatorFixture(Chest);
        f.Host.RunFrames(1);

        f.Animator.Play("Open", 0, 0.5f);
        f.Host.RunFrames(1);

        // The tolerance is tight on purpose. A frame of advance would add (1/60) / 0.5 ≈ 0.033, so
        // this proves that the first frame shows the requested pose as it is.
        Assert.Equal(0.5f, f.Position.X, 1e-4f);
        Assert.False(f.Animator.IsInTransition);
    }

    /// <summary>
    /// Twelve wrong calls must leave four messages, one per distinct mistake, so a bad name called
    /// each frame cannot flood the log. They count as problems, not as errors.
    /// </summary>
    [Fact]
    public void UnknownNames_LogOnceAndChangeNothing()
    {
        using var f = new AnimatorFixture(Chest);
        f.Host.RunFrames(1);

        for (int i = 0; i < 3; i++)
        {
            f.Animator.Play("Opne");
            f.Animator.SetTrigger("Opn");
            f.Animator.SetBool("Open", true); // a trigger, not a bool
            f.Animator.Play("Closed", layer: 2);
            f.Host.RunFrames(1);
        }

        Assert.Equal("Closed", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("Open"));
        Assert.Equal(4, f.Host.Problems.Count);
        Assert.Contains(f.Host.Problems, p => p.Contains("no state named 'Opne'"));
        Assert.Contains(f.Host.Problems, p => p.Contains("no parameter named 'Opn'"));
        Assert.Contains(f.Host.Problems, p => p.Contains("'Open' is a trigger, not a bool"));
        Assert.Contains(f.Host.Problems, p => p.Contains("no layer 2"));
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>
    /// Switching the object off drops the playing state, but a Play made while it is off is kept
    /// and wins over the default state on activation.
    /// </summary>
    [Fact]
    public void Reenabling_RestartsFromTheDefaultState_UnlessPlayedWhileOff()
    {
        using var f = new AnimatorFixture(Chest);
        f.Animator.Play("Open");
        f.Host.RunFrames(10);

        f.Object.SetActive(false);
        f.Object.SetActive(true);
        f.Host.RunFrames(1);
        Assert.Equal("Closed", f.Animator.CurrentStateName);
        Assert.Equal(0f, f.Animator.NormalizedTime);

        // A widget that plays its state and then switches itself on keeps that state.
        f.Object.SetActive(false);
        f.Animator.Play("Open");
        f.Object.SetActive(true);
        f.Host.RunFrames(1);
        Assert.Equal("Open", f.Animator.CurrentStateName);
    }

    [Fact]
    public void Disabled_AnimatorLeavesThePoseAlone()
    {
        using var f = new AnimatorFixture(Chest);
        f.Animator.Play("Open");
        f.Host.RunFrames(10);
        f.Animator.Enabled = false;
        // After ten frames Open is partway through, so X would change visibly if the clip still
        // ran. Compare Reenabling: switching off the component alone keeps the state.
        float x = f.Position.X;

        f.Host.RunFrames(10);

        Assert.Equal(x, f.Position.X);
        Assert.Equal("Open", f.Animator.CurrentStateName);
    }
}
