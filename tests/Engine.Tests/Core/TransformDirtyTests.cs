using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tests.Core;

/// <summary>
/// A moved transform skips its children when it knows they are all waiting to be recomputed already. Whatever order
/// moves, reads and re-parenting come in, every descendant must still show where its ancestors put it and bump its
/// version once for each time it was seen and then moved.
/// </summary>
public class TransformDirtyTests
{
    [Fact]
    public void Descendants_follow_every_move_whatever_was_read_in_between()
    {
        var scene = new GameLoop(1).Scenes.CreateEmpty("Transforms");
        var root = scene.CreateObject("Root");
        var arm = scene.CreateObject("Arm", root);
        var hand = scene.CreateObject("Hand", arm);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        hand.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        // Moves with no read between, then a read of the middle only, then of the end.
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(11f, 1f, 0f), hand.Transform.Position);
        var seen = hand.Transform.Version;
        root.Transform.Position = new Vector3(20f, 0f, 0f);
        root.Transform.Position = new Vector3(30f, 0f, 0f);
        Assert.Equal(new Vector3(31f, 0f, 0f), arm.Transform.Position);
        Assert.NotEqual(seen, hand.Transform.Version);
        root.Transform.Position = new Vector3(40f, 0f, 0f);
        Assert.Equal(new Vector3(41f, 1f, 0f), hand.Transform.Position);

        // Seen, then unchanged: the version holds.
        seen = hand.Transform.Version;
        Assert.Equal(seen, hand.Transform.Version);

        // A child that joins a parent whose children were all waiting must hear the parent's next move.
        var ring = scene.CreateObject("Ring");
        ring.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.Equal(new Vector3(0f, 0f, 5f), ring.Transform.Position);
        root.Transform.Position = new Vector3(50f, 0f, 0f);
        ring.SetParent(hand, worldPositionStays: false);
        Assert.Equal(new Vector3(51f, 1f, 5f), ring.Transform.Position);
        seen = ring.Transform.Version;
        root.Transform.Position = new Vector3(60f, 0f, 0f);
        Assert.Equal(new Vector3(61f, 1f, 5f), ring.Transform.Position);
        Assert.NotEqual(seen, ring.Transform.Version);
    }
}
