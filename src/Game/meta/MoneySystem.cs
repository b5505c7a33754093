using Holdout.Engine.Core;

/// <summary>
/// The player's money: one non-negative integer, written to the preference store at every change. It stops at the
/// largest int rather than wrapping round to nothing.
/// </summary>
public class MoneySystem : Component
{
    public const string PlayerMoneyPrefsId = PrefsKeys.PlayerMoney;

    private int _playerMoney;

    public int PlayerMoney
    {
        get => _playerMoney;
        set
        {
            _playerMoney = Math.Max(0, value);
            Prefs.SetInt(PlayerMoneyPrefsId, _playerMoney);
        }
    }

    public bool IsPurchasable(int price) => _playerMoney >= price;

    public bool Add(int money)
    {
        if (money <= 0)
        {
            return false;
        }

        PlayerMoney = _playerMoney.SaturatingAdd(money);
        return true;
    }

    public bool Decrement(int money)
    {
        if (_playerMoney < money)
        {
            return false;
        }

        PlayerMoney = _playerMoney.SaturatingSubtract(money);
        return true;
    }

    protected override void OnCreate() => _playerMoney = Prefs.GetInt(PlayerMoneyPrefsId);
}
