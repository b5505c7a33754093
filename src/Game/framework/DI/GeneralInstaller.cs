using Template.Scripts.Signal;

namespace Template.Scripts.DI;

/// <summary>Stateless worker of the injector: fills marked fields and (un)subscribes marked handlers.</summary>
public sealed class GeneralInstaller
{
    public void Inject(InjectedComponent component, IReadOnlyList<object?> injectables)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.RunInjectMarkedFields(new InjectionScope(component, injectables));
    }

    public void SubscribeSignals(SignalBus bus, InjectedComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.RunSubscribeMarked(bus);
    }

    /// <summary>Removes only the marked handlers; handlers subscribed in code stay and are skipped once their owner is destroyed.</summary>
    public void UnSubscribeSignals(SignalBus bus, InjectedComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.RunUnSubscribeMarked(bus);
    }
}
