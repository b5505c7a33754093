namespace Template.Scripts.DI;

/// <summary>A scene-wide single instance living outside the system object; gathered as an injectable.</summary>
public abstract class SingleComponent : InjectedComponent
{
}
