using System.Collections;
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Progression;

/// <summary>
/// The key counter of the in-play overlay: one icon per key held (three at most). A collected key
/// (already counted) flies from the level to its slot, which lights up when it arrives.
/// </summary>
public sealed class Keys : Singleton<Keys>
{
    /// <summary>Units a flying key moves per physics step.</summary>
    public const float FLY_STEP = 2f;

    /// <summary>A flying key this close (units) to its slot has arrived.</summary>
    public const float ARRIVE_DISTANCE = 3f;

    /// <summary>Units in front of the camera at which a slot's point in the world is taken.</summary>
    public const float SLOT_DEPTH = 12f;

    [SerializeField] private SceneObject[] _keys = [];

    private int _flying;

    protected override void Awake() => Storage.Actions.OnLocationChanged += Redraw;

    protected override void OnDestroy() => Storage.Actions.OnLocationChanged -= Redraw;

    protected override void OnEnable() => Redraw();

    /// <summary>Lights one icon per key held, but not those whose key is still on its way.</summary>
    public void Redraw()
    {
        int shown = Math.Clamp(Storage.Saves.Keys - _flying, 0, _keys.Length);
        for (int i = 0; i < _keys.Length; i++)
            _keys[i]?.SetActive(i < shown);
    }

    /// <summary>Flies <paramref name="key"/>, already counted, to the slot of the last key held.</summary>
    public void Fly(Key key)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            key.World.Destroy(key.SceneObject);
            Redraw();
            return;
        }
        _flying++;
        Redraw();
        StartCoroutine(Flight(key.SceneObject, Math.Clamp(Storage.Saves.Keys - 1, 0, Math.Max(0, _keys.Length - 1))));
    }

    private IEnumerator Flight(SceneObject key, int slot)
    {
        var target = slot < _keys.Length ? _keys[slot] : null;
        while (SceneObject.Alive(key) && target != null && Camera.Main is { } camera)
        {
            var rect = RectTransform.Of(target);
            var (origin, direction) = camera.ScreenPointToRay(rect.LocalToScreen(rect.Rect.Center));
            var goal = origin + direction * SLOT_DEPTH;
            var at = key.Transform.Position;
            var to = goal - at;
            if (to.Length() <= ARRIVE_DISTANCE)
                break;
            key.Transform.Position = at + Vector3.Normalize(to) * MathF.Min(FLY_STEP, to.Length());
            yield return WaitForFixedUpdate.Instance;
        }
        if (SceneObject.Alive(key))
            key.World.Destroy(key);
        _flying = Math.Max(0, _flying - 1);
        Redraw();
    }
}
