using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Levels;
using Lobcar.Testing.Audio;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Scoring;

/// <summary>
/// The real game with the flip goals, the congratulation and the landing pop-ups from content on a
/// canvas of their own, the sound player, and the car held high in the air where the test turns it
/// end over end by hand.
/// </summary>
internal sealed class MedalBoard : IDisposable
{
    private float _angle;
    private readonly Quaternion _start;

    public MedalBoard(Action? beforeScene = null)
    {
        // Past the first start, so no story screen takes the presses.
        Session = new GameSession(beforeScene: () =>
        {
            Storage.Saves.StoryShown = true;
            beforeScene?.Invoke();
        });
        World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Prefabs/Sounds"));
        RemoveSceneCopies();
        Canvas = World.CreateObject("Test Canvas");
        Canvas.AddComponent<Canvas>();
        Goals = Add("Prefabs/UI/FlipGoals");
        Congrats = Add("Prefabs/UI/FlipsCongrats").GetComponent<FlipsCongratsHolder>()!;
        Fire = Add("Prefabs/UI/OnFire").GetComponent<OnFire>()!;
        Perfect = Add("Prefabs/UI/OnPerfect").GetComponent<OnPerfect>()!;
        Host.RunFrames(1);
        HoldCarUp();
        _start = Session.Car.Transform.Rotation;
    }

    public GameSession Session { get; }

    public Testing.HeadlessHost Host => Session.Host;

    public World World => Session.World;

    public SceneObject Canvas { get; }

    public SceneObject Goals { get; }

    public FlipsCongratsHolder Congrats { get; }

    public OnFire Fire { get; }

    public OnPerfect Perfect { get; }

    public FlipsHolder Widget(MedalType medal) =>
        Goals.Transform.Find(medal.ToString())?.SceneObject.GetComponent<FlipsHolder>()
        ?? throw new InvalidOperationException($"No {medal} widget in the flip goals.");

    public string GoalText(MedalType medal) => Widget(medal).GoalLabel!.Text;

    public bool Ticked(MedalType medal) => Widget(medal).MyToggle!.IsOn;

    public Animator AnimatorOf(MedalType medal) => Widget(medal).GetComponent<Animator>()!;

    /// <summary>Tick effects heard so far (each plays its sound once).</summary>
    public int TickSounds => Host.Audio.Of("Sounds/FlipPassed").Count;

    /// <summary>Congratulations heard so far.</summary>
    public int CongratsSounds => Host.Audio.Played.Count(v => v.Clip.Name == "Sounds/Flip");

    /// <summary>Sets the flip goals of the level on screen; the widgets show them at their next redraw.</summary>
    public void SetGoals(int bronze, int silver, int gold)
    {
        var goals = Session.Map.CurrentLocation!.Goals;
        goals.Bronze = bronze;
        goals.Silver = silver;
        goals.Gold = gold;
    }

    /// <summary>Makes the car kinematic far above the launch pad, where nothing touches it.</summary>
    public void HoldCarUp()
    {
        var car = Session.Car;
        car.MyRigidbody!.IsKinematic = true;
        car.Transform.Position += new Vector3(0f, 40f, 0f);
        Host.RunFrames(1);
    }

    /// <summary>Turns the car end over end through <paramref name="flips"/> whole flips, a third of a turn a frame.</summary>
    public void Flip(int flips = 1)
    {
        for (int i = 0; i < flips * 3; i++)
        {
            _angle += 120f;
            Session.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle * MathF.PI / 180f) * _start;
            Host.RunFrames(1);
        }
    }

    /// <summary>Holds a finger down (no drag, so the aim never throws) for the flips of one press.</summary>
    public void Press()
    {
        Host.Input.Press(new Vector2(200f, 200f));
        Host.RunFrames(1);
    }

    public void Release()
    {
        Host.Input.Release();
        Host.RunFrames(2);
    }

    /// <summary>The translated phrases of one medal's list.</summary>
    public string[] Phrases(MedalType medal) => Congrats.Messages.For(medal).Select(Localization.GetTranslate).ToArray();

    /// <summary>The main scene may show these widgets itself; the board's are the only ones, so every sound heard is theirs.</summary>
    private void RemoveSceneCopies()
    {
        var objects = new HashSet<SceneObject>();
        foreach (var c in World.FindObjectsOfType<FlipsHolder>(includeInactive: true))
            objects.Add(c.SceneObject);
        foreach (var c in World.FindObjectsOfType<FlipsCongratsHolder>(includeInactive: true))
            objects.Add(c.SceneObject);
        foreach (var c in World.FindObjectsOfType<LandingPopup>(includeInactive: true))
            objects.Add(c.SceneObject);
        foreach (var o in objects)
            World.DestroyImmediate(o);
    }

    private SceneObject Add(string path) => World.Instantiate(Res.LoadOrThrow<ObjectTemplate>(path), Canvas.Transform);

    public void Dispose() => Session.Dispose();
}
