using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

/// <summary>The autopilot's economy skills: paying at spend points and tapping upgrade cards.</summary>
public sealed partial class Autopilot
{
    /// <summary>No zombie may be nearer than this to the hero for it to go and pay.</summary>
    public float SpendSafeRadius { get; set; } = 8f;

    /// <summary>How long a person looks at dealt cards before tapping one.</summary>
    public float CardThinkSeconds { get; set; } = 0.6f;

    /// <summary>How long the finger stays down on a card.</summary>
    public float TapHoldSeconds { get; set; } = 0.1f;

    /// <summary>Cards tapped so far.</summary>
    public int CardsTapped { get; private set; }

    /// <summary>Sales this autopilot stood through.</summary>
    public int SpendVisits { get; private set; }

    private const float GiveUpSeconds = 6f;
    private const float RetrySeconds = 10f;

    private readonly List<ResourceTaker> _takers = [];
    private readonly List<ResourceTakerWithAction> _oneTime = [];
    private float _untilChoicesSearch;

    private Component? _spendTarget;
    private int _salesAtArrival;
    private bool _leaving;
    private float _targetTime;
    private float _closest;
    private Component? _skipped;
    private float _skipUntil;

    private TapStep _tap;
    private float _tapTimer;
    private Vector2 _tapAt;
    private ChoiceController? _choices;

    private enum TapStep
    {
        Idle,
        Looking,
        Down,
        Up,
    }

    /// <summary>The spend point being walked to or paid at, if any.</summary>
    public Component? SpendTarget => _spendTarget;

    /// <summary>
    /// Taps a dealt card through the input snapshot, as a finger would: press on the card, lift over it. Returns
    /// true while cards are on screen, so the hero is left alone meanwhile.
    /// </summary>
    private bool UpdateCardTap(UiJoystick? joystick)
    {
        var dt = GameLoop.Current?.Time.DeltaTime ?? 0f;
        var input = Scene.Loop.Input;
        switch (_tap)
        {
            case TapStep.Down:
                _tapTimer -= dt;
                if (_tapTimer <= 0f)
                {
                    input.ScriptPointer(_tapAt, false);
                    _tap = TapStep.Up;
                    _tapTimer = 0.1f;
                }

                return true;
            case TapStep.Up:
                _tapTimer -= dt;
                if (_tapTimer <= 0f)
                {
                    input.ReleaseScriptedPointer();
                    _tap = TapStep.Idle;
                    if (_tapIsCard)
                    {
                        CardsTapped++;
                    }
                    else
                    {
                        OffersTapped++;
                    }
                }

                return true;
        }

        // A level without cards is searched again only now and then, not every frame.
        if (_choices is null || _choices.IsDestroyed)
        {
            _untilChoicesSearch -= dt;
            if (_untilChoicesSearch > 0f)
            {
                return false;
            }

            _untilChoicesSearch = 1f;
            _choices = Scene.FindComponent<ChoiceController>();
        }

        if (_choices is null || !_choices.ChoosingNow || PickCard() is not { } card)
        {
            _tap = TapStep.Idle;
            return false;
        }

        if (joystick is { IsPressed: true })
        {
            joystick.SimulateRelease();
        }

        if (_tap == TapStep.Idle)
        {
            _tap = TapStep.Looking;
            _tapTimer = CardThinkSeconds;
        }

        _tapTimer -= dt;
        if (_tapTimer <= 0f && card.SceneObject.GetComponent<UiImage>() is { IsLaidOut: true } face)
        {
            _tapAt = face.Rect.ScreenRect.Center;
            input.ScriptPointer(_tapAt, true);
            _tap = TapStep.Down;
            _tapTimer = TapHoldSeconds;
            _tapIsCard = true;
        }

        return true;
    }

    // The card a person would like best: new weapons, then buffs, then the rest; the leftmost among equals.
    private Choice? PickCard()
    {
        var cards = _choices!.ChoiceList;
        Choice? best = null;
        var bestScore = int.MinValue;
        for (var i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            if (!c.CanClick || c.ChoiceConfig is not { } config || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var score = config.upgradeType switch
            {
                UpgradeType.Weapon => 30,
                UpgradeType.Global => 20,
                UpgradeType.Personal => 10,
                _ => 5,
            } + (int)config.UpgradePriority;
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    /// <summary>Walks to an affordable spend point, stands in it until the sale, then walks out; null when there is nothing to pay for.</summary>
    private Vector3? SpendDirection(Vector3 me, Vector3 house)
    {
        var store = _hero?.GetComponent<ResourcesController>();
        if (store is null || ZombieWithin(me, SpendSafeRadius))
        {
            ForgetSpendPoint();
            return null;
        }

        var now = (float)Scene.Loop.Time.Time;
        if (_spendTarget is { IsDestroyed: false } target)
        {
            var centre = MathUtil.Flat(target.Transform.Position);
            var half = HalfSize(target);
            var offset = me - centre;
            var inside = MathF.Abs(offset.X) < half - 0.35f && MathF.Abs(offset.Z) < half - 0.35f;
            if (_leaving)
            {
                if (MathF.Abs(offset.X) > half + 1f || MathF.Abs(offset.Z) > half + 1f)
                {
                    ForgetSpendPoint();
                    return null;
                }

                // Out the side facing the house, where the hero is wanted anyway.
                var outward = MathUtil.SafeNormalize(MathUtil.Flat(house - centre));
                return outward == Vector3.Zero ? Vector3.UnitZ : outward;
            }

            if (inside)
            {
                if (Sales(target) != _salesAtArrival || store.ResourceCount == 0 || !IsOpen(target))
                {
                    SpendVisits++;
                    _leaving = true;
                }

                return Vector3.Zero;
            }

            var d = MathUtil.FlatDistance(me, centre);
            if (d < _closest - 0.5f)
            {
                _closest = d;
                _targetTime = now;
            }
            else if (now - _targetTime > GiveUpSeconds)
            {
                _skipped = target;
                _skipUntil = now + RetrySeconds;
                ForgetSpendPoint();
                return null;
            }

            _salesAtArrival = Sales(target);
            return Steer(me, centre, house);
        }

        var choice = ChooseSpendPoint(me, store.ResourceCount, now);
        if (choice is null)
        {
            return null;
        }

        _spendTarget = choice;
        _leaving = false;
        _closest = MathUtil.FlatDistance(me, choice.Transform.Position);
        _targetTime = now;
        _salesAtArrival = Sales(choice);
        return Steer(me, MathUtil.Flat(choice.Transform.Position), house);
    }

    // Among the points the stock pays for, the one sold least often, then by kind (cards, soldiers, builders, the
    // doctor, the bomber, one-time points), then the nearest; cards count as one sale fewer, as a player takes the
    // first upgrades before recruiting and building, and tries each helper once before a second of any. The stock
    // is saved for that point until it pays for it.
    private Component? ChooseSpendPoint(Vector3 me, int stock, float now)
    {
        _takers.Clear();
        Scene.FindComponents(_takers);
        _oneTime.Clear();
        Scene.FindComponents(_oneTime);
        Component? best = null;
        var bestSales = int.MaxValue;
        var bestRank = int.MaxValue;
        var bestDistance = float.MaxValue;
        var bestRemaining = 0;
        void Consider(Component c, int remaining, int sales, int rank)
        {
            if (ReferenceEquals(c, _skipped) && now < _skipUntil)
            {
                return;
            }

            var d = MathUtil.FlatDistance(me, c.Transform.Position);
            if (sales < bestSales || (sales == bestSales && (rank < bestRank || (rank == bestRank && d < bestDistance))))
            {
                best = c;
                bestSales = sales;
                bestRank = rank;
                bestDistance = d;
                bestRemaining = remaining;
            }
        }

        foreach (var t in _takers)
        {
            Consider(t, t.Price - t.CurrentResourcesSpentCount, t.UpgradesCount + (t.IsPowerUp ? 0 : 1), Rank(t));
        }

        foreach (var t in _oneTime)
        {
            if (t.CanSpend)
            {
                Consider(t, t.Price - t.CurrentResourcesSpentCount, 1, 5);
            }
        }

        // Saving up for the one wanted next rather than spending the stock on whatever it would buy.
        return bestRemaining <= stock ? best : null;
    }

    private static int Rank(ResourceTaker t) => t.IsPowerUp ? 0 : t.AIType switch
    {
        AIType.Soldier => 1,
        AIType.Constructor => 2,
        AIType.Doctor => 3,
        _ => 4,
    };

    // Along the navigation grid to the point.
    private Vector3 Steer(Vector3 me, Vector3 target, Vector3 house)
    {
        _ = house;
        TryToward(me, target, out var way);
        return MathUtil.SafeNormalize(way + InsideBounds(me));
    }

    private bool ZombieWithin(Vector3 me, float radius)
    {
        foreach (var z in _zombies)
        {
            if (z.IsActive && !z.Died && MathUtil.FlatDistance(me, z.Transform.Position) < radius)
            {
                return true;
            }
        }

        return false;
    }

    private void ForgetSpendPoint()
    {
        _spendTarget = null;
        _leaving = false;
    }

    private static int Sales(Component c) => c switch
    {
        ResourceTaker t => t.UpgradesCount,
        ResourceTakerWithAction o => o.CanSpend ? 0 : 1,
        _ => 0,
    };

    private static bool IsOpen(Component c) => c is not ResourceTakerWithAction { CanSpend: false };

    private static float HalfSize(Component c) =>
        c.SceneObject.GetComponent<Holdout.Engine.Physics.BoxCollider>() is { } box ? MathF.Min(box.Size.X, box.Size.Z) * 0.5f : 1.2f;
}
