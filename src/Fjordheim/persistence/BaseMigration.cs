using System;
using System.Globalization;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Persistence;

/// <summary>
/// One version step over the save files' JSON. A step is named after its version:
/// "V120" migrates saves older than 120 (the first three digits of a data version).
/// </summary>
public class BaseMigration : Component, IMigration
{
    public virtual string migration(string json, string fileName) =>
        throw new NotImplementedException($"[BaseMigration::migration] {GetType().Name} does not implement its migration.");

    /// <summary>The step's version: its type name with every upper-case "V" removed, read as a decimal number.</summary>
    public bool tryGetVersion(out int version) =>
        int.TryParse(GetType().Name.Replace("V", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out version);

    public override string ToString() => Object?.Name ?? GetType().Name;

    /// <summary>A number from the JSON as a double, for steps that edit numbers.</summary>
    public static double ToDouble(object value) => Convert.ToDouble(value, CultureInfo.InvariantCulture);
}
