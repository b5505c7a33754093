namespace Template.Scripts.Signal;

/// <summary>Marks a signal record. Signals are record structs, so every handler receives its own copy.</summary>
public interface ISignal
{
}
