using Lobcar.Engine.Diagnostics;

namespace Lobcar.Autoplay;

/// <summary>What the bot does in the shop in a run that shops (<see cref="BotStyle.UseShop"/>): one tap per frame.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>Pages of the shop the bot goes through.</summary>
    public const int SHOP_PAGES = 4;

    private bool _shopDone = true;
    private bool _shopOpened;
    private int _shopPage;

    /// <summary>
    /// Before the throw: opens the shop from the menu, buys on each page the cheapest cosmetic the
    /// coins pay for (confirming each purchase) until none is left, then closes it. True while shopping.
    /// </summary>
    private bool GoShopping()
    {
        if (_shopDone)
            return false;
        if (_finger.IsHeld)
            return true;
        if (!_view.ShopShown)
        {
            if (!_shopOpened && _view.ShopControl is { } open)
            {
                _finger.TapAt(open);
                _shopOpened = true;
                _shopPage = 0;
                return true;
            }
            // Closed again (or no shop to open): the throw starts from here.
            _shopDone = true;
            _levelStart = Now;
            Enter(BotPhase.Settling);
            return false;
        }
        if (_view.ShopConfirmControl is { } yes)
            _finger.TapAt(yes);
        else if (_shopPage >= SHOP_PAGES)
            Close();
        else if (_view.ShopPage != _shopPage)
            TapOrGiveUp(_view.ShopPageControl(_shopPage));
        else if (_view.AffordableItemControl is { } item)
            _finger.TapAt(item);
        else
            _shopPage++;
        return true;
    }

    private void TapOrGiveUp(System.Numerics.Vector2? control)
    {
        if (control is { } at)
            _finger.TapAt(at);
        else
            _shopPage = SHOP_PAGES;
    }

    private void Close()
    {
        if (_view.ShopCloseControl is { } close)
        {
            _finger.TapAt(close);
            return;
        }
        Log.Error("Autoplay: the shop shows no close control; the bot stops shopping.");
        _shopDone = true;
    }
}
