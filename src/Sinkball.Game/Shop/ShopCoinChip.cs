using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;

namespace Sinkball.Game.Shop;

/// <summary>
/// The balance in the shop's own header (the HUD's counter is under the shop's veil): shows the
/// stored balance when the shop opens and follows the coin event, as the HUD counter does.
/// </summary>
public sealed class ShopCoinChip : Component
{
    public UiText? coinText;

    protected override void OnCreate()
    {
        GameEvents.CoinValueChanged += CoinChanged;
        coinText?.SetNumber(CoinManager.Instance.GetCoin());
    }

    protected override void OnDestroy() => GameEvents.CoinValueChanged -= CoinChanged;

    private void CoinChanged(int coin) => coinText?.SetNumber(coin);
}
