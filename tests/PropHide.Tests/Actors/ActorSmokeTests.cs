/*
 * Runs a small stage with one idle player's hider, a computer hider and a computer seeker for
 * three seconds, and checks that the hider moves, the seeker has its hammer and no errors are
 * logged.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;

namespace PropHide.Tests.Actors;

public class ActorSmokeTests
{
    [Fact]
    public void Computer_hiders_wander_and_the_seeker_searches()
    {
        using var w = new ActorStage(seed: 5);
        var me = w.AddHider(new Vector3(-10, 0, -10), ai: false);
        var h1 = w.AddHider(new Vector3(5, 0, 5), ai: true);
        var seeker = w.AddSeeker(new Vector3(10, 0, -10), ai: true);
        w.StartPlay();
        Assert.Equal(MotionType.Idle, h1.AIHide.MotionType);
        // Vector3 is a value type, so this keeps the old spot while the hider moves on.
        var start = h1.transform.position;
        w.RunFor(3);
        Assert.True(ActorStage.Flat(start, h1.transform.position) > 1f, "the computer's hider never moved");
        Assert.True(seeker.AISeek.hammer != null, "the seeker has no hammer");
        Assert.Empty(w.Game.Host.Logger.Errors);
    }
}
