/*
 * Checks the job scheduler: when a screen is announced, TimeBasedActionManager selects the jobs
 * due there, queues them and hands them to their handlers one at a time. The next job goes out
 * when a handler reports done or when another screen is announced. What has run is remembered in
 * the key-value store under a key made from the job's name and condition. The tests set a level,
 * network state or clock in a Scheduler, announce a screen, then read the list of fired jobs and
 * the stored values.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Tests.Rules;

public class TimeBasedActionManagerTests
{
    /// <summary>A scheduler in a fresh world, with a log of which job handlers ran.</summary>
    private sealed class Scheduler
    {
        /// <summary>
        /// Each Scheduler owns its runtime, and with it the store, network and clock below, so
        /// nothing remembered in one test reaches another.
        /// </summary>
        public readonly Runtime runtime = new Runtime();
        public readonly TimeBasedActionManager manager;
        public readonly DataSO data = new DataSO();
        public readonly List<string> fired = new List<string>();

        public Scheduler()
        {
            // The manager is a component and needs a scene object to live on. Its data record is
            // assigned before any job check, since the level and the start time are read from
            // there.
            manager = new SceneObject(runtime, "jobs").AddComponent<TimeBasedActionManager>();
            manager.dataSo = data;
            // Play time is measured from this moment, so a test that advances the clock by 300
            // seconds has played five minutes.
            data.initialPlayTime = clock.UnixSeconds;
        }

        /// <summary>
        /// These casts hold because a new Runtime comes with in-memory and manual services; they
        /// give the tests the setters and counters that the general service types need not offer.
        /// </summary>
        public MemoryKeyValueStore prefs => (MemoryKeyValueStore)runtime.Services.KeyValues;
        public FixedReachability network => (FixedReachability)runtime.Services.Network;
        public ManualWallClock clock => (ManualWallClock)runtime.Services.WallClock;

        /// <summary>Adds a job whose handler records its key and, when <paramref name="callsBack"/>, reports done at once.</summary>
        public Job add(Job job, bool callsBack = true)
        {
            // Replaces any handler the job already had. A test that needs a different one sets it
            // after this call or adds the job to the manager directly.
            job.onJobComplete = done =>
            {
                fired.Add(job.jobKey);
                if (callsBack) done();
            };
            manager.jobs.Add(job);
            return job;
        }

        /// <summary>
        /// Stores the level first, because checkJobs takes only the scene and reads the level from
        /// the data record.
        /// </summary>
        public void enter(int level, JobScene scene = JobScene.MENU)
        {
            data.level = level;
            manager.checkJobs(scene);
        }
    }

    /// <summary>
    /// Leaves jobScene at its default, which the tests count on to be the menu, the screen that
    /// enter announces unless told otherwise.
    /// </summary>
    private static Job oneTime(string key, Condition.OneTimeConditions kind, int minLevel = 0) => new Job
    {
        jobKey = key,
        minLevel = minLevel,
        condition = new Condition { conditionType = Condition.Type.ONE_TIME, oneTimeCondition = kind },
    };

    /// <summary>
    /// A maxLevel of 0 means no upper limit; any other value is exclusive, so 8 allows levels up to
    /// 7.
    /// </summary>
    private static Job levelBased(string key, int minLevel, int levelInterval, int groupId = 0, int maxLevel = 0) => new Job
    {
        jobKey = key,
        minLevel = minLevel,
        levelInterval = levelInterval,
        groupId = groupId,
        maxLevel = maxLevel,
        condition = new Condition { conditionType = Condition.Type.FREQUENCY, frequencyCondition = Condition.FrequencyConditions.LEVEL_BASED },
    };

    /// <summary>
    /// The key is the prefix, the job's name, the type and then the kind that belongs to that type.
    /// The kind of the other type is ignored, as the second row shows, and type NONE adds no kind.
    /// These strings are stored on the player's device, so changing their form would make finished
    /// jobs run again.
    /// </summary>
    [Theory]
    [InlineData(Condition.Type.ONE_TIME, Condition.OneTimeConditions.MIN_LEVEL, Condition.FrequencyConditions.NONE, "rate", "TimeBasedAction_rateONE_TIMEMIN_LEVEL")]
    [InlineData(Condition.Type.ONE_TIME, Condition.OneTimeConditions.PLAY_TIME, Condition.FrequencyConditions.LEVEL_BASED, "offer", "TimeBasedAction_offerONE_TIMEPLAY_TIME")]
    [InlineData(Condition.Type.FREQUENCY, Condition.OneTimeConditions.MIN_LEVEL, Condition.FrequencyConditions.LEVEL_BASED, "ad", "TimeBasedAction_adFREQUENCYLEVEL_BASED")]
    [InlineData(Condition.Type.NONE, Condition.OneTimeConditions.MIN_LEVEL, Condition.FrequencyConditions.LEVEL_BASED, null, "TimeBasedAction_key_???NONE")]
    public void a_job_is_remembered_under_its_name_and_condition(Condition.Type type, Condition.OneTimeConditions oneTime, Condition.FrequencyConditions frequency, string? key, string expected)
    {
        var job = new Job { condition = new Condition { conditionType = type, oneTimeCondition = oneTime, frequencyCondition = frequency } };
        // A null row leaves the name unset, so the default name "key_???" shows up in the expected
        // key.
        if (key is not null) job.jobKey = key;
        Assert.Equal(expected, job.GetKey());
    }

    [Fact]
    public void a_one_time_job_from_level_3_fires_once_at_level_3_and_never_again()
    {
        var s = new Scheduler();
        s.add(oneTime("rate", Condition.OneTimeConditions.MIN_LEVEL, minLevel: 3));

        s.enter(2);
        Assert.Empty(s.fired);
        s.enter(3);
        Assert.Equal(new[] { "rate" }, s.fired);
        Assert.Equal(1, s.prefs.GetInt("TimeBasedAction_rateONE_TIMEMIN_LEVEL"));
        // Neither a second visit at level 3 nor a later level may fire it again, since the stored
        // 1 marks it as done for good.
        s.enter(3);
        s.enter(4);
        Assert.Single(s.fired);
    }

    [Fact]
    public void a_one_time_job_already_remembered_by_the_installation_does_not_fire()
    {
        var s = new Scheduler();
        // The mark is written before any job exists, as if an earlier run had left it; level 5
        // would otherwise satisfy the minimum of 1.
        s.prefs.SetInt("TimeBasedAction_rateONE_TIMEMIN_LEVEL", 1);
        s.add(oneTime("rate", Condition.OneTimeConditions.MIN_LEVEL, minLevel: 1));
        s.enter(5);
        Assert.Empty(s.fired);
    }

    /// <summary>
    /// A level matches when (level − minLevel) has remainder 0 on the interval. With minLevel 2 and
    /// interval 3, level 8 gives 6 and fires, level 9 gives 7 and does not. The sign of the
    /// interval makes no difference: −4 steps like 4.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0, new[] { 2, 5, 8, 11 })]
    // Only the remainder is tested, and it keeps the sign of the difference: 2 − 5 = −3 counts.
    [InlineData(5, 3, 0, new[] { 2, 5, 8, 11 })]
    [InlineData(2, 3, 8, new[] { 2, 5 })] // below maxLevel only
    [InlineData(4, 0, 0, new[] { 4 })] // interval 0: the difference itself must be 0
    [InlineData(1, -4, 0, new[] { 1, 5, 9 })]
    [InlineData(3, 1, 6, new[] { 1, 2, 3, 4, 5 })] // minLevel is no lower bound for these jobs
    public void a_level_based_job_fires_once_at_each_matching_level(int minLevel, int interval, int maxLevel, int[] expected)
    {
        var s = new Scheduler();
        s.add(levelBased("ad", minLevel, interval, maxLevel: maxLevel));
        var firedAt = new List<int>();
        for (int level = 1; level <= 12; level++)
        {
            int before = s.fired.Count;
            s.enter(level);
            s.enter(level); // a second visit of the screen at the same level
            // Two visits at one level may add at most one firing.
            Assert.InRange(s.fired.Count - before, 0, 1);
            if (s.fired.Count > before)
            {
                firedAt.Add(level);
                // For these jobs the stored number is the level of the last firing, not a plain 1,
                // which is how a new level can fire again while the same one cannot.
                Assert.Equal(level, s.prefs.GetInt("TimeBasedAction_adFREQUENCYLEVEL_BASED"));
            }
        }
        Assert.Equal(expected, firedAt);
    }

    [Fact]
    public void extreme_levels_and_intervals_do_not_overflow()
    {
        var s = new Scheduler();
        // The true difference is 4,294,967,295, beyond the range of int. It divides evenly by −1,
        // so the job is due, but only if the arithmetic neither wraps nor throws.
        s.add(levelBased("edge", int.MinValue, -1));
        s.enter(int.MaxValue);
        Assert.Single(s.fired);
    }

    [Fact]
    public void of_two_level_based_jobs_of_one_group_only_the_first_is_queued()
    {
        var s = new Scheduler();
        // All three jobs match at level 2; only the group number separates them. The one that
        // comes first in the job list wins its group.
        s.add(levelBased("first", 1, 1, groupId: 4));
        s.add(levelBased("second", 1, 1, groupId: 4));
        s.add(levelBased("other", 1, 1, groupId: 5));
        s.enter(2);
        Assert.Equal(new[] { "first", "other" }, s.fired);
        // The job left out must not be marked, or it would count as done for this level and lose
        // its turn at the next screen.
        Assert.False(s.prefs.HasKey("TimeBasedAction_secondFREQUENCYLEVEL_BASED"));

        // At the next screen the first is done for this level, so the second may go.
        s.enter(2);
        Assert.Equal(new[] { "first", "other", "second" }, s.fired);
    }

    [Fact]
    public void a_job_that_needs_a_connection_waits_for_the_next_screen_while_offline()
    {
        var s = new Scheduler();
        var job = oneTime("offer", Condition.OneTimeConditions.MIN_LEVEL, minLevel: 1);
        job.connectionNeeds = true;
        s.add(job);
        // This job needs no connection and proves that the offline one is passed over without
        // blocking those after it.
        s.add(oneTime("local", Condition.OneTimeConditions.MIN_LEVEL, minLevel: 1));

        s.network.IsReachable = false;
        s.enter(1);
        Assert.Equal(new[] { "local" }, s.fired);
        // Nothing is stored for the job while it waits, so it is still due once the network
        // returns.
        Assert.False(s.prefs.HasKey(job.GetKey()));

        s.network.IsReachable = true;
        s.enter(1);
        Assert.Equal(new[] { "local", "offer" }, s.fired);
    }

    [Fact]
    public void handlers_that_never_report_done_hold_the_rest_of_the_queue()
    {
        var s = new Scheduler();
        // These handlers record their key but never call done, so only the announcement of another
        // screen can move the queue on.
        for (int i = 1; i <= 3; i++) s.add(oneTime("job" + i, Condition.OneTimeConditions.MIN_LEVEL, minLevel: 1), callsBack: false);

        s.enter(1);
        Assert.Equal(new[] { "job1" }, s.fired);
        // All three were due: one was handed out and two wait in pendingJobs.
        Assert.Equal(2, s.manager.pendingJobs.Count);

        // The waiting jobs are not queued twice; the next screen hands out the next one.
        s.enter(1);
        Assert.Equal(new[] { "job1", "job2" }, s.fired);
        Assert.Single(s.manager.pendingJobs);
    }

    [Fact]
    public void a_handler_that_reports_done_twice_hands_out_only_one_more_job()
    {
        var s = new Scheduler();
        var first = s.add(oneTime("first", Condition.OneTimeConditions.MIN_LEVEL, minLevel: 1));
        // Overrides the handler that add installed. The other two jobs do not call back, so each
        // later firing can be traced to one of these two done calls; if the second call counted,
        // "third" would fire as well.
        first.onJobComplete = done => { s.fired.Add("first"); done(); done(); };
        s.add(oneTime("second", Condition.OneTimeConditions.MIN_LEVEL, minLevel: 1), callsBack: false);
        s.add(oneTime("third", Condition.OneTimeConditions.MIN_LEVEL, minLevel: 1), callsBack: false);

        s.enter(1);
        Assert.Equal(new[] { "first", "second" }, s.fired);
    }

    [Fact]
    public void a_failing_handler_is_logged_with_its_job_and_the_game_goes_on()
    {
        var s = new Scheduler();
        var job = oneTime("broken", Condition.OneTimeConditions.MIN_LEVEL, minLevel: 1);
        // Added without the helper, whose recording handler is not wanted here: this one only
        // throws.
        s.manager.jobs.Add(job);
        job.onJobComplete = _ => throw new InvalidOperationException("no store page");
        using var cap = CaptureLogSink.Install();

        s.enter(1);
        Assert.Contains(cap.Sink.Messages(LogLevel.Error), m => m.Contains("TimeBasedAction_brokenONE_TIMEMIN_LEVEL") && m.Contains("no store page"));
        // The job is marked as done although its handler threw, so a broken handler is not tried
        // again at the next visit.
        Assert.Equal(1, s.prefs.GetInt(job.GetKey()));
    }

    /// <summary>
    /// The limit is five minutes and inclusive. 61 minutes leave a minutes part of 1, which is
    /// below 5; 70 minutes leave 10, which is enough.
    /// </summary>
    [Theory]
    [InlineData(4 * 60, false)]
    [InlineData(5 * 60, true)]
    [InlineData(59 * 60 + 59, true)]
    // Only the minutes part of the time played counts, so it starts over every hour.
    [InlineData(61 * 60, false)]
    [InlineData(70 * 60, true)]
    public void a_play_time_job_reads_the_minutes_part_of_the_time_since_the_app_started(long secondsPlayed, bool fires)
    {
        var s = new Scheduler();
        var job = oneTime("gift", Condition.OneTimeConditions.PLAY_TIME);
        job.minPlayTime = 5f;
        s.add(job);
        // The clock moves by hand, so no real time passes, and it has to move before enter, which
        // reads it.
        s.clock.Advance(secondsPlayed);
        s.enter(1);
        Assert.Equal(fires, s.fired.Count == 1);
        Assert.Equal(fires ? 1 : 0, s.prefs.GetInt(job.GetKey()));
    }

    [Fact]
    public void only_jobs_of_the_announced_screen_are_considered_and_unscheduled_kinds_never_fire()
    {
        var s = new Scheduler();
        var endGame = oneTime("end", Condition.OneTimeConditions.MIN_LEVEL);
        // The one job tied to another screen. At level 3 it is otherwise due, so its silence in
        // the menu comes from the scene alone.
        endGame.jobScene = JobScene.ENDGAME;
        s.add(endGame);
        s.add(oneTime("days", Condition.OneTimeConditions.AFTER_DAYS));
        s.add(new Job { jobKey = "frequentPlay", condition = new Condition { conditionType = Condition.Type.FREQUENCY, frequencyCondition = Condition.FrequencyConditions.PLAY_TIME } });
        s.add(new Job { jobKey = "none", condition = new Condition { conditionType = Condition.Type.NONE } });

        s.enter(3, JobScene.MENU);
        Assert.Empty(s.fired);
        s.enter(3, JobScene.ENDGAME);
        Assert.Equal(new[] { "end" }, s.fired);
    }

    [Fact]
    public void a_job_without_condition_type_but_level_based_fires_at_every_visit_and_is_not_remembered()
    {
        var s = new Scheduler();
        // Type NONE together with a level-based kind still counts as due, but no branch stores it.
        // Hence it fires twice at the same level and the store stays empty.
        s.add(new Job { jobKey = "tip", condition = new Condition { conditionType = Condition.Type.NONE, frequencyCondition = Condition.FrequencyConditions.LEVEL_BASED } });
        s.enter(1);
        s.enter(1);
        Assert.Equal(new[] { "tip", "tip" }, s.fired);
        Assert.Empty(s.prefs.Values);
    }

    [Fact]
    public void a_job_without_a_handler_is_recorded_and_leaves_the_rest_waiting()
    {
        var s = new Scheduler();
        var silent = oneTime("silent", Condition.OneTimeConditions.MIN_LEVEL);
        // Bypasses the helper so that onJobComplete stays unset. With no handler nobody reports
        // done, so "next" has to wait for the following screen.
        s.manager.jobs.Add(silent);
        s.add(oneTime("next", Condition.OneTimeConditions.MIN_LEVEL));
        s.enter(1);
        Assert.Empty(s.fired);
        Assert.Equal(1, s.prefs.GetInt(silent.GetKey()));
        s.enter(1);
        Assert.Equal(new[] { "next" }, s.fired);
    }

    [Fact]
    public void the_scheduler_wakes_on_the_screen_event_only_while_enabled()
    {
        var s = new Scheduler();
        s.add(levelBased("ad", 1, 1));
        // Here the event itself wakes the manager through the dispatcher; the other tests call
        // checkJobs directly.
        var menu = new Event<JobScene>(Events.ON_JOB_SCENE_CHANGE, JobScene.MENU);

        Dispatcher.instance.dispatch(s.manager, menu, false);
        Assert.Equal(new[] { "ad" }, s.fired);

        s.manager.Enabled = false;
        // A new level makes the job due again. Without it the missing second firing could also
        // come from the level already being stored.
        s.data.level = 2;
        Dispatcher.instance.dispatch(s.manager, menu, false);
        Assert.Single(s.fired);

        // The level is still 2: the event missed while disabled was neither kept for later nor
        // marked as done, so a new event is needed and does fire the job.
        s.manager.Enabled = true;
        Dispatcher.instance.dispatch(s.manager, menu, false);
        Assert.Equal(new[] { "ad", "ad" }, s.fired);
    }
}
