using System;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Rules;

/// <summary>
/// Runs designer jobs (rating prompt, offer, notice) when a screen announces
/// itself and the job's level, play-time and connection conditions hold. Jobs
/// are handed out one at a time; what has fired is remembered in the device's
/// preferences, so one-time jobs fire once per installation and level-based
/// jobs once per level.
/// </summary>
public sealed class TimeBasedActionManager : Component
{
    public const string TAG = "TimeBasedAction_";

    public Queue<Job> pendingJobs = new Queue<Job>();
    public DataSO? dataSo;
    public List<Job> jobs = new List<Job>();

    private IKeyValueStore prefs => Runtime.Services.KeyValues;

    private int level => dataSo?.level ?? 0;

    protected override void OnEnable() => this.addListener<JobScene>(Events.ON_JOB_SCENE_CHANGE, checkJobs);

    protected override void OnDisable() => this.removeListener<JobScene>(Events.ON_JOB_SCENE_CHANGE, checkJobs);

    /// <summary>A screen announced itself: consider its jobs.</summary>
    public void checkJobs(object sender, Event<JobScene> eventData) => checkJobs(eventData.data);

    /// <summary>Considers every job of <paramref name="scene"/> in list order, then hands out the next queued one.</summary>
    public void checkJobs(JobScene scene)
    {
        if (dataSo is null)
        {
            Log.Warning("[TimeBasedActionManager::checkJobs] no player data set; jobs are not evaluated.");
            return;
        }
        foreach (Job job in jobs)
        {
            if (job is null || job.jobScene != scene) continue;
            if (shouldQueue(job)) AddJob(job);
        }
        CheckPendingJobs();
    }

    private bool shouldQueue(Job job)
    {
        Condition c = job.condition ?? new Condition();
        switch (c.conditionType)
        {
            case Condition.Type.NONE:
                return c.frequencyCondition == Condition.FrequencyConditions.LEVEL_BASED;
            case Condition.Type.ONE_TIME when c.oneTimeCondition == Condition.OneTimeConditions.MIN_LEVEL:
                return checkMinLevelForOneTime(job) && checkInternetCondition(job);
            case Condition.Type.ONE_TIME when c.oneTimeCondition == Condition.OneTimeConditions.PLAY_TIME:
                return checkPlayTimeOneTime(job) && checkInternetCondition(job);
            case Condition.Type.FREQUENCY when c.frequencyCondition == Condition.FrequencyConditions.LEVEL_BASED:
                return checkIntervalCondition(job) && checkInternetCondition(job);
            default:
                // The after-days kinds and frequency by play time are not scheduled.
                return false;
        }
    }

    public void AddJob(Job job)
    {
        if (!pendingJobs.Contains(job)) pendingJobs.Enqueue(job);
    }

    /// <summary>
    /// Hands out one queued job and records it as fired. The next one follows
    /// only when the handler calls its "done" callback.
    /// </summary>
    public void CheckPendingJobs()
    {
        if (pendingJobs.Count == 0) return;
        Job job = pendingJobs.Dequeue();
        Condition c = job.condition ?? new Condition();
        if (c.isLevelBased) prefs.SetInt(job.GetKey(), level);
        else if (c.isOneTime(Condition.OneTimeConditions.MIN_LEVEL) || c.isOneTime(Condition.OneTimeConditions.PLAY_TIME)) prefs.SetInt(job.GetKey(), 1);

        Action<Action>? handler = job.onJobComplete;
        if (handler is null) return;
        bool done = false;
        // A handler that reports twice must not hand out two jobs at once.
        void onDone()
        {
            if (done) return;
            done = true;
            CheckPendingJobs();
        }
        try
        {
            handler(onDone);
        }
        catch (Exception e)
        {
            Log.Error($"[TimeBasedActionManager::CheckPendingJobs] the handler of job {job.GetKey()} failed: {e.Message}");
        }
    }

    public bool checkMinLevelForOneTime(Job job) => !checkOneTimeCompleted(job.GetKey()) && level >= job.minLevel;

    public bool checkPlayTimeOneTime(Job job)
    {
        if (checkOneTimeCompleted(job.GetKey())) return false;
        long elapsed = Runtime.Services.WallClock.UnixSeconds - (dataSo?.initialPlayTime ?? 0);
        // Only the minutes part of the elapsed time counts: it starts again every hour.
        int minutes = (int)(elapsed / 60 % 60);
        return job.minPlayTime <= minutes;
    }

    public bool checkInternetCondition(Job job) => !job.connectionNeeds || (Runtime.Services.Network?.IsReachable ?? false);

    public bool checkIntervalCondition(Job job)
    {
        // In 64 bits so that no pair of levels can overflow; an interval of 0
        // leaves the difference itself, so such a job fires at its minimum level only.
        long fromMin = (long)level - job.minLevel;
        long remainder = job.levelInterval == 0 ? fromMin : fromMin % job.levelInterval;
        return remainder == 0
            && !checkInvervalCompletedOnThatLevel(job.GetKey(), level)
            && checkMaxLevelCondition(job)
            && !hasSameGroup(job.groupId);
    }

    public bool checkMaxLevelCondition(Job job) => job.maxLevel == 0 || level < job.maxLevel;

    public bool hasSameGroup(int groupId)
    {
        if (groupId == 0) return false;
        foreach (Job queued in pendingJobs)
            if (queued.groupId == groupId) return true;
        return false;
    }

    public bool checkOneTimeCompleted(string key) => prefs.GetInt(key, 0) == 1;

    public bool checkInvervalCompletedOnThatLevel(string key, int atLevel) => prefs.GetInt(key, 0) == atLevel;
}
