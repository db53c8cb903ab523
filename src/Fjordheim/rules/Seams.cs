namespace Fjordheim.Rules;

/// <summary>What the job scheduler reads of the player's bookkeeping record.</summary>
public interface IJobPlayerData
{
    int level { get; }
    long initialPlayTime { get; }
}
