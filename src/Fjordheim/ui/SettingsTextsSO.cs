using Fjordheim.Engine.Content;

namespace Fjordheim.UI;

/// <summary>The words of the settings screen (content/ui/settings.json).</summary>
public sealed class SettingsTextsSO
{
    public const string CONTENT_PATH = "ui/settings.json";

    public string title = "SETTINGS";
    public string close = "OK";
    public string sound = "SOUND";
    public string effects = "EFFECTS";
    public string music = "MUSIC";
    public string vibration = "VIBRATION";
    public string language = "LANGUAGE";
    public string fullscreen = "FULLSCREEN";
    public string window = "WINDOW";
    public string interfaceScale = "INTERFACE";
    public string walkUpDown = "WALK UP / DOWN";
    public string walkLeftRight = "WALK LEFT / RIGHT";
    public string pressKey = "PRESS A KEY";
    public string on = "ON";
    public string off = "OFF";

    private static SettingsTextsSO? _shipped;

    public static SettingsTextsSO shipped()
    {
        if (_shipped is not null) return _shipped;
        try { _shipped = new ContentStore().LoadJson<SettingsTextsSO>(CONTENT_PATH); }
        catch (ContentException e)
        {
            Fjordheim.Engine.Logging.Log.Error("[SettingsTextsSO] " + e.Message);
            _shipped = new SettingsTextsSO();
        }
        return _shipped;
    }
}
