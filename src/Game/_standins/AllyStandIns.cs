/// <summary>A recruited soldier. Stand-in: only found by the soldier upgrade effect.</summary>
public partial class Mercenary : InjectedComponent
{
}
