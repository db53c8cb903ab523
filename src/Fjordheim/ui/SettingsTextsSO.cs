using System.Reflection;

namespace Fjordheim.UI;

/// <summary>The words of the settings screen by their keys ("settings." + field name); the labels look them up.</summary>
public sealed class SettingsTextsSO
{
    public string title = "";
    public string close = "";
    public string sound = "";
    public string effects = "";
    public string music = "";
    public string vibration = "";
    public string language = "";
    public string fullscreen = "";
    public string lowPower = "";
    public string window = "";
    public string interfaceScale = "";
    public string walkUpDown = "";
    public string walkLeftRight = "";
    public string pressKey = "";
    public string on = "";
    public string off = "";

    /// <summary>Every field holding its key.</summary>
    public static SettingsTextsSO keyed()
    {
        var words = new SettingsTextsSO();
        foreach (var f in typeof(SettingsTextsSO).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(string)) f.SetValue(words, keyOf(f.Name));
        return words;
    }

    public static string keyOf(string field) => "settings." + field;

    /// <summary>Every key the screen asks for, for the content check.</summary>
    public static readonly string[] KEYS = System.Array.ConvertAll(
        typeof(SettingsTextsSO).GetFields(BindingFlags.Public | BindingFlags.Instance), f => keyOf(f.Name));

    /// <summary>The running game's words.</summary>
    public static SettingsTextsSO shipped() => keyed();
}
