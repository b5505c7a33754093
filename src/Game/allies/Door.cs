using Holdout.Engine.Animation;
using Holdout.Engine.Physics;

/// <summary>A gate's door: it opens for the hero only, and a built gate lets the hero through while it is open.</summary>
public partial class Door : InjectedComponent
{
    private static readonly int OpenId = AnimatorGraph.IdOf("Open");
    private static readonly int CloseId = AnimatorGraph.IdOf("Close");

    internal AnimationController? _animator;

    internal ConstructableObject? _constructable;

    /// <summary>The solid collider that blocks the doorway.</summary>
    internal Collider? _boxCollider;

    /// <summary>True while the hero stands in the doorway.</summary>
    public bool IsOpen { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsHero(other))
        {
            return;
        }

        IsOpen = true;
        _animator?.SetTrigger(OpenId);
        if (_constructable is { Constructed: true } && _boxCollider is not null)
        {
            _boxCollider.Enabled = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsHero(other))
        {
            return;
        }

        IsOpen = false;
        _animator?.SetTrigger(CloseId);
        if (_constructable is { Constructed: true } && _boxCollider is not null)
        {
            _boxCollider.Enabled = true;
        }
    }

    private static bool IsHero(Collider other) => !other.IsTrigger && other.SceneObject.GetComponentInParent<PlayerController>() is not null;
}
