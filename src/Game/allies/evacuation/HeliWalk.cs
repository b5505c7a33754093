using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;

/// <summary>The last walk of a friendly unit on foot: along its agent's path to the helicopter, and aboard once near it.</summary>
public static class HeliWalk
{
    /// <summary>How near the end of its path a unit counts as at the helicopter.</summary>
    public const float Arrival = 1f;

    private static readonly WaitSeconds _firstWait = new(0.5f);
    private static readonly WaitSeconds _checkWait = new(0.2f);

    /// <summary>A routine that waits until <paramref name="agent"/> (already sent to the helicopter) is there, then calls <paramref name="aboard"/>.</summary>
    public static IEnumerator Walk(NavAgent? agent, Action aboard)
    {
        ArgumentNullException.ThrowIfNull(aboard);
        return Run(agent, aboard);
    }

    private static IEnumerator Run(NavAgent? agent, Action aboard)
    {
        yield return _firstWait;
        while (agent is not null && !(agent.RemainingDistance <= Arrival))
        {
            yield return _checkWait;
        }

        aboard();
    }
}
