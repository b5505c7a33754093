using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Signal;

namespace Holdout.Content.Scenes;

/// <summary>The look-at scenes of the player's help inside a level: the allies at work, and the offer panels one after another.</summary>
public static class AlliesScene
{
    /// <summary>
    /// The first level with its waves running: a doctor healing the wounded hero and a soldier, two bombers
    /// lobbing grenades round the house, the gunship called over, the chest, magnet and dynamite lying near the
    /// hero, and the three side offers on the left.
    /// </summary>
    public static void BuildAllies(Scene scene) => Build(scene, AlliesShowcase.Show.Allies);

    /// <summary>
    /// The offer panels in turn, every few seconds: the side offers, the reward chest, the two rewards received,
    /// the free upgrade, the one reward received, then again.
    /// </summary>
    public static void BuildOffers(Scene scene) => Build(scene, AlliesShowcase.Show.Offers);

    private static void Build(Scene scene, AlliesShowcase.Show show)
    {
        var content = GameContent.Shipped;
        var layout = content.Levels[0];

        // The free upgrade is ready at once here, so the panel can be seen without waiting out its cool-down.
        layout = layout with { Support = layout.Support with { Offers = layout.Support.Offers with { FreeUpgradeDelay = 0 } } };
        LevelScene.Build(scene, content, layout);
        scene.CreateObject("Showcase").AddComponent(new AlliesShowcase { Mode = show });
    }
}

/// <summary>Sets the allies and the offers out for looking at them; the offers cycle on a fixed clock, so a frame number picks a panel.</summary>
public sealed class AlliesShowcase : Component
{
    public enum Show
    {
        Allies,
        Offers,
    }

    /// <summary>Seconds of one round of the offer panels.</summary>
    public const float OffersCycle = 20f;

    private int _frames;
    private float _t;
    private int _step;

    public Show Mode { get; set; }

    protected override void OnUpdate()
    {
        ++_frames;
        if (ComponentInjector.Instance?.SignalBus is not { } bus || Scene.FindComponent<PlayerController>() is not { } hero)
        {
            return;
        }

        var at = hero.Transform.Position;
        if (_frames == 5)
        {
            bus.Fire(new Pause(false));
            if (Scene.FindComponent<StartMenu>() is { _view: { } prompt })
            {
                prompt.SetActive(false);
            }

            if (Mode == Show.Allies)
            {
                Scene.FindComponent<StartMenu>()?.OnClick();
                bus.Fire(new CreateSoldiers(1, AIType.Doctor, at + new Vector3(2.5f, 0f, -2f)));
                bus.Fire(new CreateSoldiers(2, AIType.Bomber, at + new Vector3(3.5f, 0f, -3.5f)));
                bus.Fire(new CreateSoldiers(1, AIType.Soldier, at + new Vector3(4.5f, 0f, -1.5f)));
                hero.Health = hero.MaxHealth * 0.45f;

                // Off to the right, clear of the side offers down the left edge.
                hero.Transform.Position = at + new Vector3(3f, 0f, -1.5f);
            }
        }

        if (Mode == Show.Allies)
        {
            Allies(bus, at);
        }
        else if (_frames > 5)
        {
            Offers(bus);
        }
    }

    private void Allies(SignalBus bus, Vector3 at)
    {
        if (_frames == 20)
        {
            // In front of the hero, on the camera's side, where nothing of the yard hides them.
            bus.Fire(new TriggerAdCrate(at + new Vector3(3f, 0f, 1f), at + new Vector3(1.8f, 0f, -2.2f)));
            bus.Fire(new TriggerMagnet(at + new Vector3(-3f, 0f, 1f), at + new Vector3(-1.9f, 0f, -3f)));
            bus.Fire(new TriggerDynamite(at + new Vector3(0f, 0f, 1f), at + new Vector3(0.1f, 0f, -4.2f)));
        }

        if (_frames == 40)
        {
            bus.Fire(new TriggerInGameAdButton(AdType.HelicopterHelp, [], 0));
            bus.Fire(new TriggerInGameAdButton(AdType.SoldiersRecruit, [], 2));
            if (Scene.FindComponent<ChoiceController>() is { } choices && choices.ReturnUpgradeByPriority(UpgradePriority.Medium) is { } card)
            {
                bus.Fire(new TriggerInGameAdButton(AdType.RandomUpgrade, [card], 0));
            }

            // The soldier comes wounded, so the doctor has two to see to.
            foreach (var soldier in Scene.FindComponents<Mercenary>())
            {
                soldier.Health = soldier.MaxHealth * 0.5f;
            }
        }

        if (_frames == 90)
        {
            bus.Fire(new CallHelpHelicopter());
        }
    }

    private void Offers(SignalBus bus)
    {
        _t += Time.DeltaTime;
        if (_t >= OffersCycle)
        {
            _t -= OffersCycle;
            _step = 0;
        }

        switch (_step)
        {
            case 0 when _t >= 0.5f:
                _step++;
                bus.Fire(new TriggerInGameAdButton(AdType.HelicopterHelp, [], 0));
                bus.Fire(new TriggerInGameAdButton(AdType.SoldiersRecruit, [], 3));
                if (Scene.FindComponent<ChoiceController>()?.ReturnUpgradeByPriority(UpgradePriority.Low) is { } card)
                {
                    bus.Fire(new TriggerInGameAdButton(AdType.RandomUpgrade, [card], 0));
                }

                break;
            case 1 when _t >= 4f:
                _step++;
                bus.Fire(new TriggerAdCrateView(true));
                bus.Fire(new Pause(true));
                break;
            case 2 when _t >= 8f:
                _step++;
                Scene.FindComponent<RewardChestView>()?.GetAllButton?.Click();
                break;
            case 3 when _t >= 11f:
                _step++;
                Continue();
                break;
            case 4 when _t >= 12f:
                _step++;
                bus.Fire(new TriggerFreeUpgradeView(true));
                break;
            case 5 when _t >= 16f:
                _step++;
                Scene.FindComponent<FreeUpgradeForAdView>()?.TakeButton?.Click();
                break;
            case 6 when _t >= 19f:
                _step++;
                Continue();
                break;
        }
    }

    private void Continue()
    {
        if (Scene.FindComponent<InGameAdsView>()?.ContinueButton is UiButton button)
        {
            button.Click();
        }
    }
}
