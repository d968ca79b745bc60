using System.Globalization;
using Lobcar.Engine.Platform;
using Lobcar.Game.Analytics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.UI;

/// <summary>
/// The window that asks the player to rate the game: five stars, a control that opens the game's
/// store page and one that closes it for now. Once the player has rated, it is never offered again
/// and the menu's rate control goes; closing keeps both, asked again at most once per delay.
/// </summary>
public sealed class RateUsWindow : Window
{
    public const string NEED_SHOW_KEY = "RateUsNeedShow";
    public const string LAST_SHOW_TIME_KEY = "RateUsLastShowTime";
    public const float FADE_SECONDS = 0.3f;
    public const float STAR_SECONDS = 0.25f;
    public const float STAR_STAGGER = 0.08f;

    /// <summary>The reason and the rating the rate control reports.</summary>
    public const string SHOW_REASON = "new_player";
    public const int RATE = 5;

    [SerializeField] private Color _backColor = new(0f, 0f, 0f, 0.6f);
    [SerializeField] private SceneObject? _buttonObject;
    [SerializeField] private Transform[] _stars = [];
    private Action? _onHide;
    private Image? _background;

    /// <summary>The menu's rate control.</summary>
    public SceneObject? ButtonObject => _buttonObject;

    /// <summary>True while the game may still ask for a rating (saved "RateUsNeedShow" is 1).</summary>
    public static bool NeedShow
    {
        get => (Prefs.Current?.GetInt(NEED_SHOW_KEY, 1) ?? 1) == 1;
        set => Prefs.Current?.SetInt(NEED_SHOW_KEY, value ? 1 : 0);
    }

    /// <summary>
    /// Unix second at which the window last opened; now when it never did, so the first offer comes
    /// at the rating level rather than at once. A saved value that is not a whole number also reads as now.
    /// </summary>
    public static long LastShowTime
    {
        get
        {
            string? saved = Prefs.Current?.GetString(LAST_SHOW_TIME_KEY, "");
            return long.TryParse(saved, NumberStyles.Integer, CultureInfo.InvariantCulture, out long time) ? time : Now;
        }
        set => Prefs.Current?.SetString(LAST_SHOW_TIME_KEY, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The clock's Unix time in whole seconds.</summary>
    public static long Now => (long)Math.Floor(Services.Clock.UnixSeconds);

    private Image? Background => _background ??= GetComponent<Image>();

    /// <summary>
    /// Whether a won level opens this window before the level-completed window, by the remote
    /// configuration's "RateUsLevel" and "RateUsDelay" (<see cref="RateUsOffer"/>).
    /// </summary>
    public static bool IsOffered(int levelsDone)
    {
        var remote = Services.RemoteConfig;
        return RateUsOffer.IsOffered(remote.IsReady, NeedShow, levelsDone, Now, LastShowTime,
            remote.GetValue(RateUsOffer.LEVEL_KEY, RateUsOffer.DEFAULT_LEVEL),
            remote.GetValue(RateUsOffer.DELAY_KEY, RateUsOffer.DEFAULT_DELAY));
    }

    /// <summary>The menu's rate control.</summary>
    public override void Show()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        Show(null);
    }

    /// <summary>Opens the window; <paramref name="callback"/> runs once when it closes, either way.</summary>
    public void Show(Action? callback)
    {
        _onHide = callback;
        LastShowTime = Now;
        SetShown(true);
        if (Background is { } background)
        {
            background.Color = _backColor with { A = 0f };
            background.TweenColor(_backColor, FADE_SECONDS);
        }
        for (int i = 0; i < _stars.Length; i++)
        {
            if (_stars[i] == null)
                continue;
            _stars[i].LocalScale = System.Numerics.Vector3.Zero;
            _stars[i].TweenScale(1f, STAR_SECONDS).SetDelay(i * STAR_STAGGER);
        }
    }

    /// <summary>The rate control: never asks again, opens the store page and reports the rating.</summary>
    public void Rate()
    {
        NeedShow = false;
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        Services.UrlOpener.Open(Services.Settings.Application.StorePageAddress);
        AM_Analytics.Instance?.RateUs(SHOW_REASON, RATE);
        Hide();
    }

    /// <summary>The close control: asks again later.</summary>
    public void Close()
    {
        NeedShow = true;
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        Hide();
    }

    /// <summary>Closes the window and runs what was waiting for it.</summary>
    public override void Hide()
    {
        var callback = _onHide;
        _onHide = null;
        callback?.Invoke();
        UpdateButtonVisible();
        SetShown(false);
    }

    /// <summary>The menu's rate control shows exactly while the game may still ask for a rating.</summary>
    public void UpdateButtonVisible() => _buttonObject?.SetActive(NeedShow);
}
