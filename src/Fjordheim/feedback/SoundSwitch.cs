using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Feedback;

/// <summary>
/// The saved sound switch: the settings record's flag, read by the sound service
/// at its start and written (then announced) by the settings screen.
/// </summary>
public sealed class SoundSwitch : ISoundSettingsRecord
{
    /// <summary>Hands the sound service the record of the running game (or none, when no saves are open).</summary>
    public static ISoundSettingsRecord? lookup() => GameRecords.tryDataSO() is { } data ? new SoundSwitch(data) : null;

    private readonly DataSO _dataSO;

    public SoundSwitch(DataSO dataSO) => _dataSO = dataSO;

    public bool sound => _dataSO.sound;

    /// <summary>Stores the switch, saves the record and tells every listener (the sound service among them).</summary>
    public static void set(Component sender, bool on)
    {
        var data = GameRecords.tryDataSO();
        if (data is not null && data.sound != on)
        {
            data.sound = on;
            Database.instance.saveGame(data);
        }
        sender.dispatchEvent(new Event<bool>(Events.SETTINGS_SOUND_STATE_CHANED, on));
    }
}
