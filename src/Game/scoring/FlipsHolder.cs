using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.World;

namespace Lobcar.Game.Scoring;

/// <summary>A flip goal widget: the medal's required flips on its label and a toggle that is on once the throw reached them.</summary>
public sealed class FlipsHolder : Behaviour, IFlipGoal
{
    public enum AnimateType
    {
        Automatic = 0,
        Manual = 1,
    }

    [SerializeField] private MedalType _myType;
    [SerializeField] private AnimateType _checkAnimType = AnimateType.Automatic;
    [SerializeField] private string _labelFormat = "x{0}";

    private Toggle? _toggle;
    private Animator? _animator;
    private Label? _label;

    public MedalType MyType => _myType;

    MedalType IFlipGoal.Type => _myType;

    public int NeedFlips
    {
        get
        {
            var goals = MapController.Instance?.CurrentLocation?.Goals;
            if (goals == null)
                return 0;
            return _myType switch { MedalType.Bronze => goals.Bronze, MedalType.Silver => goals.Silver, _ => goals.Gold };
        }
    }

    public bool Reached => (StatisticsCounting.Instance?.flips ?? 0) >= NeedFlips;

    protected override void Awake() => Find();

    public void Redraw()
    {
        Find();
        if (_toggle == null || _label == null)
            return;
        _label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _labelFormat, NeedFlips);
        bool was = _toggle.IsOn;
        _toggle.IsOn = Reached;
        if (!was && _toggle.IsOn && _checkAnimType == AnimateType.Automatic)
            ShowCheckEffect();
    }

    public void ShowCheckEffect()
    {
        Find();
        _animator?.Play("On");
    }

    private void Find()
    {
        _toggle ??= GetComponent<Toggle>();
        _animator ??= GetComponent<Animator>();
        _label ??= GetComponentInChildren<Label>(true);
    }
}
