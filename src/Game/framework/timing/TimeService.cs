using Holdout.Engine.Core;

namespace Template.Scripts.Utils;

public interface IUpdater
{
    void OnUpdate(float deltaTime);
}

/// <summary>An ordered update list. Updaters registered during a pass are called in the same pass.</summary>
public sealed class TimeService
{
    private readonly List<IUpdater> _list = [];

    public int Count => _list.Count;

    /// <summary>Appends; the same updater may stand more than once.</summary>
    public void Register(IUpdater updater) => _list.Add(updater);

    /// <summary>Removes the first occurrence.</summary>
    public void UnRegister(IUpdater updater) => _list.Remove(updater);

    public void UpdateFromDriver(float deltaTime)
    {
        for (var i = 0; i < _list.Count; i++)
        {
            _list[i].OnUpdate(deltaTime);
        }
    }
}

/// <summary>Drives a <see cref="TimeService"/> with the frame's duration.</summary>
public sealed class TimeServiceDriver : Component
{
    private readonly TimeService _timeService = new();

    public TimeService Service => _timeService;

    public void Register(IUpdater updater) => _timeService.Register(updater);

    public void UnRegister(IUpdater updater) => _timeService.UnRegister(updater);

    protected override void OnUpdate() => _timeService.UpdateFromDriver(Time.DeltaTime);
}
