/*
 * Writes the saved coin count into a child label, at start and again on each money change until
 * destroyed.
 */
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;

namespace Lobcar.Game.UI;

/// <summary>The coin counter: the coins held, shortened (1.5K, 2M), redrawn whenever they change.</summary>
public sealed class MoneyHolder : Behaviour
{
    private Label? _valueLabel;

    protected override void Awake()
    {
        // Inactive children are searched too, so a label hidden at this point is still found.
        _valueLabel = GetComponentInChildren<Label>(includeInactive: true);
        Storage.Actions.OnMoneyChanged += Redraw;
    }

    protected override void Start() => Redraw();

    protected override void OnDestroy() => Storage.Actions.OnMoneyChanged -= Redraw;

    public void Redraw()
    {
        // Without a label, a redraw does nothing.
        if (_valueLabel != null)
            _valueLabel.Text = xShrink.Shrink(Storage.Saves.Money);
    }
}
