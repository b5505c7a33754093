using System.Numerics;
using Holdout.Engine.Core;

/// <summary>
/// Sends the second boss's earthquake: on each <see cref="TriggerEarthquake"/> a wave starts from here (it sits on
/// the boss) and travels the given way for ten seconds. Waves are kept for reuse; they hold still while the game is
/// paused.
/// </summary>
public partial class TerrainDestroyer : InjectedComponent
{
    public const float TravelSeconds = 10f;

    internal Blueprint<Earthquake>? _earthquakeBlueprint;

    private readonly List<Earthquake> _idle = [];
    private bool _paused;

    public int Created { get; private set; }

    public int Idle => _idle.Count;

    internal bool Paused => _paused;

    public override void OnSyncStart()
    {
        _signalBus.Sub<TriggerEarthquake>(OnTriggerEarthquake);
        _signalBus.Sub<Pause>(OnPause);
    }

    internal void Return(Earthquake wave)
    {
        wave.SceneObject.SetActive(false);
        if (!_idle.Contains(wave))
        {
            _idle.Add(wave);
        }
    }

    private void OnTriggerEarthquake(TriggerEarthquake signal)
    {
        if (_earthquakeBlueprint is null)
        {
            return;
        }

        var p = Transform.Position;
        var at = new Vector3(p.X, 0f, p.Z);
        var direction = MathUtil.Flat(signal.Direction);
        var rotation = direction.LengthSquared() > 1e-8f ? MathUtil.YawRotation(direction) : Transform.Rotation;
        Earthquake wave;
        if (_idle.Count > 0)
        {
            wave = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            wave.Transform.Position = at;
            wave.Transform.Rotation = rotation;
            wave.SceneObject.SetActive(true);
        }
        else
        {
            Created++;
            wave = _earthquakeBlueprint.Create(Scene, at, rotation);
        }

        wave.Travel(this, TravelSeconds);
    }

    private void OnPause(Pause signal) => _paused = signal.value;
}
