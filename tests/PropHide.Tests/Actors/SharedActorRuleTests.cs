using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Actors;

/// <summary>
/// The rules the computer's hiders and seeker share, held to each actor in turn: where a wander
/// move may go, and how a pause stops an actor and lets it go again.
/// </summary>
public class SharedActorRuleTests
{
    private static (TestGame g, Stage stage) PlayHiding(int seed, int stageNo)
    {
        var g = new TestGame(seed: seed, configure: o => o.Stage = stageNo);
        Scene.Current = g.Scene;
        AutoStart.Create(PlayerType.Hide);
        g.BootFully();
        Assert.True(g.RunUntil(() => UIManager.instance.Screen == "play", 15), "play never started");
        return (g, StageManager.instance.CurrentStage);
    }

    private static Func<int> RegionChoice(Stage stage, string actor, out Action fresh)
    {
        if (actor == "seeker")
        {
            var s = stage.PlayerAI.AISeek;
            fresh = () => { s.isFirstHide = true; s.searchPointIndex = -1; };
            return () => s.ChooseWanderRegion(stage);
        }
        var h = stage.Players.First(p => p.Ai && p.PlayerType == PlayerType.Hide).AIHide;
        fresh = () => { h.isFirstHide = true; h.searchPointIndex = -1; };
        return () => h.ChooseWanderRegion(stage);
    }

    /// <summary>
    /// On shipped stages with one, two or more start regions: a fresh actor's first move never
    /// goes into a start region (and every other region gets its turn), and no move goes back
    /// into the region of the move before.
    /// </summary>
    [Theory]
    [InlineData(5, "hider")]   // two regions, the second a start region
    [InlineData(5, "seeker")]
    [InlineData(7, "hider")]   // seven regions, one start region
    [InlineData(7, "seeker")]
    [InlineData(10, "hider")]  // start regions 1 and 3
    [InlineData(10, "seeker")]
    [InlineData(19, "hider")]  // three regions, the middle one the start
    [InlineData(19, "seeker")]
    public void Wander_moves_leave_the_start_regions_first_and_never_return_to_the_region_before(int stageNo, string actor)
    {
        var (g, stage) = PlayHiding(stageNo, stageNo);
        using var _ = g;
        int regions = stage.StageBoderPoints.Count;
        var start = stage.StartBorderIndexs;
        var choose = RegionChoice(stage, actor, out var fresh);
        var firstPicks = new HashSet<int>();
        for (int trial = 0; trial < 40; trial++)
        {
            fresh();
            int prev = choose();
            Assert.DoesNotContain(prev, start);
            Assert.InRange(prev, 0, regions - 1);
            firstPicks.Add(prev);
            for (int move = 0; move < 25; move++)
            {
                int next = choose();
                Assert.NotEqual(prev, next);
                Assert.InRange(next, 0, regions - 1);
                prev = next;
            }
        }
        Assert.Equal(Enumerable.Range(0, regions).Where(i => !start.Contains(i)).ToHashSet(), firstPicks);
    }

    [Fact]
    public void A_first_move_whose_only_region_outside_the_start_is_the_one_it_stands_in_takes_another_region()
    {
        // Two regions, the second a start region, and the actor already in the first: without
        // relief the draw could never end.
        using var w = new ActorStage(71);
        for (int draw = 0; draw < 20; draw++)
            Assert.Equal(1, ActorRules.NextWanderRegion(2, new List<int> { 1 }, previous: 0, first: true));
    }

    /// <summary>
    /// In one small region around the actor most spots drawn lie too near it: every move still
    /// heads for a spot farther away than the actor's minimum, drawn again until it is.
    /// </summary>
    [Theory]
    [InlineData("hider", AIHide.MinWanderDistance)]
    [InlineData("seeker", AISeek.MinWanderDistance)]
    public void A_wander_spot_too_near_the_actor_is_drawn_again(string actor, float minimum)
    {
        using var w = new ActorStage(83);
        w.Manager.StopMaxTime = 1000f; // no stop-time alarm to call the seeker
        w.Manager.m_aiSeekSearchMeRemainTime = -1f; // nor a search for the player's hider
        GameManager.instance.searchPlayerNearProb = GameManager.instance.searchPlayerNearProbB = 0;
        w.Stage.m_stageBoderPoints = new List<StageBoderPoint> { new(new Vector3(-3, 0, -3), new Vector3(3, 0, 3)) };
        // The player's hider stands out of the seeker's sight, so only the wandering moves anything.
        w.AddHider(new Vector3(13, 0, 13), ai: false);
        var p = actor == "hider" ? w.AddHider(Vector3.Zero, ai: true) : w.AddSeeker(Vector3.Zero, ai: true);
        w.StartPlay();
        var target = w.Stage.MoveTargets[p.PlayerIndex];

        int moves = 0;
        var lastTarget = target.position;
        var standing = p.transform.position;
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            w.Step();
            if (target.position != lastTarget)
            {
                // The actor stood still while its next spot was drawn.
                float away = ActorStage.Flat(target.position, standing);
                Assert.True(away > minimum, $"{actor} sent {away:F2} away (minimum {minimum})");
                lastTarget = target.position;
                moves++;
            }
            standing = p.transform.position;
        }
        Assert.True(moves >= 5, $"{actor} made only {moves} wander moves");
    }

    /// <summary>A paused actor stands still with its wandering stopped however long the pause; resumed, it sets off again.</summary>
    [Theory]
    [InlineData("hider")]
    [InlineData("seeker")]
    public void A_paused_actor_stays_put_and_walks_again_once_resumed(string actor)
    {
        using var w = new ActorStage(61);
        w.Manager.StopMaxTime = 1000f; // no stop-time alarm to call the seeker
        w.AddHider(new Vector3(-12, 0, -12), ai: false);
        var hider = w.AddHider(new Vector3(-6, 0, -6), ai: true);
        var seeker = w.AddSeeker(new Vector3(10, 0, 10), ai: true);
        w.StartPlay();
        w.RunFor(0.2);

        var p = actor == "hider" ? hider : seeker;
        // The other actor keeps still, so the seeker cannot catch the paused hider meanwhile.
        (actor == "hider" ? seeker : hider).GetComponent<NavAgent>().maxSpeed = 0f;
        Action<bool> pause = actor == "hider" ? hider.AIHide.StagePause : seeker.AISeek.StagePause;
        Func<bool> isStop = actor == "hider" ? () => hider.AIHide.IsStop : () => seeker.AISeek.IsStop;
        var agent = p.GetComponent<NavAgent>();

        pause(true);
        Assert.True(isStop());
        Assert.False(agent.canMove);
        var at = p.transform.position;
        w.RunFor(8); // several wander waits of either actor
        Assert.True(ActorStage.Flat(at, p.transform.position) < 0.01f, $"{actor} moved while paused");
        Assert.False(agent.canMove);

        pause(false);
        Assert.True(w.RunUntil(() => ActorStage.Flat(at, p.transform.position) > 1f, 8), $"{actor} never set off after the pause");
    }
}
