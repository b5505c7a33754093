using Holdout.Engine.Input;

namespace Holdout.Engine.Core;

/// <summary>
/// Drives one run of the game, frame by frame: physics steps, first-frame calls, updates, routines,
/// path agents, tweens, late updates, end of frame. The host fills <see cref="Input"/> before each
/// <see cref="Tick"/> and draws after it. Nothing here needs a window.
/// </summary>
public sealed class GameLoop
{
    [ThreadStatic]
    private static GameLoop? _current;

    private readonly List<Action> _endOfFrame = [];

    public GameLoop(ulong seed = 1)
    {
        Time = new GameTime();
        Input = new InputState();
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The loop last created or ticked on this thread (class-wide lookups of the game go through it).</summary>
    public static GameLoop? Current => _current;

    public GameTime Time { get; }

    public InputState Input { get; }

    public GameRandom Random { get; private set; }

    public SceneManager Scenes { get; }

    public bool ApplicationPaused { get; private set; }

    /// <summary>Asks the host to close; the host checks it after each frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Where the last frame's time went (measured while enabled).</summary>
    public FramePasses Passes { get; } = new();

    public void Quit() => QuitRequested = true;

    public void Reseed(ulong seed) => Random = new GameRandom(seed);

    /// <summary>Registers work for the very end of each frame, after the scene change (the store's flush).</summary>
    public void AddEndOfFrame(Action action) => _endOfFrame.Add(action);

    public void RemoveEndOfFrame(Action action) => _endOfFrame.Remove(action);

    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (clamped to 0.1 s).</summary>
    public void Tick(float deltaTime)
    {
        _current = this;
        Time.BeginFrame(deltaTime);
        var scene = Scenes.Active;
        Passes.Clear();
        if (scene is not null)
        {
            var mark = Passes.Begin();
            scene.RunFrameStart(Time.DeltaTime);
            mark = Passes.End(FramePass.Ui, mark);
            while (Time.PhysicsAccumulator + 1e-7 >= GameTime.FixedStep)
            {
                Time.PhysicsAccumulator -= GameTime.FixedStep;
                Time.InPhysicsStep = true;
                Time.CountPhysicsStep();
                try
                {
                    scene.RunPhysicsStep(GameTime.FixedStep);
                }
                finally
                {
                    Time.InPhysicsStep = false;
                }
            }

            mark = Passes.End(FramePass.Physics, mark);
            var dt = Time.DeltaTime;
            scene.RunFirstFrameCalls();
            scene.RunUpdates();
            scene.Routines.Step();
            mark = Passes.End(FramePass.Components, mark);
            scene.RunAgents(dt);
            mark = Passes.End(FramePass.Navigation, mark);
            scene.RunTweens(dt);
            mark = Passes.End(FramePass.Tweens, mark);
            scene.RunLateUpdates();
            mark = Passes.End(FramePass.Components, mark);
            scene.RunEndOfFrame();
            Passes.End(FramePass.Components, mark);
        }
        else
        {
            Time.PhysicsAccumulator = 0;
        }

        Scenes.ApplyPendingLoad();
        for (var i = 0; i < _endOfFrame.Count; i++)
        {
            try
            {
                _endOfFrame[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "End-of-frame work");
            }
        }

        Input.EndFrame();
    }

    /// <summary>Runs frames of a fixed duration (tests, soak runs).</summary>
    public void Run(int frames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Tick(deltaTime);
        }
    }

    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused)
        {
            return;
        }

        ApplicationPaused = paused;
        Scenes.Active?.BroadcastApplicationPause(paused);
    }
}
