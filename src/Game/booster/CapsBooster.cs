using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Booster;

/// <summary>A cap holder on the car, shown by the caps booster: each time it is switched on it wears one of its cap models, chosen at random.</summary>
public sealed class CapsBooster : Behaviour
{
    /// <summary>The cap model worn now; null before the holder was first switched on.</summary>
    public SceneObject? Worn { get; private set; }

    protected override void OnEnable()
    {
        var models = GetComponentsInChildren<MeshRenderer>(true);
        if (models.Length == 0)
            return;
        // A model is a child of the holder; its own parts (a brim, a pompom) come and go with it.
        var caps = new List<SceneObject>();
        foreach (var renderer in models)
        {
            var model = ModelOf(renderer.SceneObject);
            if (model != null && !caps.Contains(model))
                caps.Add(model);
        }
        foreach (var cap in caps)
            cap.SetActive(false);
        Worn = caps[GameRandom.Shared.Next(caps.Count)];
        Worn.SetActive(true);
    }

    private SceneObject? ModelOf(SceneObject part)
    {
        var o = part;
        while (o.Transform.Parent is { } parent && parent.SceneObject != SceneObject)
            o = parent.SceneObject;
        return o.Transform.Parent?.SceneObject == SceneObject ? o : null;
    }
}
