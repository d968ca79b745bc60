using System.Collections;
using System.Globalization;
using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Timing;
using Lobcar.Engine.Tweens;
using Lobcar.Game.Booster;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Game.Levels;

namespace Lobcar.Game.UI;

// The reveal after the background has faded in: the reached medals one by one, the excellence
// title of a gold-level throw, then the control that leads on.
public sealed partial class CompletedWindow
{
    /// <summary>The word table's "{0} flips" in the forms each language counts with.</summary>
    public const string FLIPS_COUNT_KEY = "flips_count";

    /// <summary>The word table's excellence title, "{0}<br>{1}!": the phrase, then the counted flips, punctuated as each language writes it.</summary>
    public const string EXCELLENT_TITLE_KEY = "excellent_title";

    private void StartReveal()
    {
        if (IsShown && SceneObject.ActiveInHierarchy)
            _reveal = StartCoroutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        foreach (var medal in FlipHolders)
        {
            if (!medal.Reached)
                continue;
            medal.ShowCheckEffect();
            yield return new WaitForSeconds(MEDAL_DELAY);
        }

        // The booster that doubled the reward shows its badge, and is used up.
        if (BoosterController.Instance is { CurrentBooster: not BoosterType.None } controller)
        {
            if (LevelFlow.BoosterDoubles)
                _boosterMult?.Show(Boosters.Instance?.GetIcon(controller.CurrentBooster));
            controller.CurrentBooster = BoosterType.None;
        }

        int flips = StatisticsCounting.Instance?.flips ?? 0;
        var goals = MapController.Instance?.CurrentLocation?.Goals;
        if (goals != null && flips >= goals.Gold)
        {
            foreach (var effect in _excellentEffect)
            {
                if (effect == null)
                    continue;
                effect.SceneObject.SetActive(true);
                effect.Play("Burst");
            }
            Sounds.Instance?.PlaySound(Sounds.SoundType.Cracker, 0.1f);
            ShowExcellentTitle(goals.Gold, flips);
            for (int i = 0; i < 3; i++)
            {
                Services.Haptics.Pulse(HapticPulse.Light);
                yield return new WaitForSeconds(0.1f);
            }
        }

        // At a zone's first location the free multiplied reward is the only way on; elsewhere the
        // multiplied reward for an advertisement comes with the next control.
        var control = isFirstLevel ? _doubleRewardFirstButton : _doubleRewardButton;
        if (!isFirstLevel && _nextButton != null)
        {
            _nextButton.SceneObject.SetActive(true);
            _nextButton.Transform.LocalScale = Vector3.Zero;
            _nextButton.Transform.TweenScale(1f, 0.25f);
        }
        if (control == null)
            control = isFirstLevel ? null : _nextButton;
        if (control != null)
        {
            control.SceneObject.SetActive(true);
            control.Transform.LocalScale = Vector3.Zero;
            var animator = control.GetComponent<Animator>();
            control.Transform.TweenScale(1.1f, 0.2f).OnComplete(() =>
                control.Transform.TweenScale(1f, 0.05f).OnComplete(() =>
                {
                    if (animator != null)
                        animator.Enabled = true;
                    _controlsShown = IsShown;
                }));
        }
        _reveal = null;
    }

    /// <summary>Puts up the excellence row for a throw of <paramref name="flips"/> on a level with that gold goal; hidden when no row applies.</summary>
    private void ShowExcellentTitle(int goldFlips, int flips)
    {
        if (_excellentTitle == null)
            return;
        int index = ExcellentPreset.Find(_excellentMessages, goldFlips, flips);
        if (index < 0)
            return;
        var row = _excellentMessages[index];
        _excellentTitle.Transform.Parent?.SceneObject.SetActive(true);
        _excellentTitle.FontSize = row.Size;
        // A long phrase shrinks to fit the title's width instead of running off the screen.
        if (_excellentTitle.AutoSize)
            _excellentTitle.FontSizeMax = row.Size;
        _excellentTitle.SetGradient(row.Colors.Top, row.Colors.Bottom);
        Localization.ChangeFont(_excellentTitle);
        // "3 Flips", "1 Flip": the count word in the form that agrees with the count.
        string counted = string.Format(CultureInfo.InvariantCulture, Localization.GetPlural(FLIPS_COUNT_KEY, flips), flips);
        _excellentTitle.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetTranslate(EXCELLENT_TITLE_KEY), Localization.GetTranslate(row.Message), counted);
        _excellentTitle.GetLayout();
    }
}
