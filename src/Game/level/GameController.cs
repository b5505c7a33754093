using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

/// <summary>
/// The level scene's controller, a service on the system object: the level's shared counters and flags,
/// its stages, the pickup and unit blueprints and the upgrades taken in this level.
/// </summary>
public partial class GameController : InjectedComponent
{
    [In]
    private WaitSystem _waitSystem = null!;

    [Find]
    private FollowCamera? _camera;

    internal CameraData _defaultCameraData = new(new Vector3(0f, 14f, -9f), 55f, 60);

    internal Blueprint<Resource>? _resourceBlueprint;

    internal Blueprint<Jeton>? _jetonBlueprint;

    internal Blueprint<AdditionalHealth>? _additionalHealthBlueprint;

    /// <summary>Radius of a dropped pickup's trigger, from the level's reach; null leaves the blueprint's.</summary>
    internal float? _pickupTouchRadius;

    internal List<StageInfo> _stagesInfo = [];

    internal List<AIBlueprintByType> _aiBlueprints = [];

    internal List<StageDataConfig> _stageDataConfigs = [];

    private readonly List<ChoiceConfig> _choiceConfigs = [];
    private Func<Resource>? _createResource;
    private readonly List<AdditionalHealth> _spareHealth = [];
    private Func<Jeton>? _createJeton;
    private bool _finished;

    public bool IsOnPause { get; private set; }

    /// <summary>Zombies alive: raised by each zombie when it becomes active, lowered at each death.</summary>
    public int EnemiesCount { get; set; }

    public int EnemiesKilled { get; set; }

    /// <summary>Index into the stages of the stage being played.</summary>
    public int StageID { get; set; }

    public bool IsWin { get; private set; }

    /// <summary>1 once the player accepted the revive.</summary>
    public int Revived { get; private set; }

    /// <summary>Attempts of this level, kept in the preference store.</summary>
    public int CurrentLevelAttempt
    {
        get => Prefs.GetInt(AttemptKey);
        set => Prefs.SetInt(AttemptKey, value);
    }

    private string AttemptKey => PrefsKeys.LevelAttempt(ActiveBuildIndex - 2);

    private static int ActiveBuildIndex => GameLoop.Current?.Scenes.Active?.BuildIndex ?? 0;

    public override void OnSyncStart()
    {
        // The frame rate is capped at 60 by the host itself.
        _signalBus.Sub<Pause>(OnPause);
        CurrentLevelAttempt = CurrentLevelAttempt.SaturatingAdd(1);
        _signalBus.Sub<CreateSoldiers>(OnCreateSoldiers);
        _signalBus.Sub<HandleUpgrades>(OnHandleUpgrades);
        _signalBus.Sub<FinishSignal>(OnFinish);
        _signalBus.Sub<SecondChance>(OnSecondChance);
        AttributionConnect();
        PlaceCamera();
    }

    /// <summary>A soft-resource pickup from the pool, or a new one from its blueprint; none without a blueprint.</summary>
    public Resource? ReturnResource() =>
        Pool<Resource>.Count == 0 && _resourceBlueprint is null ? null : Reach(Pool<Resource>.GetFromPool(_createResource ??= CreateResource));

    /// <summary>Builds soft-resource pickups, hidden in their pool, until it holds <paramref name="count"/>: drops then reuse them.</summary>
    public void ReserveResources(int count)
    {
        while (_resourceBlueprint is not null && Pool<Resource>.Count < count)
        {
            Pool<Resource>.SetInPool(CreateResource());
        }
    }

    /// <summary>A hard-resource pickup from the pool, or a new one from its blueprint; none without a blueprint.</summary>
    public Jeton? ReturnJeton() =>
        Pool<Jeton>.Count == 0 && _jetonBlueprint is null ? null : Reach(Pool<Jeton>.GetFromPool(_createJeton ??= CreateJeton));

    // Pooled pickups are shared with the paid coins the hero throws, so each drop takes the level's reach anew.
    private T Reach<T>(T pickup)
        where T : Pickup
    {
        if (_pickupTouchRadius is { } r)
        {
            pickup.SetTouchRadius(r);
        }

        return pickup;
    }

    /// <summary>A health pickup 3 units above the position, one used before or else a new one; its body for the caller to push.</summary>
    public Holdout.Engine.Physics.RigidBody? ReturnAdditionalHealth(Vector3 position)
    {
        var at = position + new Vector3(0f, 3f, 0f);
        AdditionalHealth pickup;
        if (_spareHealth.Count > 0)
        {
            pickup = _spareHealth[^1];
            _spareHealth.RemoveAt(_spareHealth.Count - 1);
            pickup.Transform.Position = at;
            pickup.Transform.Rotation = Quaternion.Identity;
            pickup.SceneObject.SetActive(true);
            pickup.Reuse();
        }
        else if (_additionalHealthBlueprint is not null)
        {
            pickup = _additionalHealthBlueprint.Create(Scene, at, Quaternion.Identity);
            pickup._owner = this;
        }
        else
        {
            return null;
        }

        if (_pickupTouchRadius is { } r && pickup.GetComponent<Holdout.Engine.Physics.SphereCollider>() is { } touch)
        {
            touch.Radius = r;
        }

        return pickup.GetComponent<Holdout.Engine.Physics.RigidBody>();
    }

    /// <summary>Takes back a used health pickup, hidden, for the next drop.</summary>
    internal void KeepHealthPickup(AdditionalHealth pickup)
    {
        pickup.SceneObject.SetActive(false);
        if (!_spareHealth.Contains(pickup))
        {
            _spareHealth.Add(pickup);
        }
    }

    public Blueprint? ReturnAIByType(AIType type)
    {
        for (var i = 0; i < _aiBlueprints.Count; i++)
        {
            if (_aiBlueprints[i].type == type)
            {
                return _aiBlueprints[i].blueprint;
            }
        }

        return null;
    }

    /// <summary>The stage being played, or a fresh empty record once <see cref="StageID"/> runs past the list.</summary>
    public StageInfo ReturnCurrentStageInfo() => StageID >= 0 && StageID < _stagesInfo.Count ? _stagesInfo[StageID] : new StageInfo();

    public List<StageInfo> ReturnStages() => _stagesInfo;

    public List<ChoiceConfig> ReturnUpgrades() => _choiceConfigs;

    public List<StageDataConfig> ReturnStagesConfigs() => _stageDataConfigs;

    /// <summary>The wave number counted over all levels: <paramref name="lastLevelWave"/> plus the waves of every level before <paramref name="lastLevel"/>.</summary>
    public int ReturnLastPlayedWave(int lastLevel, int lastLevelWave) => LastPlayedWave(lastLevel, lastLevelWave);

    /// <summary>As <see cref="ReturnLastPlayedWave"/>, for scenes without a level controller (the main menu).</summary>
    public static int LastPlayedWave(int lastLevel, int lastLevelWave)
    {
        var total = lastLevelWave;
        for (var i = lastLevel - 2; i >= 0; i--)
        {
            total += Prefs.GetInt(PrefsKeys.LevelWaves(i));
        }

        return total;
    }

    public void AttributionConnect()
    {
        if (PlatformServices.Current is { } services)
        {
            services.InstallAttribution.Connect(services.Settings.AttributionKey);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            AttributionConnect();
        }
    }

    private Resource CreateResource() => _resourceBlueprint!.Create(Scene, Vector3.Zero);

    private Jeton CreateJeton() => _jetonBlueprint!.Create(Scene, Vector3.Zero);

    private void PlaceCamera()
    {
        if (_camera is null || _camera.IsDestroyed)
        {
            return;
        }

        var data = _defaultCameraData;
        _camera.Offset = data.Offset;
        _camera.FieldOfView = data.FOV;
        _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, data.XRotation * (MathF.PI / 180f));
    }

    private void OnPause(Pause signal) => IsOnPause = signal.value;

    private void OnCreateSoldiers(CreateSoldiers signal)
    {
        var blueprint = ReturnAIByType(signal.type);
        if (blueprint is null)
        {
            return;
        }

        var p = signal.spawnPosition;
        for (var i = 0; i < signal.count; i++)
        {
            blueprint.Instantiate(Scene, p);
            _waitSystem.WaitRoutine(0.5f, FireSoldiersRefresh);
            p += Vector3.UnitX;
        }
    }

    private void FireSoldiersRefresh() => _signalBus.Fire(new UpdateSoldiersParameters(0, 0f, false));

    private void OnHandleUpgrades(HandleUpgrades signal) => _choiceConfigs.Add(signal.ChoiceConfig);

    private void OnFinish(FinishSignal signal)
    {
        // Only the level's first finish counts (later ones are ignored by the finish screen too).
        if (!_finished)
        {
            _finished = true;
            IsWin = signal.IsWin;
        }
    }

    private void OnSecondChance(SecondChance signal) => Revived = 1;
}
