namespace Holdout.Engine.Platform;

/// <summary>Whether the device has a network connection (the game offers no video without one).</summary>
public interface IReachability
{
    bool IsReachable { get; }
}

public sealed class HeadlessReachability : IReachability
{
    public bool IsReachable { get; set; } = true;
}
