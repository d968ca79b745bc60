using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// Gives the auto-sized labels below its object one size: each would shrink on its own to fit, so
/// the paragraphs of one card came out at different sizes; the group takes the smallest size any of
/// them needs and caps them all at it, so the whole block shrinks together. It looks again whenever
/// a label's text, font or rectangle changes (a new language), and costs nothing otherwise.
/// </summary>
public sealed class AutoSizeGroup : Behaviour
{
    /// <summary>The labels that share a size (the paragraphs of a card); empty: every auto-sized label below the object.</summary>
    [SerializeField] private Label[] _members = Array.Empty<Label>();

    private Label[] _labels = Array.Empty<Label>();
    private float[] _authoredMax = Array.Empty<float>();
    private string?[] _seenText = Array.Empty<string?>();
    private FontAsset?[] _seenFont = Array.Empty<FontAsset?>();
    private Rect[] _seenRect = Array.Empty<Rect>();

    /// <summary>The size every label of the group is capped at now (0 before the first look).</summary>
    public float SharedSize { get; private set; }

    protected internal override void Start() => Collect();

    protected internal override void LateUpdate()
    {
        if (Changed())
            Refit();
    }

    /// <summary>Finds the group's labels again (after labels were added below it).</summary>
    public void Collect()
    {
        var candidates = _members.Length > 0 ? _members : SceneObject.GetComponentsInChildren<Label>(includeInactive: true);
        var labels = new List<Label>(candidates.Length);
        foreach (var l in candidates)
        {
            if (l != null && l.AutoSize)
                labels.Add(l);
        }
        _labels = labels.ToArray();
        _authoredMax = new float[_labels.Length];
        for (int i = 0; i < _labels.Length; i++)
            _authoredMax[i] = _labels[i].FontSizeMax;
        _seenText = new string?[_labels.Length];
        _seenFont = new FontAsset?[_labels.Length];
        _seenRect = new Rect[_labels.Length];
        Refit();
    }

    private bool Changed()
    {
        for (int i = 0; i < _labels.Length; i++)
        {
            var l = _labels[i];
            if (!ReferenceEquals(l.Text, _seenText[i]) || !ReferenceEquals(l.Font, _seenFont[i]) || l.RectTransform.Rect != _seenRect[i])
                return true;
        }
        return false;
    }

    private void Refit()
    {
        if (_labels.Length == 0)
            return;
        float shared = float.PositiveInfinity;
        for (int i = 0; i < _labels.Length; i++)
        {
            var l = _labels[i];
            l.FontSizeMax = _authoredMax[i];
            if (l.Text.Length == 0)
                continue;
            // The size the label picks on its own, in the units its settings use.
            float fitted = l.GetLayout().FontSize / (l.Font?.SizeScale ?? 1f);
            shared = MathF.Min(shared, fitted);
        }
        if (float.IsInfinity(shared))
        {
            // Every label is empty: the smallest authored size.
            foreach (float max in _authoredMax)
                shared = MathF.Min(shared, max);
        }
        for (int i = 0; i < _labels.Length; i++)
        {
            var l = _labels[i];
            l.FontSizeMax = MathF.Max(l.FontSizeMin, MathF.Min(_authoredMax[i], shared));
            _seenText[i] = l.Text;
            _seenFont[i] = l.Font;
            _seenRect[i] = l.RectTransform.Rect;
        }
        SharedSize = shared;
    }
}
