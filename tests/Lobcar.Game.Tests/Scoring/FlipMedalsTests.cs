/*
 * Checks what the player sees and hears for flips and landings: goal widgets, the congratulation,
 * the flip total and the landing pop-ups. A test creates a MedalBoard, writes the level's goals
 * with SetGoals, turns the car with Flip and then reads labels, toggles, animator states and sound
 * counts. SetGoals only changes numbers, so a redraw has to follow before the widgets show them.
 * Sounds add up over a board's life, which is why tests take a count first and compare against it.
 * Several checks depend on running a frame or a measured time first, because animators, panels and
 * fades move on with the host.
 */
using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Game.Levels;
using Lobcar.Testing.Audio;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Scoring;

public sealed class FlipMedalsTests
{
    /// <summary>
    /// Same order as the goals array in the widget test, so one index pairs a medal with its goal.
    /// </summary>
    private static readonly MedalType[] Medals = [MedalType.Bronze, MedalType.Silver, MedalType.Gold];

    public static TheoryData<int, int, int> GoalSets => new()
    {
        { 1, 3, 5 },
        { 0, 2, 2 }, // Bronze is reached before the first flip; Silver and Gold tick together
        { 2, 4, 7 },
    };

    [Theory]
    [MemberData(nameof(GoalSets))]
    public void GoalWidgets_TickWhenTheThrowReachesTheirGoal_AndPlayTheEffectOnlyOnThatFlip(int bronze, int silver, int gold)
    {
        using var board = new MedalBoard();
        int[] goals = [bronze, silver, gold];
        board.SetGoals(bronze, silver, gold);
        // Makes the widgets redraw with the new goals before any flip, so the pass for zero flips
        // has something to check.
        Storage.Actions.Raise(Storage.Actions.OnLocationChanged);

        // Goes one flip past Gold to show that nothing plays once the last goal is behind.
        for (int flips = 0; flips <= gold + 1; flips++)
        {
            if (flips > 0)
            {
                // Puts the animators back to Idle before the flip. A medal ticked on an earlier
                // flip could otherwise still read "On" and hide whether this flip played it.
                foreach (var medal in Medals)
                    board.AnimatorOf(medal).Play("Idle");
                int soundsBefore = board.TickSounds;
                board.Flip();
                // Counts the goals met by exactly this flip. With 0, 2, 2 the first flip gives 0
                // and the second gives 2, so two sounds are expected at once; the Bronze goal of 0
                // is never counted, as this branch starts at flip 1.
                int newlyReached = goals.Count(g => g == flips);
                Assert.Equal(soundsBefore + newlyReached, board.TickSounds);
            }
            for (int m = 0; m < 3; m++)
            {
                var medal = Medals[m];
                Assert.Equal($"x{goals[m]}", board.GoalText(medal));
                Assert.Equal(flips >= goals[m], board.Ticked(medal));
                if (flips > 0)
                    Assert.Equal(goals[m] == flips ? "On" : "Idle", board.AnimatorOf(medal).CurrentStateName);
            }
        }
    }

    [Fact]
    public void NewLevel_RedrawsTheGoals_AndClearsTheTicksWithoutAnEffect()
    {
        using var board = new MedalBoard();
        board.SetGoals(1, 2, 3);
        // Reaches all three goals, so the load that follows has ticks to clear.
        board.Flip(3);
        Assert.All(Medals, m => Assert.True(board.Ticked(m)));
        int sounds = board.TickSounds;

        board.Session.Map.LoadLocation();
        board.Host.RunFrames(2);

        // Read after the load, since the new location brings its own goals in place of the 1, 2, 3
        // set above.
        var goals = board.Session.Map.CurrentLocation!.Goals;
        Assert.Equal($"x{goals.Bronze}", board.GoalText(MedalType.Bronze));
        Assert.Equal($"x{goals.Silver}", board.GoalText(MedalType.Silver));
        Assert.Equal($"x{goals.Gold}", board.GoalText(MedalType.Gold));
        // A Bronze goal of 0 is met without a flip, so the widget is on straight after the load
        // and adds one tick sound. With any higher goal it is off and the count stays as it was.
        Assert.Equal(goals.Bronze == 0, board.Ticked(MedalType.Bronze));
        Assert.False(board.Ticked(MedalType.Gold));
        Assert.Equal(sounds + (goals.Bronze == 0 ? 1 : 0), board.TickSounds);
    }

    /// <summary>
    /// One Silver goal widget of the given kind from the test content, as the level-completed window or
    /// an overlay would hold one; it is the only goal widget left, so every tick heard is its own.
    /// </summary>
    private static FlipsHolder Probe(MedalBoard board, FlipsHolder.RedrawType redraw, FlipsHolder.AnimateType animate, bool worded = false)
    {
        // The board's own Goals object is gone from here on, so Widget, GoalText, Ticked and
        // AnimatorOf are no use after a Probe; tests work with the returned widget.
        board.World.DestroyImmediate(board.Goals);
        var kinds = board.World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Tests/FlipGoalKinds"), board.Canvas.Transform);
        // Built from the enum names, for example "Manual-Automatic" or
        // "Automatic-Automatic-Worded". Renaming an enum value therefore means renaming the object
        // in the template.
        string name = $"{redraw}-{animate}" + (worded ? "-Worded" : "");
        FlipsHolder? widget = null;
        // Iterates over a copy, because the loop destroys children of the very list it walks.
        foreach (var child in kinds.Transform.Children.ToArray())
        {
            if (child.SceneObject.Name == name)
                widget = child.SceneObject.GetComponent<FlipsHolder>();
            else
                board.World.DestroyImmediate(child.SceneObject);
        }
        board.Host.RunFrames(1);
        return widget ?? throw new InvalidOperationException($"No {name} widget in Tests/FlipGoalKinds.");
    }

    public static TheoryData<FlipsHolder.RedrawType, FlipsHolder.AnimateType> Kinds => new()
    {
        { FlipsHolder.RedrawType.Automatic, FlipsHolder.AnimateType.Automatic },
        { FlipsHolder.RedrawType.Automatic, FlipsHolder.AnimateType.Manual },
        { FlipsHolder.RedrawType.Manual, FlipsHolder.AnimateType.Automatic },
        { FlipsHolder.RedrawType.Manual, FlipsHolder.AnimateType.Manual },
        { FlipsHolder.RedrawType.OnEnable, FlipsHolder.AnimateType.Automatic },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WidgetKinds_RedrawWhenTheirKindSays_AndOnlyAutomaticOnesPlayTheirOwnTick(FlipsHolder.RedrawType redraw, FlipsHolder.AnimateType animate)
    {
        using var board = new MedalBoard();
        board.SetGoals(1, 3, 5);
        var widget = Probe(board, redraw, animate);
        var animator = widget.GetComponent<Animator>()!;
        int sounds = board.TickSounds;
        // Sounds the widget must make by itself when it turns on: 1 for Automatic, 0 for Manual,
        // whose effect has to be asked for.
        int ownTick = animate == FlipsHolder.AnimateType.Automatic ? 1 : 0;

        // Three flips reach the Silver goal of 3. Only a widget that redraws automatically notices
        // now; the others stay off until they are redrawn below.
        board.Flip(3);
        bool followsFlips = redraw == FlipsHolder.RedrawType.Automatic;
        Assert.Equal(followsFlips, widget.MyToggle!.IsOn);
        Assert.Equal(followsFlips ? sounds + ownTick : sounds, board.TickSounds);

        if (!followsFlips)
        {
            if (redraw == FlipsHolder.RedrawType.OnEnable)
            {
                // Switching off and on again is the only trigger given to the OnEnable kind;
                // Redraw is not called for it here.
                widget.SceneObject.SetActive(false);
                widget.SceneObject.SetActive(true);
            }
            else
            {
                widget.Redraw();
            }
            Assert.True(widget.MyToggle.IsOn);
            // The tick is tied to the toggle turning on, not to the flip, so an Automatic effect
            // is heard at this late redraw.
            Assert.Equal(sounds + ownTick, board.TickSounds);
        }
        Assert.Equal("x3", widget.GoalLabel!.Text);
        // Gives the animator a frame to enter its state before the name is read.
        board.Host.RunFrames(1);
        Assert.Equal(ownTick == 1 ? "On" : "Idle", animator.CurrentStateName);

        // Already on: a later redraw (a language change, a reopened window) never replays the tick.
        int heard = board.TickSounds;
        widget.Redraw();
        Assert.Equal(heard, board.TickSounds);

        if (animate == FlipsHolder.AnimateType.Manual)
        {
            // Plays sound and animation on request, even though the toggle has been on since the
            // redraw.
            widget.ShowCheckEffect();
            board.Host.RunFrames(1);
            Assert.Equal(heard + 1, board.TickSounds);
            Assert.Equal("On", animator.CurrentStateName);
        }
    }

    /// <summary>
    /// {0} takes the goal, and the word "flips" inside a format gives way to the translated word:
    /// "{0} flips" with 5 and "Сальто" becomes "5 Сальто". "x{1}" asks for an argument that is not
    /// supplied and comes back unchanged.
    /// </summary>
    public static TheoryData<string, string, int, string> Formats => new()
    {
        { "x{0}", "Flips", 3, "x3" },
        { "{0} flips", "Сальто", 5, "5 Сальто" },
        { "flips: {0}", "フリップ", 2, "フリップ: 2" },
        { "x{1}", "Flips", 4, "x{1}" },        // a format that does not fit shows as it stands
        { "", "Flips", 4, "" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void GoalText_PutsTheTranslatedWordAndTheGoalIntoTheFormat(string format, string word, int goal, string expected)
    {
        Assert.Equal(expected, FlipsHolder.GoalText(format, word, goal, "Probe"));
    }

    [Theory]
    [InlineData(Localization.Languages.EN, "4 Flips")]
    [InlineData(Localization.Languages.RU, "4 Сальто")]
    [InlineData(Localization.Languages.JA, "4 フリップ")]
    public void GoalLabel_FollowsTheLanguage_InItsFont(Localization.Languages language, string expected)
    {
        using var board = new MedalBoard();
        board.SetGoals(1, 4, 6);
        var widget = Probe(board, FlipsHolder.RedrawType.Automatic, FlipsHolder.AnimateType.Automatic, worded: true);

        // Changed while the widget is already up, with no redraw or frame after it, so the
        // language change itself has to reach the label.
        Localization.CurrentLanguage = language;

        Assert.Equal(expected, widget.GoalLabel!.Text);
        Assert.Equal(Localization.CurrentFont[Localization.FontType.HappyOutline], widget.GoalLabel.Font);
    }

    /// <summary>
    /// The combo decides when to congratulate, the total of the throw decides the medal. In the
    /// fourth row 5 free and 5 pressed flips make 10, past Silver at 8 but short of Gold at 12,
    /// while the combo shown is still 5.
    /// </summary>
    public static TheoryData<int, int, int, int, int, MedalType> Congratulations => new()
    {
        // goals, flips with no finger held first, flips of the press, the medal whose phrases are used
        { 1, 3, 5, 0, 5, MedalType.Gold },
        { 2, 8, 12, 0, 5, MedalType.Bronze },
        { 1, 4, 9, 0, 5, MedalType.Silver },
        { 1, 8, 12, 5, 5, MedalType.Silver },
        { 1, 3, 30, 0, 10, MedalType.Silver },
    };

    [Theory]
    [MemberData(nameof(Congratulations))]
    public void Congratulation_OnEveryFifthFlipOfAPress_WithAPhraseOfTheReachedMedal(
        int bronze, int silver, int gold, int freeFlips, int comboFlips, MedalType medal)
    {
        using var board = new MedalBoard();
        board.SetGoals(bronze, silver, gold);
        var label = board.Congrats.CongratsLabel!;

        board.Flip(freeFlips);
        Assert.False(board.Congrats.IsShowing); // flips with no finger held are no combo
        board.Press();
        // Stops one flip short. In the row with 10, the fifth flip brings up a congratulation and
        // the sixth removes it, so nothing shows at the ninth.
        board.Flip(comboFlips - 1);
        Assert.False(board.Congrats.IsShowing); // the flip after a congratulation took it down
        board.Flip();

        Assert.True(board.Congrats.IsShowing);
        Assert.StartsWith($"x{comboFlips}<br>", label.Text);
        // Cuts off the "x5<br>" prefix and accepts any phrase from the medal's list, so the test
        // does not depend on which one was picked.
        Assert.Contains(label.Text[$"x{comboFlips}<br>".Length..], board.Phrases(medal));
        Assert.Equal("Show", label.GetComponent<Animator>()!.CurrentStateName);
        // Whole division gives one sound per five flips: 5 gives 1, 10 gives 2.
        Assert.Equal(comboFlips / 5, board.CongratsSounds);

        board.Flip();
        Assert.False(board.Congrats.IsShowing);
        board.Release();
    }

    [Fact]
    public void Congratulation_GoesAwayByItselfAfterItsTime_AndTheFlipTotalComesBack()
    {
        using var board = new MedalBoard();
        board.SetGoals(1, 3, 5);
        var total = board.Congrats.AllFlipsLabel!;
        // The label's parent is what gets switched on and off, so visibility is read there and not
        // on the label.
        var totalPanel = total.Transform.Parent!.SceneObject;

        board.Host.RunSeconds(0.6f); // the aim takes presses half a second after the level starts
        Assert.False(totalPanel.ActiveSelf); // on the pad, before the throw
        board.Press(); // the first aim of the level starts the total again
        Assert.Equal("Flips: 0", total.Text);
        // Set by hand, because a press without a drag never throws the car.
        board.Session.Car.MyStatus = CarController.Status.Thrown;
        board.Host.RunFrames(1);
        Assert.True(totalPanel.ActiveSelf);

        board.Flip(3);
        Assert.Equal("Flips: 3", total.Text);
        Assert.True(total.Transform.LocalScale.X > 1f); // the punch of the new count
        board.Host.RunSeconds(0.4f);
        Assert.Equal(1f, total.Transform.LocalScale.X, 3);

        // Brings the same press to 3 + 2 = 5 flips, which sets off the congratulation.
        board.Flip(2);
        Assert.True(board.Congrats.IsShowing);
        Assert.Equal("Flips: 5", total.Text);
        board.Host.RunFrames(1);
        Assert.False(totalPanel.ActiveSelf); // the congratulation takes its place

        // Stops about 0.3 seconds before the end, then runs 0.4 more, so the two checks sit on
        // either side of CONGRATS_SECONDS.
        board.Host.RunSeconds(FlipsCongratsHolder.CONGRATS_SECONDS - 0.3f);
        Assert.True(board.Congrats.IsShowing);
        board.Host.RunSeconds(0.4f);
        Assert.False(board.Congrats.IsShowing);
        Assert.True(totalPanel.ActiveSelf);
        board.Release();
    }

    [Theory]
    [InlineData(Localization.Languages.RU, "Сальто: 2")]
    [InlineData(Localization.Languages.ZHS, "翻转: 2")]
    public void FlipTotal_IsInThePlayersLanguage(Localization.Languages language, string expected)
    {
        using var board = new MedalBoard();
        Localization.CurrentLanguage = language;
        // No finger is down: such flips do count in the total, though they build no combo.
        board.Flip(2);
        Assert.Equal(expected, board.Congrats.AllFlipsLabel!.Text);
        Assert.Equal(Localization.CurrentFont[Localization.FontType.HappyOutline], board.Congrats.AllFlipsLabel.Font);
    }

    /// <summary>
    /// Fire and tilt are judged separately for the pop-ups, so both can show at once. Only one type
    /// is recorded, and with fire and a 10 degree tilt it is Perfect.
    /// </summary>
    public static TheoryData<bool, float, bool, bool, Parking.ParkingType> Landings => new()
    {
        // on fire, tilt from upright (degrees), on-fire pop-up, perfect pop-up, recorded type
        { false, 10f, false, true, Parking.ParkingType.Perfect },
        { true, 40f, true, false, Parking.ParkingType.OnFire },
        { true, 10f, true, true, Parking.ParkingType.Perfect },
        { false, 40f, false, false, Parking.ParkingType.Normal },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Parking_ShowsThePopUpsOfItsLanding_WhichFadeAwayAfterASecond(
        bool onFire, float tilt, bool fireShown, bool perfectShown, Parking.ParkingType type)
    {
        using var board = new MedalBoard();
        // Goals of 0 are met without a flip, so the landing counts and the pop-ups depend on fire
        // and tilt alone.
        board.SetGoals(0, 0, 0);
        var car = board.Session.Car;
        // Multiplying from the left tilts about the world X axis on top of the pose the car
        // already has.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f) * car.Transform.Rotation;
        board.Host.RunFrames(1);
        // Set after the frame and directly before Complete, so nothing that runs in the frame can
        // change it.
        car.isFire = onFire;

        board.Session.Parking.Complete();

        Assert.Equal(type, board.Session.Parking.LastParkingType);
        Assert.Equal(fireShown, board.Fire.IsShowing);
        Assert.Equal(perfectShown, board.Perfect.IsShowing);
        // Long enough for the pop-up to finish appearing: full alpha and full scale are expected.
        // The later 1.1 seconds bring it to 1.4 in all, by which time it must be gone.
        board.Host.RunSeconds(0.3f);
        foreach (var (popup, shown) in new (LandingPopup, bool)[] { (board.Fire, fireShown), (board.Perfect, perfectShown) })
        {
            if (!shown)
                continue;
            Assert.Equal(1f, popup.Label!.Alpha, 3);
            Assert.Equal(Vector3.One, popup.Transform.LocalScale);
            Assert.Equal(Localization.GetTranslate(popup is OnFire ? "parking_onfire" : "perfect"), popup.Label.Text);
        }
        board.Host.RunSeconds(1.1f);
        Assert.False(board.Fire.IsShowing);
        Assert.False(board.Perfect.IsShowing);
    }

    [Fact]
    public void Parking_ShowsNoPopUp_WhenTheThrowMissesItsFlipGoal()
    {
        using var board = new MedalBoard();
        // No flip is made, so even the Bronze goal of 3 is missed. The car is set on fire so that
        // a pop-up would be due if the landing counted.
        board.SetGoals(3, 4, 5);
        board.Session.Car.isFire = true;

        board.Session.Parking.Complete();

        Assert.Equal(CarController.Status.Destroyed, board.Session.Car.MyStatus);
        Assert.False(board.Fire.IsShowing);
        Assert.False(board.Perfect.IsShowing);
    }

    [Fact]
    public void PopUp_ShownAgainWhileUp_StartsOverAndStillEndsSwitchedOff()
    {
        using var board = new MedalBoard();
        board.Fire.Show();
        board.Host.RunSeconds(0.9f);
        board.Fire.Show();
        // A scale of zero straight after the second Show means the entrance starts from its
        // beginning.
        Assert.Equal(Vector3.Zero, board.Fire.Transform.LocalScale);
        // Now 1.8 seconds after the first Show but only 0.9 after the second. An old fade-out
        // still running would have hidden the pop-up by this point.
        board.Host.RunSeconds(0.9f);
        Assert.True(board.Fire.IsShowing); // the first showing's fade-out was called off
        board.Host.RunSeconds(0.5f);
        Assert.False(board.Fire.IsShowing);
        // Hiding leaves the object in place: the instance is still the one the board created and
        // can be shown again.
        Assert.Same(board.Fire, OnFire.Instance);
    }
}
