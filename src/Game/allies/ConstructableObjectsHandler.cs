using System.Numerics;

/// <summary>
/// The level's fences and towers (the constructions on its direct children), asked by zombies and bosses
/// whether the fence line still stands and which fence to walk to.
/// </summary>
public partial class ConstructableObjectsHandler : InjectedComponent
{
    private const float MaxTargetDistance = 100f;

    private readonly List<ConstructableObject> _constructableObjects = [];
    private readonly List<ConstructableObject> _matches = [];
    private bool _collected;

    /// <summary>
    /// Whether the fence line counts as standing: it falls once the fences below 30 % health reach 15 % of the
    /// fence count (truncated), and at least one broken fence is always needed. No fences: standing.
    /// </summary>
    public bool FenceConstructed
    {
        get
        {
            var list = ReturnConstructableObjects();
            var fences = 0;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Type == ConstructableObjectType.Fence)
                {
                    fences++;
                }
            }

            // Whole-number arithmetic: n × 0.15 truncated, without float rounding at multiples of 20.
            var limit = fences * 15 / 100;
            var broken = 0;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Type == ConstructableObjectType.Fence && list[i].Health < 0.3f)
                {
                    broken++;
                    if (broken >= limit)
                    {
                        return false;
                    }
                }
            }

            return true;
        }
    }

    public override void OnSyncStart() => Collect();

    public List<ConstructableObject> ReturnConstructableObjects()
    {
        if (!_collected)
        {
            Collect();
        }

        return _constructableObjects;
    }

    /// <summary>A uniformly random construction of the kind and state, or none.</summary>
    public ConstructableObject? ReturnObjectByType(ConstructableObjectType type, bool constructed)
    {
        var list = ReturnConstructableObjects();
        _matches.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Type == type && list[i].Constructed == constructed)
            {
                _matches.Add(list[i]);
            }
        }

        return _matches.Count == 0 ? null : _matches[Random.Range(0, _matches.Count)];
    }

    /// <summary>The construction of the kind and state nearest to <paramref name="referencePos"/> and closer than 100 units; the first wins a tie.</summary>
    public ConstructableObject? ReturnObjectByTypeAndDistance(ConstructableObjectType type, bool constructed, Vector3 referencePos)
    {
        var list = ReturnConstructableObjects();
        ConstructableObject? best = null;
        var bestDistance = MaxTargetDistance;
        for (var i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (obj.Type != type || obj.Constructed != constructed)
            {
                continue;
            }

            var distance = Vector3.Distance(obj.Position, referencePos);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = obj;
            }
        }

        return best;
    }

    private void Collect()
    {
        _collected = true;
        _constructableObjects.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<ConstructableObject>() is { } obj)
            {
                _constructableObjects.Add(obj);
            }
        }
    }
}
