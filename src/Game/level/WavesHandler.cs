using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Template.Scripts.Analytics;
using Template.Scripts.Utils;

/// <summary>
/// Drives the zombie waves of a level: counts the waves, runs one spawning routine from the level's start
/// (classic here; survival and quest modes enter below), keeps the level and wave timers and the best results.
/// </summary>
public partial class WavesHandler : InjectedComponent
{
    private const string ClassicMode = "classic";

    private static readonly WaitSeconds PollStep = new(0.25f);
    private static readonly WaitSeconds DelayStep = new(0.1f);
    private static readonly WaitSeconds OneSecond = new(1f);

    [In]
    private WaitSystem _waitSystem = null!;

    [In]
    private AnalyticsHandler _analyticsHandler = null!;

    [In]
    private GameController _gameController = null!;

    [In]
    private OtherUtils _utils = null!;

    [Get]
    private GameplaySaveSystem? _gameplaySaveSystem;

    [Find]
    private BossBase? _boss;

    [Find]
    private ResourcesController? _resourcesController;

    /// <summary>Kinds spawned while the helicopter is coming.</summary>
    internal List<EnemyType> _enemieList = [];

    /// <summary>Seconds between those spawns.</summary>
    internal float _delay = 3f;

    private Transform? _enemiesTarget;
    private Wave? _currentWave;
    private QuestStageInfo? _questStageInfo;
    private bool _waveBased;
    private SpawnersHandler? _spawnersHandler;
    private bool _extremeMode;
    private bool _paused;
    private int _totalWavesCount;
    private int _viewWaveID;
    private int _internalWaveID;
    private int _timeFromWaveStarted;
    private int _overallTimeFromLevelStarted;
    private bool _canTriggerSideAds = true;
    private Routine? _timeCalculateRoutine;
    private bool _initialWaveSet;
    private bool _startPending;

    // Made with the level, so the waves themselves allocate nothing: the waits of the sub-waves' delays, the
    // wave timer (one enumerator started again each wave) and the wave counter's texts.
    private readonly Dictionary<float, WaitSeconds> _waits = [];
    private WaveClock? _waveClock;
    private string[] _waveTexts = [];

    // Survival mode (its routine comes with the survival and quest modes).
    internal float enemyHealthUpgrade = 1f;

    public int TotalWavesCount => _totalWavesCount;

    public int ViewWaveID => _viewWaveID;

    public int InternalWaveID => _internalWaveID;

    public int TimeFromWaveStarted => _timeFromWaveStarted;

    public int OverallTimeFromLevelStarted => _overallTimeFromLevelStarted;

    public bool IsExtremeMode => _extremeMode;

    public QuestStageInfo? QuestStageInfo => _questStageInfo;

    private int BuildIndex => Scene.BuildIndex;

    public override void OnSyncStart()
    {
        _signalBus.Sub<SetInitialWave>(OnSetInitialWave);
        _signalBus.Sub<OnStartLevel>(OnStartLevelSignal);
        _signalBus.Sub<FinishSignal>(OnFinishSignal);
        _signalBus.Sub<BossDefeated>(OnBossDefeated);
        _signalBus.Sub<TriggerLoseAnalytics>(OnTriggerLoseAnalytics);
        _signalBus.Sub<Pause>(OnPause);
    }

    public override void OnSyncAfterStart()
    {
        if (_gameController.ReturnStages().Count == 0)
        {
            return;
        }

        var stage = _gameController.ReturnCurrentStageInfo();
        _waveBased = stage.WaveBasedLevel;
        _spawnersHandler = stage.SpawnersHandler;
        _enemiesTarget = stage.TargetPos;
        _currentWave = stage.Wave;
        _questStageInfo = stage.QuestStageInfo;
        CalculateWavesCount();
        ReserveZombies();
        ReserveEffects();
        ReserveWaits();
        _signalBus.Fire(new UpdateWave(Format("0/{0}", _totalWavesCount), false));
        if (_boss is { IsDestroyed: false })
        {
            _boss.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// As many zombies of each kind as one wave can have alive at once (sub-waves add up until one closes the
    /// wave) are built with the level, so the waves reuse figures instead of building them mid-fight.
    /// </summary>
    private void ReserveZombies()
    {
        var subWaves = _currentWave?.subWave;
        if (_spawnersHandler is null || subWaves is null)
        {
            return;
        }

        var most = new Dictionary<EnemyType, int>();
        var running = new Dictionary<EnemyType, int>();
        foreach (var stage in subWaves)
        {
            var alive = running.GetValueOrDefault(stage.type) + Math.Max(0, stage.count);
            running[stage.type] = alive;
            most[stage.type] = Math.Max(most.GetValueOrDefault(stage.type), alive);
            if (stage.waitBeforeAllZombiesDie)
            {
                running.Clear();
            }
        }

        var crowd = 0;
        foreach (var (type, count) in most)
        {
            _spawnersHandler.Reserve(type, count);
            crowd += count;
        }

        _spawnersHandler.ReserveRoom();

        // A coin or more from each of them may lie on the ground at once.
        _gameController.ReserveResources(crowd);
    }

    /// <summary>Every particle pool of the level, the reserved zombies' and the hidden ones' too, is made with the level rather than at its first burst.</summary>
    private void ReserveEffects()
    {
        var emitters = new List<ParticleEmitter>();
        Scene.FindComponents(emitters, includeInactive: true);
        foreach (var emitter in emitters)
        {
            emitter.Reserve();
        }
    }

    private void ReserveWaits()
    {
        foreach (var stage in _currentWave?.subWave ?? [])
        {
            _ = Wait(stage.delay);
            _ = Wait(stage.nextSubwaveDelay);
        }

        _ = Wait(1f);
        _waveClock = new WaveClock(this);
        _waveTexts = new string[_totalWavesCount + 2];
        for (var i = 0; i < _waveTexts.Length; i++)
        {
            _waveTexts[i] = Format("{0}/{1}", i, _totalWavesCount);
        }
    }

    /// <summary>The level's one wait of <paramref name="seconds"/>.</summary>
    private WaitSeconds Wait(float seconds)
    {
        if (!_waits.TryGetValue(seconds, out var wait))
        {
            wait = new WaitSeconds(seconds);
            _waits[seconds] = wait;
        }

        return wait;
    }

    /// <summary>Starts the spawning routine of the chosen mode.</summary>
    public void StartRoutines()
    {
        _extremeMode = Prefs.GetInt(PrefsKeys.ExtremeMode) == 1;
        if (_extremeMode)
        {
            StartSurvivalRoutines();
        }
        else if (_waveBased)
        {
            StartRoutine(DefaultSpawn_Routine());
        }
        else
        {
            StartQuestRoutine();
        }
    }

    /// <summary>Adds the waves of the current stage: one per closing sub-wave, plus the boss wave.</summary>
    public void CalculateWavesCount()
    {
        var subWaves = _currentWave?.subWave;
        if (subWaves is null || subWaves.Count == 0)
        {
            return;
        }

        var closing = 0;
        for (var i = 0; i < subWaves.Count; i++)
        {
            if (subWaves[i].waitBeforeAllZombiesDie)
            {
                closing++;
            }
        }

        _totalWavesCount += closing + 1;
    }

    /// <summary>The waves of every level before this one.</summary>
    public int CalculateWavesCountInPreviousLevels()
    {
        var total = 0;
        for (var i = BuildIndex - 3; i >= 0; i--)
        {
            total += Prefs.GetInt(PrefsKeys.LevelWaves(i));
        }

        return total;
    }

    public FinishData ReturnFinishData() => new(
        string.Empty,
        Format("{0}/{1}", _viewWaveID, _totalWavesCount),
        _utils.ConvertSecondsInMinutes(_overallTimeFromLevelStarted),
        _gameController.EnemiesKilled.ToString(CultureInfo.InvariantCulture),
        _resourcesController?.JetonsCount ?? 0);

    /// <summary>Keeps the best result of this stage: the wave reached, or the survived time in survival mode.</summary>
    public void OnFinish()
    {
        var stage = BuildIndex - 2;
        var key = _extremeMode ? PrefsKeys.StageBestTime(stage) : PrefsKeys.StageBestWave(stage);
        var value = _extremeMode ? _timeFromWaveStarted : _viewWaveID;
        if (Prefs.GetInt(key) < value)
        {
            Prefs.SetInt(key, value);
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds that do not count while the game is paused (0.1 s steps).</summary>
    public IEnumerator PausableDelay(float time, Action action)
    {
        // Whole steps, so ten steps make exactly one second.
        var steps = 0;
        if (!(steps * 0.1f + 1e-4f < time))
        {
            action();
            yield break;
        }

        while (true)
        {
            yield return DelayStep;
            steps++;
            while (_paused)
            {
                yield return DelayStep;
            }

            if (!(steps * 0.1f + 1e-4f < time))
            {
                action();
                yield break;
            }
        }
    }

    public IEnumerator CheckTimeForLevel()
    {
        _overallTimeFromLevelStarted = 0;
        while (true)
        {
            yield return OneSecond;
            _overallTimeFromLevelStarted++;
        }
    }

    public IEnumerator CheckTimeForWave()
    {
        _timeFromWaveStarted = 0;
        while (true)
        {
            yield return OneSecond;
            _timeFromWaveStarted++;
            Prefs.SetInt(PrefsKeys.LastProgressWaveTime, _timeFromWaveStarted);
        }
    }

    protected override void OnDisable()
    {
        // Leaving or reloading the level scene.
        if (Scene.BuildIndex < 2)
        {
            return;
        }

        OnFinish();
        Prefs.SetInt(PrefsKeys.StageMaxWave(BuildIndex - 2), _totalWavesCount);
    }

    private IEnumerator DefaultSpawn_Routine()
    {
        yield return null;
        var levelID = BuildIndex - 1;
        var rateUs = Prefs.GetInt(PrefsKeys.RateUs);
        var earlierWaves = CalculateWavesCountInPreviousLevels();
        Prefs.SetInt(PrefsKeys.LevelWaves(BuildIndex - 2), _totalWavesCount);
        FireWaveNumber();
        StartRoutine(CheckTimeForLevel());

        var waveRunning = false;
        var subWaves = _currentWave?.subWave;
        var count = subWaves?.Count ?? 0;
        for (var i = _internalWaveID; i < count; i++)
        {
            var stage = subWaves![i];
            if (!waveRunning)
            {
                waveRunning = true;
                _analyticsHandler.LevelStart(earlierWaves + _viewWaveID, ClassicMode, _gameController.CurrentLevelAttempt);
                StartWaveTimer();
            }

            _gameplaySaveSystem?.SaveCurrentLevelProgress(
                levelID, _viewWaveID, i, _totalWavesCount, _resourcesController?.ResourceCount ?? 0, _resourcesController?.JetonsCount ?? 0);

            if (stage.triggerHelicopterAdButton && _canTriggerSideAds)
            {
                while (_paused)
                {
                    yield return PollStep;
                }

                StartRoutine(PausableDelay(stage.delayBeforeButtonWillAppear, () =>
                    _signalBus.Fire(new TriggerInGameAdButton(AdType.HelicopterHelp, [], 0))));
            }

            if (stage.triggerRandomUpgradeAdButton && _canTriggerSideAds)
            {
                while (_paused)
                {
                    yield return PollStep;
                }

                var kind = stage.upgradeConfigs.Count > 0 ? AdType.RandomUpgrade : AdType.SoldiersRecruit;
                var configs = stage.upgradeConfigs;
                var soldiers = stage.soldiersCount;
                StartRoutine(PausableDelay(stage.delayBeforeButtonWillAppear, () =>
                    _signalBus.Fire(new TriggerInGameAdButton(kind, configs, soldiers))));
            }

            if (stage.triggerRandomUpgradeAdButton)
            {
                _canTriggerSideAds = !_canTriggerSideAds;
            }

            var spawnDelay = Wait(stage.delay);
            for (var k = 0; k < stage.count; k++)
            {
                while (_paused)
                {
                    yield return PollStep;
                }

                _spawnersHandler?.SpawnByType(stage.type, SpawnHint(stage.type));
                yield return spawnDelay;
            }

            var nextSubwaveDelay = stage.nextSubwaveDelay;
            if (!stage.waitBeforeAllZombiesDie)
            {
                yield return Wait(nextSubwaveDelay);
                yield return OneSecond;
                continue;
            }

            while (_gameController.EnemiesCount != 0)
            {
                yield return PollStep;
            }

            waveRunning = false;
            if (nextSubwaveDelay == 0)
            {
                nextSubwaveDelay = 1;
            }

            if (_viewWaveID == 3 && BuildIndex > 2 && rateUs == 0)
            {
                _signalBus.Fire(new OpenRateUs(true));
            }

            yield return OneSecond;
            _signalBus.Fire(new NextWaveCounter(nextSubwaveDelay));
            _analyticsHandler.LevelFinish(
                earlierWaves + _viewWaveID, ClassicMode, _gameController.CurrentLevelAttempt, _timeFromWaveStarted, "win", _gameController.Revived);
            StopWaveTimer();
            yield return Wait(nextSubwaveDelay);
            _viewWaveID += 1;
            FireWaveNumber();
            yield return OneSecond;
        }

        while (_gameController.EnemiesCount != 0)
        {
            yield return PollStep;
        }

        _analyticsHandler.LevelStart(earlierWaves + _viewWaveID, ClassicMode, _gameController.CurrentLevelAttempt);
        if (_boss is { IsDestroyed: false })
        {
            _boss.SceneObject.SetActive(true);
            _boss.Activate();
        }
    }

    /// <summary>Climbing kinds rise a few metres around the target point; every other kind comes from its spawn point.</summary>
    private Vector3 SpawnHint(EnemyType type)
    {
        if (type is not (EnemyType.ClimbZombie or EnemyType.TYPE2ClimbZombie or EnemyType.TYPE3ClimbZombie or EnemyType.TYPE4ClimbZombie))
        {
            return Vector3.Zero;
        }

        var target = _enemiesTarget?.Position ?? Vector3.Zero;
        var x = target.X + RandomOffset();
        var z = target.Z + RandomOffset();
        return new Vector3(x, 0f, z);
    }

    private float RandomOffset()
    {
        var sign = Random.Range(0, 2) == 0 ? 1f : -1f;
        return sign * Random.Range(3f, 5f);
    }

    private void FireWaveNumber()
    {
        var text = (uint)_viewWaveID < (uint)_waveTexts.Length ? _waveTexts[_viewWaveID] : Format("{0}/{1}", _viewWaveID, _totalWavesCount);
        _signalBus.Fire(new UpdateWave(text, true));
    }

    private void StartWaveTimer()
    {
        StopWaveTimer();

        // The level's clock, unless the last wave's is still winding down (then a wave gets one of its own).
        if (_waveClock is { Running: false } clock)
        {
            clock.Restart();
            RunRoutine(clock);
        }
        else
        {
            _timeCalculateRoutine = StartRoutine(CheckTimeForWave());
        }
    }

    private void StopWaveTimer()
    {
        _waveClock?.Stop();
        if (_timeCalculateRoutine is { IsRunning: true })
        {
            StopRoutine(_timeCalculateRoutine);
        }

        _timeCalculateRoutine = null;
    }

    /// <summary>
    /// <see cref="CheckTimeForWave"/> as one object for the whole level: a routine runs it from each wave's start; a
    /// stop makes it end at its next wake instead of counting.
    /// </summary>
    private sealed class WaveClock(WavesHandler owner) : IEnumerator
    {
        private bool _counting;
        private bool _stopped;

        /// <summary>A routine still runs it (until its wake after a stop).</summary>
        public bool Running { get; private set; }

        public object Current => OneSecond;

        public void Restart()
        {
            _counting = false;
            _stopped = false;
            Running = true;
        }

        public void Stop() => _stopped = true;

        public bool MoveNext()
        {
            if (_stopped || owner.IsDestroyed)
            {
                Running = false;
                return false;
            }

            if (_counting)
            {
                owner._timeFromWaveStarted++;
                Prefs.SetInt(PrefsKeys.LastProgressWaveTime, owner._timeFromWaveStarted);
            }
            else
            {
                owner._timeFromWaveStarted = 0;
                _counting = true;
            }

            return true;
        }

        public void Reset() => Restart();
    }

    /// <summary>Entry point of the survival mode: its spawning routine and level timer come later.</summary>
    private void StartSurvivalRoutines() => Log.Warning("Survival mode is not available yet; no zombies are spawned.");

    /// <summary>Entry point of the quest mode: its routine comes later.</summary>
    private void StartQuestRoutine() => Log.Warning("Quest stages are not available yet; no zombies are spawned.");

    private void OnSetInitialWave(SetInitialWave signal)
    {
        _viewWaveID = signal.viewWaveID == 0 ? 1 : signal.viewWaveID;
        _internalWaveID = signal.internalWaveID;
        _initialWaveSet = true;
        if (_startPending)
        {
            _startPending = false;
            StartLevel();
        }
    }

    private void OnStartLevelSignal(OnStartLevel signal)
    {
        // A tap in the first frames comes before the progress save has sent the wave to start from (and paused the
        // level): starting then would run the waves from the wrong place and leave them paused, so the start waits for it.
        if (_gameplaySaveSystem is { IsDestroyed: false } && !_initialWaveSet)
        {
            _startPending = true;
            return;
        }

        StartLevel();
    }

    private void StartLevel()
    {
        StartRoutines();
        _signalBus.Fire(new Pause(false));
    }

    private void OnFinishSignal(FinishSignal signal)
    {
        StopAllRoutines();
        _timeCalculateRoutine = null;
        OnFinish();
    }

    private void OnBossDefeated(BossDefeated signal)
    {
        _signalBus.Fire(new CallHeli(_enemieList, _delay));
        _analyticsHandler.LevelFinish(
            CalculateWavesCountInPreviousLevels() + _totalWavesCount, ClassicMode, _gameController.CurrentLevelAttempt, _timeFromWaveStarted, "win", _gameController.Revived);
    }

    private void OnTriggerLoseAnalytics(TriggerLoseAnalytics signal)
    {
        if (_extremeMode)
        {
            // Survival mode reports its own way (comes with the survival mode).
            return;
        }

        _analyticsHandler.LevelFinish(
            CalculateWavesCountInPreviousLevels() + _viewWaveID, ClassicMode, _gameController.CurrentLevelAttempt, _timeFromWaveStarted, signal.result, _gameController.Revived);
    }

    private void OnPause(Pause signal) => _paused = signal.value;

    private static string Format(string format, int a) => string.Format(CultureInfo.InvariantCulture, format, a);

    private static string Format(string format, int a, int b) => string.Format(CultureInfo.InvariantCulture, format, a, b);
}
