using System;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Rendering;

namespace TovikLib;

/// <summary>Time and colour conversions. Times come from the world's wall clock, so tests can set them.</summary>
public static partial class Utils
{
    private static readonly DateTime _epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly IWallClock _systemClock = new SystemWallClock();

    [GeneratedRegex("^#[A-Fa-f0-9]{6}")]
    private static partial Regex hexPrefix();

    [GeneratedRegex("^#[A-Fa-f0-9]{6}$")]
    private static partial Regex hexExact();

    private static IWallClock wallClock => Runtime.HasCurrent ? Runtime.Current.Services.WallClock : _systemClock;

    /// <summary>Whole Unix seconds (UTC) now.</summary>
    public static long timestamp() => wallClock.UnixSeconds;

    /// <summary>The Unix time in local time.</summary>
    public static DateTime UnixTimeStampToDateTime(double seconds) => _epoch.AddSeconds(seconds).ToLocalTime();

    /// <summary>The minutes part (0..59) of the time since <paramref name="timestamp"/>, not the total minutes.</summary>
    public static int getMinutesFrom(long timestamp) => sinceTimestamp(timestamp).Minutes;

    /// <summary>The seconds part (0..59) of the time since <paramref name="timestamp"/>, not the total seconds.</summary>
    public static int getSecondsFrom(long timestamp) => sinceTimestamp(timestamp).Seconds;

    private static TimeSpan sinceTimestamp(long timestamp)
    {
        var now = wallClock.LocalNow;
        // A test clock reports UTC; bring it to local time like the converted stamp.
        if (now.Kind == DateTimeKind.Utc) now = now.ToLocalTime();
        return now - UnixTimeStampToDateTime(timestamp);
    }

    /// <summary>"#RRGGBB" to an opaque colour; anything else gives opaque black. Characters after the sixth digit are ignored.</summary>
    public static Color hexToColor(string? text)
    {
        if (text is null || !hexPrefix().IsMatch(text)) return new Color(0f, 0f, 0f, 1f);
        int r = int.Parse(text.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        int g = int.Parse(text.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        int b = int.Parse(text.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>
    /// "#RRGGBB" of a colour, alpha ignored. A one-digit channel is written twice
    /// ("A" becomes "AA"), as the old colour tables were written that way; a channel
    /// outside 0..1 gives "#000000".
    /// </summary>
    public static string colorToHex(Color color)
    {
        var text = "#" + channel(color.R) + channel(color.G) + channel(color.B);
        return hexExact().IsMatch(text) ? text : "#000000";
    }

    private static string channel(float value)
    {
        var hex = ((int)(value * 255f)).ToString("X", CultureInfo.InvariantCulture);
        return hex.Length == 1 ? hex + hex : hex;
    }

    /// <summary>A debugging aid: where an object sits in memory right now.</summary>
    public static class MemoryAddress
    {
        public static string Get(object target)
        {
            ArgumentNullException.ThrowIfNull(target);
            // Only a snapshot: the collector may move the object right after.
            nint address = Unsafe.As<object, nint>(ref target);
            return "0x" + address.ToString("X", CultureInfo.InvariantCulture);
        }
    }
}
