/*
 * Runs one patrol leg for a soldier, whose state loop enters it, waits briefly, calls OnAction to
 * pick the destination, then polls ActionFinished each frame before leaving. The agent is enabled
 * only between entry and exit, so the soldier stands still while attacking.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;

/// <summary>Walks to a random spot near the defence point: x within half the patrol range, z within the whole of it.</summary>
public class MercenaryPatrol : MercenaryState
{
    public const float ArrivalDistance = 0.5f;

    public static readonly int RunningId = AnimatorGraph.IdOf("Running");
    public static readonly int AimId = AnimatorGraph.IdOf("Aim");

    private Vector3 _housePosition;
    private NavAgent? _pathAgent;
    private AnimationController? _animator;
    private float _patrolRange;

    public NavAgent? PathAgent => _pathAgent;

    public override void OnEnterState(MercenaryDataNeeded data)
    {
        _housePosition = data.housePosition;
        _pathAgent = data.pathAgent;
        _animator = data.animator;
        _patrolRange = data.patrolRange;
        _animator?.SetTrigger(RunningId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
        }
    }

    public override void OnAction(Vector3 position, Action<SceneObject> turn)
    {
        if (_pathAgent is null)
        {
            return;
        }

        var random = _pathAgent.Random;
        // With a patrol range of 8, x varies from -4 to 4 and z from -8 to 8 around the house
        // position.
        var u = random.Range(-_patrolRange * 0.5f, _patrolRange * 0.5f);
        var v = random.Range(-_patrolRange, _patrolRange);
        _pathAgent.SetDestination(_housePosition + new Vector3(u, 0f, v));
    }

    /// <summary>
    /// A missing or destroyed agent counts as finished; otherwise the soldier's loop would wait
    /// here forever.
    /// </summary>
    public override bool ActionFinished() => _pathAgent is null || _pathAgent.IsDestroyed || _pathAgent.RemainingDistance < ArrivalDistance;

    public override void OnExitState()
    {
        if (_pathAgent is { IsDestroyed: false })
        {
            // Evacuation also exits this state, so RunToHeli must enable the agent again
            // afterwards.
            _pathAgent.Enabled = false;
        }

        _animator?.SetTrigger(AimId);
    }
}
