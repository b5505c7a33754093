using System.Collections;
using Holdout.Engine.Core;

namespace Template.Scripts.Utils;

/// <summary>
/// Deferred calls for game code that owns no routine: each call is a routine of this component, so all
/// pending calls end, uncalled, with the scene. Game time keeps running while a level is paused.
/// </summary>
public sealed class WaitSystem : Component
{
    /// <summary>The living scene's wait system, taken by the first that comes to life when none is remembered.</summary>
    public static WaitSystem? instance;

    /// <summary>Runs <paramref name="callBack"/> after <paramref name="seconds"/> of game time; never inside this call, even for 0.</summary>
    public Routine WaitRoutine(float seconds, Action callBack) => StartRoutine(Deferred(seconds, callBack));

    /// <summary>Runs <paramref name="callBack"/> on the next frame.</summary>
    public Routine WaitFrameRoutine(Action callBack) => StartRoutine(NextFrame(callBack));

    /// <summary>
    /// Calls the callback unless it has no owner (a free function) or its owner is a destroyed component;
    /// a failure is logged with its stack trace and goes no further.
    /// </summary>
    public static void ValidateAndInvokeCallBack(Action? callBack)
    {
        if (callBack?.Target is null || callBack.Target is Component { IsDestroyed: true })
        {
            return;
        }

        try
        {
            callBack();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Deferred call");
        }
    }

    protected override void OnCreate()
    {
        var remembered = instance;
        if (remembered is null || remembered.IsDestroyed || !ReferenceEquals(remembered.Scene, GameLoop.Current?.Scenes.Active))
        {
            instance = this;
        }
    }

    private static IEnumerator Deferred(float seconds, Action callBack)
    {
        yield return new WaitSeconds(seconds);
        ValidateAndInvokeCallBack(callBack);
    }

    private static IEnumerator NextFrame(Action callBack)
    {
        yield return null;
        ValidateAndInvokeCallBack(callBack);
    }
}
