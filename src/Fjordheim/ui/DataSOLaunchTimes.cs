using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>The settings record as the library scene manager stamps its launch times.</summary>
public sealed class DataSOLaunchTimes : ILaunchTimesRecord
{
    private readonly DataSO _dataSO;

    public DataSOLaunchTimes(DataSO dataSO) => _dataSO = dataSO;

    public long firstLaunchTime { get => _dataSO.firstLaunchTime; set => _dataSO.firstLaunchTime = value; }
    public long initialPlayTime { get => _dataSO.initialPlayTime; set => _dataSO.initialPlayTime = value; }
    public void save() => Database.instance.saveGame(_dataSO);
}
