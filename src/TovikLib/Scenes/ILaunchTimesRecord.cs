namespace TovikLib;

/// <summary>Where the scene manager stamps the first launch and the start of this play.</summary>
public interface ILaunchTimesRecord
{
    long firstLaunchTime { get; set; }
    long initialPlayTime { get; set; }
    void save();
}
