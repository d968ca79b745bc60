using Lobcar.Desktop.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Desktop.Interface;

/// <summary>The interface readied ahead of the frame that first shows a changed screen.</summary>
internal sealed partial class InterfaceRenderer
{
    /// <summary>Has <paramref name="renderer"/> lay the interface out before each frame's world, and ready it after a frame that changed the screen.</summary>
    public void PrepareFor(RaylibRenderer renderer)
    {
        renderer.PrepareInterface = Prepare;
        renderer.ReadyInterface = PrepareAhead;
    }

    /// <summary>
    /// Once a frame whose end changed the screen is over (the next level built, its menu shown): lays
    /// the interface out as the next frame will first show it and draws the exact pictures of its
    /// labels that changed (<see cref="LabelImages.BeginAhead"/>). The frame that first shows the
    /// change then finds them drawn, instead of drawing them itself and waiting for the rasteriser to
    /// finish them before it can show them.
    /// </summary>
    public void PrepareAhead(World world)
    {
        _prepared = false;
        var ui = world.GetSystem<UISystem>();
        if (ui == null)
            return;
        ui.UpdateLayout();
        _items.Clear();
        ui.CollectDrawItems(_items);
        _screenHeight = world.Screen.Height;
        _pictures.BeginAhead();
        foreach (var item in _items)
        {
            if (item.DrawColor.A > 0f && item.Graphic is Label label)
                PreparePicture(item, label, ui.FontBackend);
        }
        _items.Clear();
    }
}
