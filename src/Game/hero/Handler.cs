/// <summary>What the hero is doing: standing and shooting, or running under the player's finger.</summary>
public enum State
{
    Attack = 0,
    Run = 1,
}

/// <summary>Base of the hero's per-step handlers; <see cref="PlayerController"/> steps them once per physics step.</summary>
public abstract partial class Handler : InjectedComponent
{
    internal State _state;

    public void SetState(State state) => _state = state;

    public virtual void OnUpdate(State state)
    {
    }
}

/// <summary>Marks a direct child of the hero as one skin model.</summary>
public sealed class SkinItem : Holdout.Engine.Core.Component
{
    public int ID;
}
