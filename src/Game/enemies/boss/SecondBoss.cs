using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;

/// <summary>
/// The second boss: walks, chooses and cools its attacks like the first, but its clips paint a red arrow the way
/// it faces, send a travelling earthquake along it, raise pieces of ground at the marked spots, and strike around
/// itself.
/// </summary>
public partial class SecondBoss : BossBase
{
    public const int StampPieces = 9;

    /// <summary>Seconds the arrow takes to show, and to fade once shown.</summary>
    public const float ArrowFade = 1f;

    private static readonly int ArrowId = AnimatorGraph.IdOf(nameof(Arrow));
    private static readonly int EarthQuakeId = AnimatorGraph.IdOf(nameof(EarthQuake));
    private static readonly int EarthQuakeStampId = AnimatorGraph.IdOf(nameof(EarthQuakeStamp));
    private static readonly int AoeAttack1Id = AnimatorGraph.IdOf(nameof(AoeAttack1));

    /// <summary>The ground arrow blueprint.</summary>
    internal Blueprint<GroundArrow>? _arrow;

    private readonly List<GroundArrow> _arrows = [];

    /// <summary>The arrows made so far; each is reused once it has faded.</summary>
    public IReadOnlyList<GroundArrow> Arrows => _arrows;

    public override void Activate() => ActivateBoss();

    public override void TakeDamage(int value) => ApplyDamage(value);

    /// <summary>Paints the arrow on the ground in the way the boss faces, widened by one along its width.</summary>
    public void Arrow()
    {
        if (GroundArrow.Take(_arrows, _arrow, Scene) is not { } arrow)
        {
            return;
        }

        var p = Transform.Position;
        var forward = MathUtil.Flat(Transform.Forward);
        var rotation = forward.LengthSquared() > 1e-8f ? MathUtil.LookRotation(Vector3.Normalize(forward), Vector3.UnitY) : Quaternion.Identity;
        arrow.Show(new Vector3(p.X, 0.1f, p.Z), rotation, arrow.BaseScale + Vector3.UnitX, ArrowFade, ArrowFade);
    }

    /// <summary>Sends the earthquake wave the way the boss faces.</summary>
    public void EarthQuake() => _signalBus.Fire(new TriggerEarthquake(Transform.Forward));

    /// <summary>Raises nine pieces of ground at the spots the last <see cref="BossBase.ShowArea"/> marked.</summary>
    public void EarthQuakeStamp() =>
        _signalBus.Fire(new AreaEarthQuake(StampPieces, AttackPosition, MarkedSpots, FindAttack(BossAttackType.RangeAttack, 2)?.Partile));

    /// <summary>The strike around itself, as the first boss's.</summary>
    public void AoeAttack1() => AOEAttack1();

    protected override void OnBossEvent(in ClipEvent clipEvent)
    {
        var id = clipEvent.Id;
        if (id == ArrowId)
        {
            Arrow();
        }
        else if (id == EarthQuakeId)
        {
            EarthQuake();
        }
        else if (id == EarthQuakeStampId)
        {
            EarthQuakeStamp();
        }
        else if (id == AoeAttack1Id)
        {
            AoeAttack1();
        }
    }
}
