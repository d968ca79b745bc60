using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;

namespace Lobcar.Engine.Tests.Templates;

// Templates set these fields; the compiler cannot see that.
#pragma warning disable CS0649

internal enum TemplateMode
{
    Idle,
    Spinning,
    Broken,
}

/// <summary>A plain record of fields, as game components keep them (a reward, a goal).</summary>
internal sealed class TemplateGoal
{
    public int Flips;
    public string Label = "";
    public Transform? Marker;
}

/// <summary>A behaviour with a field of every form a template can set; records what Awake saw.</summary>
internal sealed class TemplateProbe : Behaviour
{
    public int Count;
    public float Speed;
    public bool Armed;
    public string Title = "";
    public TemplateMode Mode;
    public Vector2 Size2;
    public Vector3 Offset;
    public Vector4 Weights;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color Shade;
    public int[] Steps = [];
    public List<string> Words = new();
    public SceneObject? Target;
    public Transform? Pivot;
    public TemplateMarker? Mark;
    public TemplateProbe? Partner;
    public Transform[] Points = [];
    public ObjectTemplate? Spawn;
    public TextAsset? Notes;
    public TemplateGoal? Goal;
    public TemplateGoal[] Goals = [];
    [SerializeField]
    private float _hidden;
#pragma warning disable CS0169, IDE0044, IDE0051 // present only to show that unmarked private fields stay unset
    private float _secret;
#pragma warning restore CS0169, IDE0044, IDE0051

    public float Hidden => _hidden;

    public bool TargetSetInAwake;
    public bool PartnerSetInAwake;

    protected internal override void Awake()
    {
        TargetSetInAwake = Target != null;
        PartnerSetInAwake = Partner != null;
    }
}

/// <summary>A component (not a behaviour) that references are aimed at.</summary>
internal sealed class TemplateMarker : Component
{
    public int Value;
}

/// <summary>Goals a template must give in full.</summary>
internal sealed class RequiredGoals
{
    [RequiredField] public int Low;
    [RequiredField] public int High;
    public int Extra;
}

/// <summary>A component whose goals every template that defines it must give.</summary>
internal sealed class RequiredProbe : Behaviour
{
    [SerializeField, RequiredField] private RequiredGoals _goals = new();
    public int Optional;

    public RequiredGoals Goals => _goals;
}

/// <summary>Holds a component class of its own, which templates name as reflection does: "TemplateNest+NestedMarker".</summary>
internal static class TemplateNest
{
    internal sealed class NestedMarker : Component
    {
        public int Value;
    }
}
