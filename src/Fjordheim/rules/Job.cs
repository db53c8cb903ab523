using System;

namespace Fjordheim.Rules;

/// <summary>The screen at which a job is considered.</summary>
public enum JobScene
{
    MENU = 0,
    INGAME = 1,
    ENDGAME = 2,
}

/// <summary>When a job may fire.</summary>
[Serializable]
public sealed class Condition
{
    public enum Type
    {
        NONE = 0,
        ONE_TIME = 1,
        FREQUENCY = 2,
    }

    public enum OneTimeConditions
    {
        NONE = 0,
        MIN_LEVEL = 1,
        PLAY_TIME = 2,
        AFTER_DAYS = 3,
    }

    public enum FrequencyConditions
    {
        NONE = 0,
        LEVEL_BASED = 1,
        PLAY_TIME = 2,
        AFTER_DAYS = 3,
    }

    public Type conditionType;
    public OneTimeConditions oneTimeCondition;
    public FrequencyConditions frequencyCondition;

    public bool isOneTime(OneTimeConditions kind) => conditionType == Type.ONE_TIME && oneTimeCondition == kind;

    public bool isLevelBased => conditionType == Type.FREQUENCY && frequencyCondition == FrequencyConditions.LEVEL_BASED;
}

/// <summary>
/// A designer-defined job: a rating prompt, an offer, a notice. Its handler gets
/// a "done" callback and hands the queue on by calling it.
/// </summary>
[Serializable]
public sealed class Job
{
    public const string DEFAULT_JOB_KEY = "key_???";

    public Condition condition = new Condition();
    public JobScene jobScene;
    public string jobKey = DEFAULT_JOB_KEY;
    /// <summary>Level-based jobs sharing a non-zero group are not queued together.</summary>
    public int groupId;
    public int minLevel;
    /// <summary>0 means no upper bound.</summary>
    public int maxLevel;
    /// <summary>Minutes of play required by play-time jobs.</summary>
    public float minPlayTime;
    public int afterDays;
    public int levelInterval;
    public bool connectionNeeds;
    public bool expend;
    public Action<Action>? onJobComplete;

    /// <summary>The preference key that remembers this job has fired.</summary>
    public string GetKey()
    {
        string key = TimeBasedActionManager.TAG + (string.IsNullOrEmpty(jobKey) ? DEFAULT_JOB_KEY : jobKey) + condition.conditionType;
        return condition.conditionType switch
        {
            Condition.Type.ONE_TIME => key + condition.oneTimeCondition,
            Condition.Type.FREQUENCY => key + condition.frequencyCondition,
            _ => key,
        };
    }

    public override string ToString() => GetKey();
}
