using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Platform;

/// <summary>
/// With <c>--dev</c> only: N moves the platform's clock on by a day (the daily reward and the free lootbox then
/// count it at the next menu visit). A clock that cannot be moved is left alone.
/// </summary>
public sealed class DevClockKeys : Component
{
    protected override void OnUpdate()
    {
        if (!LaunchOptions.DevMode || !Scene.Loop.Input.WasKeyPressed(Key.N))
        {
            return;
        }

        switch (PlatformServices.Current?.Clock)
        {
            case ShiftedClock shifted:
                shifted.Advance(TimeSpan.FromDays(1));
                Log.Info($"Clock moved on a day: it reads {shifted.Now:yyyy-MM-dd HH:mm}.");
                break;
            case TestClock test:
                test.Advance(TimeSpan.FromDays(1));
                Log.Info($"Clock moved on a day: it reads {test.Now:yyyy-MM-dd HH:mm}.");
                break;
        }
    }
}
