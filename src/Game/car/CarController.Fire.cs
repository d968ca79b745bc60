using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Numerics;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.Timing;

namespace Lobcar.Game.Car;

// The combo fire: three full turns in one press set the wheels on fire until the finger lets go.
public sealed partial class CarController
{
    private const float COMBO_STEP = 0.3f;

    /// <summary>The combo fire is burning on the wheels.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The parking reads the fire by this name.")]
    public bool isFire;

    private IEnumerator ComboEffectRoutine()
    {
        var trails = new List<ParticleSystem>();
        while (true)
        {
            isFire = false;
            // The turn count stays as it was once the flight is over (the spin input stops), so the fire lights only in flight.
            while (LastFlipsCount <= 2 || MyStatus != Status.Thrown)
                yield return null;
            isFire = true;
            var fire = Resources.Load<ObjectTemplate>("Effects/ComboEffect");
            if (fire != null && MyBody != null)
            {
                foreach (var wheel in MyBody.GetComponentsInChildren<Wheel>())
                {
                    var effect = World.Instantiate(fire, wheel.Transform);
                    effect.Transform.LocalPosition = Vector3.Zero;
                    var particles = effect.GetComponent<ParticleSystem>();
                    if (particles != null)
                        trails.Add(particles);
                    else
                        World.Destroy(effect);
                }
            }
            while (LastFlipsCount != 0 && trails.Count > 0 && MyStatus == Status.Thrown)
            {
                float a = LastFlipsCount / 10f;
                foreach (var trail in trails)
                {
                    if (Alive(trail))
                        ScaleFire(trail.Transform, a);
                }
                yield return new WaitForSeconds(COMBO_STEP);
            }
            foreach (var trail in trails)
            {
                if (!Alive(trail))
                    continue;
                trail.Stop();
                World.Destroy(trail.SceneObject, 0.5f);
            }
            trails.Clear();
            isFire = false;
            // One fire per spin: a fire that went out with the finger still down (no wheels left) waits for the next spin.
            while (LastFlipsCount > 2 && MyStatus == Status.Thrown)
                yield return null;
        }
    }

    /// <summary>The fire grows with the turns: the whole flame up to ten, a second layer up to twenty, a third beyond.</summary>
    internal static void ScaleFire(Transform trail, float a)
    {
        if (a <= 1f)
            trail.LocalScale = Vector3.One * (4.5f * a);
        else if (a <= 2f && trail.ChildCount > 1)
            trail.GetChild(1).LocalScale = new Vector3(0.7f) * MathF.Min(1f, a - 1f);
        else if (a > 2f && trail.ChildCount > 2)
            trail.GetChild(2).LocalScale = Vector3.One * MathF.Min(1f, a - 2f);
    }
}
