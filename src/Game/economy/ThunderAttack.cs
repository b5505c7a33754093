using System.Numerics;
using Holdout.Engine.Physics;

/// <summary>
/// Chain lightning: the struck enemy and then, link by link, the nearest remaining zombie around it take the
/// strike's damage, with a flash along every link. The search is centred on this component's object, which
/// moves to the struck enemy first so the chain forms where the hit landed.
/// </summary>
public class ThunderAttack : InjectedComponent
{
    public const int MaxHits = 10;
    public const float MaxLinkDistance = 1000f;
    public const float EffectHeight = 1f;

    internal float _range = 6f;

    internal int _enemiesCanDamage = 3;

    private readonly Collider[] _hits = new Collider[MaxHits];
    private readonly List<IEnemy> _candidates = new(MaxHits);
    private readonly List<IEnemy> _chain = new(MaxHits);

    public void Attack(IEnemy mainEnemy, int damage)
    {
        if (mainEnemy is null || mainEnemy.SceneObject.IsDestroyed)
        {
            return;
        }

        Transform.Position = mainEnemy.SceneObject.Transform.Position;
        var chain = ReturnEnemiesInRange(mainEnemy);
        mainEnemy.TakeDamage(damage);
        var from = Raised(mainEnemy);
        Flash(from, chain.Count > 0 ? Raised(chain[0]) - from : Vector3.UnitY);
        for (var i = 0; i < chain.Count; i++)
        {
            var link = chain[i];
            link.TakeDamage(damage);
            if (i + 1 >= chain.Count)
            {
                continue;
            }

            var here = Raised(link);
            var next = Raised(chain[i + 1]);
            if (next - here != Vector3.Zero)
            {
                Flash(here, next - here);
                Flash(next, here - next);
            }
        }
    }

    /// <summary>
    /// The chain from the struck enemy: the zombies (bosses are left out) among the nearest <see cref="MaxHits"/>
    /// colliders of the area query, each link the nearest remaining one to the link before. The list is reused by
    /// the next call.
    /// </summary>
    public List<IEnemy> ReturnEnemiesInRange(IEnemy mainEnemy)
    {
        _chain.Clear();
        _candidates.Clear();
        var n = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(Transform.Position, _range, _hits);
        for (var i = 0; i < n; i++)
        {
            var hit = _hits[i];
            _hits[i] = null!;
            // One zombie may own several colliders; it is one link.
            if (hit.SceneObject.GetComponent<Enemy>() is { } zombie && !_candidates.Contains(zombie))
            {
                _candidates.Add(zombie);
            }
        }

        _candidates.Remove(mainEnemy);
        if (_candidates.Count == 0)
        {
            return _chain;
        }

        var link = ReturnClosesetEnemy(mainEnemy, _candidates);
        if (link is null)
        {
            return _chain;
        }

        _chain.Add(link);
        _candidates.Remove(link);
        var steps = Math.Max(_enemiesCanDamage, _candidates.Count);
        for (var s = 0; s < steps; s++)
        {
            var next = ReturnClosesetEnemy(link, _candidates);
            if (next is null)
            {
                continue;
            }

            _chain.Add(next);
            _candidates.Remove(next);
            link = next;
        }

        return _chain;
    }

    /// <summary>The candidate nearest to <paramref name="from"/> in a straight line, closer than <see cref="MaxLinkDistance"/>; none otherwise.</summary>
    public IEnemy? ReturnClosesetEnemy(IEnemy from, List<IEnemy> candidates)
    {
        var origin = from.SceneObject.Transform.Position;
        IEnemy? best = null;
        var bestDistance = MaxLinkDistance;
        for (var i = 0; i < candidates.Count; i++)
        {
            var d = Vector3.Distance(origin, candidates[i].SceneObject.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidates[i];
            }
        }

        return best;
    }

    private static Vector3 Raised(IEnemy enemy) => enemy.SceneObject.Transform.Position + new Vector3(0f, EffectHeight, 0f);

    // The direction keeps its length, so a drawer can span the arc to the next link.
    private void Flash(Vector3 at, Vector3 direction)
    {
        _signalBus.Fire(new TriggerParticles(at, direction, ParticleType.Thunder, 1));
        Sfx.At(Sfx.HitLightning, at);
    }
}
