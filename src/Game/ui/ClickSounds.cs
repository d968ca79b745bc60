using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.UI;

/// <summary>
/// Every control of the interface clicks: when it starts, this gives each button below its object
/// (shown or not) a listener that plays the click sound. A press that its handler also answers with
/// a click is still heard once (the sound player drops a second click in the same frame).
/// </summary>
public sealed class ClickSounds : Behaviour
{
    /// <summary>Volume of a control's click.</summary>
    public const float VOLUME = 1f;

    protected override void Start()
    {
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            button.OnClick.AddListener(Click);
    }

    private static void Click() => Sounds.Instance?.PlaySound(Sounds.SoundType.Click, VOLUME);
}
