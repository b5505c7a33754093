namespace Template.Scripts.Pools;

/// <summary>An object kept for reuse instead of being destroyed and created again.</summary>
public interface IPoolObject
{
    /// <summary>Put into a pool: hide.</summary>
    void OnEnterPool();

    /// <summary>Taken out of a pool: show again.</summary>
    void OnExitPool();
}
