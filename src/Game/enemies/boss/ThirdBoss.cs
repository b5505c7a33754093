using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// The third boss: no path agent and no attack list. It repeats one charge: it paints a line toward a point five
/// units beyond the hero, holds for a second (longer while the game is paused), then rushes along that line,
/// gathering speed; every solid target it touches takes its damage once per charge.
/// </summary>
public partial class ThirdBoss : BossBase
{
    /// <summary>How far beyond the hero the charge ends.</summary>
    public const float Overshoot = 5f;
    public const float TelegraphSeconds = 1f;
    public const float ArrowFadeSeconds = 4f;
    public const float RestSeconds = 4f;

    private static readonly WaitSeconds Telegraph = new(TelegraphSeconds);
    private static readonly WaitSeconds PauseStep = new(0.2f);
    private static readonly WaitSeconds Rest = new(RestSeconds);
    private static readonly WaitSeconds AfterCharge = new(1f);

    /// <summary>The ground marking of the charge.</summary>
    internal Blueprint<GroundArrow>? _arrow;

    internal int _damage = 30;

    private readonly List<GroundArrow> _arrows = [];
    private readonly List<IDamagebleByZombies> _struck = [];
    private Vector3 _chargeFrom;
    private Vector3 _chargeTo;

    /// <summary>Charges started so far.</summary>
    public int Charges { get; private set; }

    /// <summary>True while the boss rushes along its line.</summary>
    public bool IsCharging { get; private set; }

    /// <summary>True from painting the line until the rush starts.</summary>
    public bool IsTelegraphing { get; private set; }

    public Vector3 ChargeFrom => _chargeFrom;

    public Vector3 ChargeTo => _chargeTo;

    public IReadOnlyList<GroundArrow> Arrows => _arrows;

    /// <summary>The point a charge from <paramref name="boss"/> at a hero at <paramref name="hero"/> ends on: five units beyond the hero.</summary>
    public static Vector3 ChargeTarget(Vector3 boss, Vector3 hero, Vector3 fallbackForward)
    {
        var toHero = MathUtil.Flat(hero - boss);
        var direction = toHero.LengthSquared() > 1e-8f ? Vector3.Normalize(toHero) : MathUtil.SafeNormalize(MathUtil.Flat(fallbackForward));
        return new Vector3(hero.X, boss.Y, hero.Z) + (direction * Overshoot);
    }

    public override void Activate()
    {
        if (IsActivated)
        {
            return;
        }

        ActivateBoss(walks: false);
        StartRoutine(ChargeLoop());
    }

    public override void TakeDamage(int value) => ApplyDamage(value);

    protected override void OnTriggerEnter(Collider other)
    {
        if (Died || !IsActivated || other.IsTrigger || other.SceneObject.GetComponent<IDamagebleByZombies>() is not { } target)
        {
            return;
        }

        for (var i = 0; i < _struck.Count; i++)
        {
            if (ReferenceEquals(_struck[i], target))
            {
                return;
            }
        }

        _struck.Add(target);
        target.TakeDamage(_damage);
    }

    private IEnumerator ChargeLoop()
    {
        while (!Died)
        {
            var me = Transform.Position;
            var target = ChargeTarget(me, HeroPosition(), Transform.Forward);
            var arrow = PaintLine(me, target);
            IsTelegraphing = true;
            yield return Telegraph;
            while (IsPaused)
            {
                yield return PauseStep;
            }

            IsTelegraphing = false;
            arrow?.FadeOut(ArrowFadeSeconds);
            StartRoutine(Charge(target));
            yield return Rest;
        }
    }

    private GroundArrow? PaintLine(Vector3 from, Vector3 to)
    {
        if (GroundArrow.Take(_arrows, _arrow, Scene) is not { } arrow)
        {
            return null;
        }

        var line = MathUtil.Flat(to - from);
        var rotation = line.LengthSquared() > 1e-8f ? MathUtil.YawRotation(line) : Transform.Rotation;
        var scale = arrow.BaseScale;
        arrow.Show(new Vector3(from.X, 0.1f, from.Z), rotation, new Vector3(scale.X, scale.Y, scale.Z * line.Length()), TelegraphSeconds);
        return arrow;
    }

    private IEnumerator Charge(Vector3 p)
    {
        var start = Transform.Position;
        _chargeFrom = start;
        _chargeTo = p;
        _struck.Clear();
        Charges++;
        IsCharging = true;
        Sfx.At(Sfx.BossRoar, start);
        Sfx.At(Sfx.BossRoar, start);
        var flat = MathUtil.Flat(p - start);
        if (flat.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.YawRotation(flat);
        }

        var t = 0f;
        var a = 0f;
        while (t < 1f)
        {
            if (IsPaused)
            {
                yield return PauseStep;
                continue;
            }

            Transform.Position = start + ((p - start) * Math.Clamp(t, 0f, 1f));
            var dt = Time.DeltaTime;
            t += dt * a;
            a = MathF.Min(1f, a + dt);
            Animator?.SetFloat(Run, a * 10f);
            yield return null;
        }

        Transform.Position = p;
        Animator?.SetFloat(Run, 0f);
        IsCharging = false;
        yield return AfterCharge;
    }
}
