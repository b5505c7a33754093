using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Finale;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;
using Template.Scripts.Ads;
using Template.Scripts.UI.WinLose;

namespace Holdout.Game.Tests.Finale;

/// <summary>Headless level fixtures with the level-end parts: ads, money, the end screens, the helicopter, a boss.</summary>
internal static class FinaleLevel
{
    /// <summary>
    /// Must stay above Layout: static fields are initialised in the order they are written, and
    /// Layout would otherwise copy a zero vector for the pad and the end of the flight.
    /// </summary>
    public static readonly Vector3 PadPosition = new(8f, 0f, -8f);

    /// <summary>A short approach ending on the pad.</summary>
    public static readonly FinaleLayout Layout = FinaleLayout.Default with
    {
        Helipad = new HelipadLayout(PadPosition, 1),
        Helicopter = new HelicopterLayout([new Vector3(30f, 20f, -30f), new Vector3(14f, 6f, -12f), PadPosition], new Vector3(-30f, 30f, 30f)),
        ReviveSeconds = 7f,
    };

    /// <summary>A level with the revive offer and the finish screen (and, when asked, the helicopter); the ad provider starts fresh.</summary>
    public static LevelFixture Load(Action<LevelOptions>? configure = null, bool helicopter = false, Action<Scene, SceneObject>? more = null)
    {
        // The provider is static and would carry over from an earlier test, so it is cleared
        // before the scene is built.
        AdsSystem.UseProvider(null);
        var level = LevelFixture.Load(o =>
        {
            // Set before the caller's configuration, which can therefore switch the house back on.
            o.House = false;
            configure?.Invoke(o);
            // The caller's callback is kept aside because More is replaced below. It is run after
            // the standard parts are in place, followed by the separate more callback, so both can
            // look those parts up.
            var user = o.More;
            o.More = (scene, system) =>
            {
                system.AddComponent<MoneySystem>();
                EndScreens.BuildRevive(scene, (int)Layout.ReviveSeconds);
                var view = EndScreens.BuildFinish(scene);
                var handler = system.AddComponent(new FinishLevelHandler { _success = view, _delayOnWin = 2f });
                // Connects the screen's two buttons to the handler, so pressing them in a test
                // takes the route through FinishLevelHandler.
                view._onPress.Add(handler.CompletedLevel);
                view._onPressRestart.Add(handler.Restart);
                if (helicopter)
                {
                    EvacuationContent.Build(scene, Layout);
                }

                // A delay of a million seconds keeps the autopilot from tapping start, which
                // leaves the start to the test. A level without a hero simply gets no autopilot.
                scene.FindObject("Hero")?.AddComponent(new Autopilot { StartTapDelay = 1e6f });
                user?.Invoke(scene, system);
                more?.Invoke(scene, system);
            };
        });
        // Adds the finale's signals to those the fixture records, so tests can count them through
        // Signals.
        level.Signals.Record<WaitForPartners>();
        level.Signals.Record<SecondChance>();
        level.Signals.Record<BoostPlayerWhenRevive>();
        level.Signals.Record<TriggerLoseAnalytics>();
        level.Signals.Record<DeleteSavedGameplayData>();
        return level;
    }

    public static Autopilot Pilot(this LevelFixture level) => level.Scene.FindComponent<Autopilot>(includeInactive: true)!;

    public static ReviveView Revive(this LevelFixture level) => level.Scene.FindComponent<ReviveView>()!;

    public static FinishView FinishView(this LevelFixture level) => level.Scene.FindComponent<FinishView>(includeInactive: true)!;

    /// <summary>
    /// Null unless the level was loaded with helicopter set or a callback built one. Inactive
    /// objects are searched because the helicopter may still be hidden.
    /// </summary>
    public static Helicopter Heli(this LevelFixture level) => level.Scene.FindComponent<Helicopter>(includeInactive: true)!;

    /// <summary>
    /// The cast throws if the level's platform uses another ad implementation.
    /// </summary>
    public static Holdout.Engine.Platform.HeadlessAdMediation Mediation(this LevelFixture level) => (Holdout.Engine.Platform.HeadlessAdMediation)level.Platform.Ads;

    /// <summary>
    /// Reads the stored preference, so it shows what has been saved and not what a screen displays.
    /// </summary>
    public static int Money(this LevelFixture level) => level.Prefs.GetInt(MoneySystem.PlayerMoneyPrefsId);
}

/// <summary>A friendly unit for the boarding tests: walks to the helicopter when called and arrives after a set time, or never.</summary>
public sealed partial class TestPartner : InjectedComponent, IDamagebleByZombies
{
    public AIType Kind { get; set; } = AIType.Soldier;

    /// <summary>Seconds from the call to its arrival; null never arrives.</summary>
    public float? ArrivesAfter { get; set; }

    public bool ArrivedAtHeli { get; private set; }

    public float Health { get; set; } = 100f;

    public float MaxHealth => 100f;

    public int ObjIndex => 50;

    public Vector3 Position => Transform.Position;

    public AttackPriorityForZombie Priority => AttackPriorityForZombie.AIHumans;

    public AIType AIType => Kind;

    /// <summary>
    /// Only subtracts: health may go below zero, and nothing else happens to the partner.
    /// </summary>
    public void TakeDamage(float value) => Health -= value;

    public override void OnSyncStart() => _signalBus.Sub<WaitForPartners>(OnWaitForPartners);

    private void OnWaitForPartners(WaitForPartners signal)
    {
        if (ArrivesAfter is { } seconds)
        {
            // Needs a WaitSystem in the scene. The wait runs there and not on the partner.
            Scene.FindComponent<WaitSystem>()!.WaitRoutine(seconds, Arrive);
        }
    }

    /// <summary>
    /// The flag is set and the object hidden before the signal goes out, so whoever recounts the
    /// partners on that signal already sees this one as arrived.
    /// </summary>
    private void Arrive()
    {
        ArrivedAtHeli = true;
        SceneObject.SetActive(false);
        _signalBus.Fire(new CheckIfArrivedAllPartners());
    }
}

/// <summary>A first boss on a plain body: path agent, capsule and physics body, no figure.</summary>
internal static class TestBossBuilder
{
    public static FirstBoss Add(Scene scene, Vector3 at, params BossAttack[] attacks)
    {
        var o = scene.CreateObject("FirstBoss", at);
        o.Tag = "Enemy";
        o.AddComponent(new NavAgent { Speed = 2f, Radius = 0.8f });
        // The centre is at half the height, so the capsule stands on the ground with its foot at y
        // = 0.
        o.AddComponent(new CapsuleCollider { Radius = 0.8f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
        o.AddComponent(new RigidBody());
        // With 100 health, two hits of 60 are fatal, which the death test relies on.
        var boss = new FirstBoss { _health = 100, _checkTargetsRange = 0.1f, _damageAreaBlueprint = BossContent.DamageArea() };
        // Filled before the boss is attached to the object, so the list is complete by the time
        // the component starts.
        boss._attacks.AddRange(attacks);
        o.AddComponent(boss);
        o.AddComponent<AOEAttack>();
        return boss;
    }
}
