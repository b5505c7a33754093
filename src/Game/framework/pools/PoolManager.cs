/// <summary>Holds no pools; its destruction hook does nothing, replacing the base clean-up.</summary>
public sealed class PoolManager : InjectedComponent
{
    protected override void OnDestroyed()
    {
    }
}
