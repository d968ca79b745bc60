using System.Numerics;
using Lobcar.Desktop.Interface;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Input;
using Lobcar.Engine.Scene;

namespace Lobcar.Desktop.Input;

/// <summary>
/// Stands between the finger (the mouse, or the autoplay bot) and the game while the simulated
/// network's advertisement covers the window: the game then feels no touch at all, a tap on the
/// close control (there once the reward is earned) closes the advertisement, and a press anywhere
/// else on it is a click on the advertisement.
/// </summary>
internal sealed class AdvertisementInputGate : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly SimulatedAdvertisements _ads;
    private readonly World _world;
    private readonly RawInput _finger = new();
    private bool _pressedOnClose;

    public AdvertisementInputGate(IInputSource? inner, SimulatedAdvertisements ads, World world)
    {
        _inner = inner;
        _ads = ads;
        _world = world;
    }

    public IInputSource? Inner => _inner;

    public void Poll(RawInput input)
    {
        if (_ads.Showing is not { } ad)
        {
            _pressedOnClose = false;
            _inner?.Poll(input);
            return;
        }
        _finger.Clear();
        _finger.PointerHeld = false;
        _inner?.Poll(_finger);
        input.PointerPosition = _finger.PointerPosition;
        input.PointerHeld = false;
        bool onClose = ad.Earned && OnClose(_finger.PointerPosition);
        if (_finger.PointerPressed)
        {
            _pressedOnClose = onClose;
            if (!onClose)
                _ads.Click();
        }
        if (_finger.PointerReleased && _pressedOnClose && onClose)
        {
            _pressedOnClose = false;
            _ads.Close();
        }
    }

    private bool OnClose(Vector2 pointer)
    {
        float w = _world.Screen.Width, h = _world.Screen.Height;
        var r = AdvertisementOverlay.CloseControl(w, h);
        float x = pointer.X, y = h - pointer.Y;
        return x >= r.X && x <= r.X + r.Width && y >= r.Y && y <= r.Y + r.Height;
    }
}
