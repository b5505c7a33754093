using Holdout.Engine.Core;
using Holdout.Engine.Input;

/// <summary>
/// With <c>--dev</c> only: M adds 1000 to the player's money on any page of the menu (it lives on the menu's system
/// object, not on one page, so it answers wherever the player is).
/// </summary>
public sealed partial class DevMoneyKey : InjectedComponent
{
    public const int Amount = 1000;

    [In]
    private MoneySystem? _moneySystem;

    protected override void OnUpdate()
    {
        if (LaunchOptions.DevMode && _moneySystem is not null && Scene.Loop.Input.WasKeyPressed(Key.M))
        {
            _moneySystem.Add(Amount);
            Log.Info($"Money +{Amount} (dev key): {_moneySystem.PlayerMoney}.");
            _signalBus.Fire(new UpdateMoneyView(_moneySystem.PlayerMoney));
        }
    }
}
