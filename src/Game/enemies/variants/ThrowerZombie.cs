using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;

/// <summary>
/// A zombie that throws rag dolls: its attack clip takes a doll into the hand and throws it forward, harder the
/// further its target; the doll turns into a zombie where it lands. The dolls are kept for reuse, shared by the
/// throwers of a tier.
/// </summary>
public partial class ThrowerZombie : Enemy, IAnimationEventReceiver
{
    /// <summary>Throw strength per metre of remaining path, and the least strength of a throw.</summary>
    public const float StrengthPerMetre = 100f;
    public const float MinStrength = 500f;

    private static readonly int SpawnDollId = AnimatorGraph.IdOf(nameof(SpawnDoll));
    private static readonly int ThrowDollId = AnimatorGraph.IdOf(nameof(ThrowDoll));
    private static readonly int CheckForEnemiesId = AnimatorGraph.IdOf(nameof(CheckForEnemies));

    /// <summary>Where a doll is held before the throw.</summary>
    internal Transform? _hand;

    internal Blueprint<Doll>? doll;

    /// <summary>The doll in the hand, until it is thrown.</summary>
    internal Doll? zombie;

    private ReuseList<Doll>? _dolls;

    /// <summary>Dolls this thrower had to make, none being idle.</summary>
    public int DollsCreated { get; private set; }

    public Doll? HeldDoll => zombie;

    /// <summary>The strength of a throw at <paramref name="remainingDistance"/> from the target.</summary>
    public static float ThrowStrength(float remainingDistance) => MathF.Max(remainingDistance * StrengthPerMetre, MinStrength);

    /// <summary>Takes a doll into the hand.</summary>
    public void SpawnDoll()
    {
        if (doll is null || zombie is not null)
        {
            return;
        }

        var parent = _hand?.SceneObject ?? SceneObject;
        var held = TakeDoll(parent);
        held.Transform.LocalPosition = Vector3.Zero;
        zombie = held;
    }

    /// <summary>Throws the held doll forward with a strength that grows with the remaining path.</summary>
    public void ThrowDoll()
    {
        if (zombie is not { } held)
        {
            return;
        }

        zombie = null;
        Sfx.At(Sfx.ZombieThrow, Transform.Position);
        var remaining = _pathAgent is { HasDestination: true } agent && float.IsFinite(agent.RemainingDistance) ? agent.RemainingDistance : 0f;
        held.ThrowRigidbodies(Transform.Forward * ThrowStrength(remaining));
    }

    void IAnimationEventReceiver.OnAnimationEvent(AnimationController source, in ClipEvent clipEvent)
    {
        // A clip still playing out after death throws nothing.
        if (!IsActive)
        {
            return;
        }

        var id = clipEvent.Id;
        if (id == SpawnDollId)
        {
            SpawnDoll();
        }
        else if (id == ThrowDollId)
        {
            ThrowDoll();
        }
        else if (id == CheckForEnemiesId)
        {
            CheckForEnemies();
        }
    }

    /// <summary>A doll dropped at death goes back to the idle ones.</summary>
    protected override void OnDieAction()
    {
        if (zombie is { } held)
        {
            zombie = null;
            held.Retire();
        }
    }

    private Doll TakeDoll(SceneObject parent)
    {
        var dolls = _dolls ??= ReuseList<Doll>.Of(Scene, doll!);
        var made = dolls.Created;
        var taken = dolls.Take(parent.Transform.Position, parent);
        DollsCreated += dolls.Created - made;
        taken.Hold(dolls);
        return taken;
    }
}
