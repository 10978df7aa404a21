/*
 * Covers how a run moves from road to road: building the next one, crossing the bridge to it and
 * removing the one left behind. Progress arrives through GameManager.passRoad, whose first
 * argument is 0 on a road and 1 on a bridge and whose second runs from 0 to 1 along it. Some tests
 * call it directly to hit exact thresholds, others let the follower ride and watch the result.
 * Road numbers run from 1 to 10 and then wrap to 1, and a bridge carries the number of the road it
 * leads to.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;

namespace Corvalune.Tests.Session;

public class RoadProgressionTests
{
    [Fact]
    public void Starting_at_road_10_the_bar_shows_10_to_1_and_the_next_road_is_1()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("INIT_LEVEL", 10));
        rig.ReachLobby();
        Assert.Equal((10, 1), (rig.screen.progressBarStart, rig.screen.progressBarEnd));
        Assert.Equal("ROAD 10", rig.screen.shownRoadTitle);

        // 0.3 is past the quarter mark that triggers the next road. currRoad changes within the
        // call, while the road's objects may take some frames to appear, hence the wait below.
        rig.gm.passRoad(0, 0.3f);
        Assert.Equal(1, rig.gm.currRoad);
        rig.StepUntil(() => rig.world.Find("Road1/RoadPath") != null, 10);
        Assert.NotNull(rig.world.Find("RoadBridge1/RoadPath"));
        Assert.NotNull(rig.world.Find("FlyingBridge1"));
        // The follower rides its paths in list order, so the bridge must stand between the two
        // roads.
        Assert.Equal(
            new[] { "Road10", "RoadBridge1", "Road1" },
            rig.follower.pathCreatorObjList.Select(p => p.transform.parent!.name));
        Assert.Contains("road 10 -> road 1", rig.logLines);
    }

    [Fact]
    public void The_next_road_is_built_once_on_the_first_report_above_a_quarter()
    {
        using var rig = new MainSceneRig();
        rig.ReachLobby();
        var gm = rig.gm;
        gm.passRoad(0, 0f);
        // Exactly 0.25 must not trigger the build; the first report above it does.
        gm.passRoad(0, 0.25f);
        Assert.Equal(1, gm.currRoad);
        gm.passRoad(0, 0.2501f);
        // The stored progress is coarser than the report: 0.2501 reads back as 0.25.
        Assert.Equal((2, 0.25f), (gm.currRoad, gm.currRoadProgress));
        gm.passRoad(0, 0.26f);
        gm.passRoad(0, 0.9f);
        // Gives a second build, if the repeated reports had asked for one, frames in which to
        // appear before the counts are taken.
        rig.Step(5);
        gm.passRoad(0, 1f);
        Assert.Equal((2, 1f), (gm.currRoad, gm.currRoadProgress));
        Assert.Single(rig.world.FindAllNamed("RoadBridge2"));
        Assert.Single(rig.world.FindAllNamed("Road2"));
        // The three paths are road 1, bridge 2 and road 2.
        Assert.Equal(3, rig.follower.pathCreatorObjList.Count);
        Assert.Single(rig.logLines, l => l.StartsWith("road ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_of_a_road_shows_its_title_bar_and_panels()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("INIT_LEVEL", 6));
        rig.ReachLobby();
        // A bridge start hides the panels, so finding them shown later proves that the road start
        // brought them back.
        rig.gm.passRoad(1, 0f);
        Assert.False(rig.ui.isProgressPanelShown);
        Assert.False(rig.ui.scorePanel!.activeSelf);
        // Blanked because the lobby already shows ROAD 6; the title below can then only come from
        // passRoad.
        rig.ui.showRoadTitleText("");
        rig.gm.passRoad(0, 0f);
        Assert.Equal(("ROAD 6", 6, 7), (rig.screen.shownRoadTitle, rig.screen.progressBarStart, rig.screen.progressBarEnd));
        Assert.True(rig.ui.isProgressPanelShown);
        Assert.True(rig.ui.scorePanel!.activeSelf);
        Assert.Equal(0, rig.gm.currRoadType);
    }

    /// <summary>
    /// Two back wraps around the ten roads: 3 removes 1, 1 removes 9 and 2 removes 10.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 9)]
    [InlineData(2, 10)]
    public void Entering_a_road_removes_everything_of_the_road_two_back(int level, int removed)
    {
        // Starting on road 5 keeps the real road's objects apart from the numbered ones made by
        // hand below.
        using var rig = new MainSceneRig(prefs: s => s.SetInt("INIT_LEVEL", 5));
        rig.ReachLobby();
        // The road just left must survive; one back from road 1 is road 10.
        int kept = level == 1 ? 10 : level - 1;
        var itemPath = rig.items.itemPath!.transform;
        foreach (int n in new[] { removed, kept })
        {
            _ = new SceneObject("Road" + n, rig.world);
            _ = new SceneObject("RoadBridge" + n, rig.world);
            _ = new SceneObject("FlyingBridge" + n, rig.world);
            new SceneObject("Level" + n + "-ItemRow1", rig.world).transform.SetParent(itemPath);
            new SceneObject("Level" + n + "-RoadBridgeTarget", rig.world).transform.SetParent(itemPath);
        }
        // Names that only look alike stay.
        new SceneObject("Level" + removed + "0-ItemRow1", rig.world).transform.SetParent(itemPath);
        new SceneObject("RoadPattern", rig.world).transform.SetParent(itemPath);

        rig.gm.removePrevRoad(level);
        rig.Step();

        foreach (var name in new[] { "Road", "RoadBridge", "FlyingBridge" })
        {
            Assert.Empty(rig.world.FindAllNamed(name + removed));
            Assert.Single(rig.world.FindAllNamed(name + kept));
        }
        var left = itemPath.GetChildrenSnapshot().Select(t => t.gameObject.name).ToList();
        // The dash ends the number, so with road 1 removed this does not match Level10-ItemRow1.
        Assert.DoesNotContain(left, n => n.StartsWith("Level" + removed + "-", StringComparison.Ordinal));
        Assert.Contains("Level" + kept + "-ItemRow1", left);
        Assert.Contains("Level" + kept + "-RoadBridgeTarget", left);
        Assert.Contains("Level" + removed + "0-ItemRow1", left);
        Assert.Contains("RoadPattern", left);
        // The road that is really standing is untouched, since removal goes by the level passed in
        // and not by the current road.
        Assert.NotNull(rig.world.Find("Road5/RoadPath"));
    }

    /// <summary>
    /// Walks through the flight's thresholds in order: above 0.15 time slows and the camera stops
    /// following, by 0.6 time is back to normal, by 0.8 the camera follows again with a delay, and
    /// at 1 everything is restored and the speed goes from 54 to 55.
    /// </summary>
    [Fact]
    public void The_bridge_flight_slows_time_zooms_and_lands_one_unit_faster()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        var gm = rig.gm;
        Assert.Equal(54f, gm.currGameSpeed);

        gm.passRoad(1, 0f);
        Assert.True(gm.isFreezing);
        Assert.Equal(1, gm.currRoadType);
        Assert.Contains("road_bridge_jump", rig.sound.requestedSfx);

        gm.passRoad(1, 0.15f);
        Assert.Equal(1f, rig.world.time.timeScale);
        Assert.True(rig.follow.enabled);
        // Frames are needed to show that no zoom has begun; the field of view would not have moved
        // yet without them.
        rig.Step(3);
        Assert.Equal(60f, rig.camera.fieldOfView);

        gm.passRoad(1, 0.1501f);
        Assert.Equal(0.3f, rig.world.time.timeScale);
        Assert.False(rig.follow.enabled);
        rig.Step(30);
        // The zoom is gradual, so after 30 frames only a range is checked: clearly below 60 and
        // not under 20.
        Assert.InRange(rig.camera.fieldOfView, 20f, 59f);

        gm.passRoad(1, 0.6f);
        Assert.Equal(1f, rig.world.time.timeScale);
        gm.passRoad(1, 0.8f);
        Assert.True(rig.follow.enabled);
        Assert.True(rig.follow.isDelayFollow);
        Assert.Equal(3f, rig.follow.delayFollowSpeed);

        gm.passRoad(1, 1f);
        Assert.False(gm.isFreezing);
        Assert.False(rig.follow.isDelayFollow);
        Assert.Equal(60f, rig.camera.fieldOfView);
        // The new speed has to reach the manager, the follower and the display together.
        Assert.Equal((55f, 55f, 55f), (gm.currGameSpeed, rig.follower.speed, rig.screen.shownSpeed));
    }

    /// <summary>
    /// Reports can skip thresholds when a frame covers much ground. The rows land from the very
    /// start, from inside the slow stretch (0.2) and from 0.6, before the camera is due back at
    /// 0.8; landing has to undo whatever is still active.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    public void A_bridge_crossed_in_a_jump_still_lands_at_full_time_with_the_camera_back(float lastReport)
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        var gm = rig.gm;
        gm.passRoad(1, 0f);
        if (lastReport > 0f)
        {
            gm.passRoad(1, lastReport);
        }
        gm.passRoad(1, 1f);
        // A second of frames, so that a zoom still running after the landing would show up as a
        // changed field of view.
        rig.Step(60);
        Assert.False(gm.isFreezing);
        Assert.Equal(55f, gm.currGameSpeed);
        Assert.Equal(1f, rig.world.time.timeScale);
        Assert.True(rig.follow.enabled);
        Assert.False(rig.follow.isDelayFollow);
        Assert.Equal(60f, rig.camera.fieldOfView);
    }

    [Fact]
    public void A_real_bridge_flight_at_54_lands_at_55_with_the_camera_restored()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        // The ride passes real rows: the avatar must not die on them.
        rig.gm.toggleSkipDamage();
        for (int jump = 0; jump < 3; jump++)
        {
            // Three leaps of 900 units shorten the ride to the bridge. The step after each lets
            // the scene react to the new position before the next leap.
            rig.follower.addDistance(900);
            rig.Step();
        }
        float slowest = 1f;
        float narrowest = 60f;
        // The condition runs before every step, so it also serves to sample the lowest time scale
        // and field of view of the whole flight. It ends once the follower is on Road2, within
        // 3600 frames.
        rig.StepUntil(
            () =>
            {
                slowest = MathF.Min(slowest, rig.world.time.timeScale);
                narrowest = MathF.Min(narrowest, rig.camera.fieldOfView);
                return rig.follower.pathCreatorObj?.transform.parent?.name == "Road2";
            },
            60 * 60);
        Assert.Equal(0.3f, slowest);
        Assert.InRange(narrowest, 20f, 30f);
        Assert.Equal(55f, rig.gm.currGameSpeed);
        Assert.Equal(1f, rig.world.time.timeScale);
        Assert.Equal(60f, rig.camera.fieldOfView);
        Assert.False(rig.gm.isFreezing);
        Assert.True(rig.follow.enabled);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Pattern_markers_go_on_the_first_road_only(int setting, bool expected)
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("HAVE_PATTERN", setting));
        rig.ReachLobby();
        Assert.Equal(expected, rig.screen.shownRoadPattern);
        int markers = rig.world.FindAllNamed("RoadPattern").Count;
        Assert.Equal(expected, markers > 0);
        if (expected)
        {
            var first = rig.world.Find("Road1/RoadPath")!.GetComponent<PathCreator>()!.path!;
            // One marker per started 10 units of path: a length of 95 would give 10 markers.
            Assert.Equal((int)MathF.Ceiling(first.length / 10f), markers);
        }

        rig.gm.passRoad(0, 0.3f);
        rig.StepUntil(() => rig.world.Find("Road2/RoadPath") != null, 10);
        rig.Step();
        // Building road 2 must leave the count as it was, both with markers and at zero.
        Assert.Equal(markers, rig.world.FindAllNamed("RoadPattern").Count);
    }

    [Fact]
    public void A_long_run_rides_past_road_10_to_road_1_and_on()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("INIT_LEVEL", 9), autoStart: true);
        var entered = new List<string>();
        rig.ReachRun();
        rig.gm.toggleSkipDamage();
        // 18,000 frames, five minutes of unscaled time, is the upper limit; the loop normally
        // leaves on reaching road 3.
        for (int frame = 0; frame < 5 * 60 * 60; frame++)
        {
            rig.Step();
            string? road = rig.follower.pathCreatorObj?.transform.parent?.name;
            // Adds a name only when it differs from the last one, so each stretch is listed once
            // however many frames it takes.
            if (road is not null && (entered.Count == 0 || entered[^1] != road))
            {
                entered.Add(road);
            }
            if (entered.Count > 0 && entered[^1] == "Road3")
            {
                break;
            }
        }

        Assert.Equal(
            new[] { "Road9", "RoadBridge10", "Road10", "RoadBridge1", "Road1", "RoadBridge2", "Road2", "RoadBridge3", "Road3" },
            entered);
        Assert.Contains("road 10 -> road 1", rig.logLines);
        // Unscaled time is used because the slowed bridge flights would shorten the scaled clock.
        Assert.InRange(rig.world.time.unscaledTime, 180f, 300f);
        Assert.Equal(0, rig.world.exceptionCount);
        // Four bridges were crossed (to roads 10, 1, 2 and 3), each adding 1: 54 + 4 = 58.
        Assert.Equal(54f + 4, rig.gm.currGameSpeed);
        Assert.True(rig.gm.isPlaying);

        // Just on road 3, with road 4 not built yet: roads 9, 10 and 1 have been removed.
        var roads = rig.world.objects.Where(o => o.transform.parent is null && o.name.StartsWith("Road", StringComparison.Ordinal))
            .Select(o => o.name).OrderBy(n => n).ToList();
        Assert.Equal(new[] { "Road2", "Road3", "RoadBridge2", "RoadBridge3" }, roads);
        Assert.Equal(new[] { "FlyingBridge2", "FlyingBridge3" }, rig.world.objects.Where(o => o.name.StartsWith("FlyingBridge", StringComparison.Ordinal)).Select(o => o.name).OrderBy(n => n));
        Assert.DoesNotContain(
            rig.items.itemPath!.transform.GetChildrenSnapshot(),
            t => t.gameObject.name.StartsWith("Level1-", StringComparison.Ordinal) || t.gameObject.name.StartsWith("Level10-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_road_build_lays_a_row_a_frame_and_tears_the_road_two_back_down_over_frames()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        rig.gm.toggleSkipDamage();
        var itemPath = rig.items.itemPath!.transform;
        // Counts the living rows of one level; the dash after the number keeps level 10 out of
        // level 1's count.
        int RowsOf(int level) => itemPath.GetChildrenSnapshot().Count(t => t.gameObject.isAlive && t.gameObject.name.StartsWith("Level" + level + "-ItemRow", StringComparison.Ordinal));

        // Road 2's build, then road 3's: the second removes road 1's rows.
        int mostRowsLaid = 0, mostRowsRemoved = 0, builds = 0;
        bool building = false;
        for (int frame = 0; frame < 5 * 60 * 60 && builds < 2; frame++)
        {
            // Taken before the step, so the difference afterwards is what a single frame laid or
            // removed.
            var before = new[] { RowsOf(1), RowsOf(2), RowsOf(3) };
            rig.Step();
            for (int level = 1; level <= 3; level++)
            {
                int change = RowsOf(level) - before[level - 1];
                mostRowsLaid = Math.Max(mostRowsLaid, change);
                mostRowsRemoved = Math.Max(mostRowsRemoved, -change);
            }
            // A build is counted when the flag falls from true to false, that is, on the frame it
            // finishes.
            if (building && !rig.gm.isBuildingNextRoad)
            {
                builds++;
            }
            building = rig.gm.isBuildingNextRoad;
        }

        Assert.Equal(2, builds);
        Assert.Equal(3, rig.gm.currRoad);
        Assert.Equal(1, mostRowsLaid);
        // At least one row must go, which shows that removal was seen, and no frame may take away
        // more than 16.
        Assert.InRange(mostRowsRemoved, 1, 16);
        Assert.Equal(0, RowsOf(1));
        // With at most one row laid per frame, more than 16 rows also means that the build was
        // spread over more than 16 frames.
        Assert.True(RowsOf(3) > 16, "road 3 stands with all its rows");
        Assert.Equal(0, rig.world.exceptionCount);
    }
}
