/// <summary>A health pickup dropped by zombies; not pooled. Healing the hero on touch comes with the economy work.</summary>
public partial class AdditionalHealth : InjectedComponent
{
    /// <summary>Fraction of the hero's maximum health restored.</summary>
    internal float _health = 0.25f;

    protected bool _catched;
}
