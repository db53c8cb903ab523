namespace Fjordheim.Persistence;

/// <summary>One version step over a save file's JSON text.</summary>
public interface IMigration
{
    string migration(string json, string fileName);
}
