namespace Fjordheim.Persistence;

/// <summary>What the save store asks of the migration steps' owner.</summary>
public interface IMigrationManager
{
    /// <summary>Picks the steps newer than <paramref name="currentDBVersion"/>, in version order.</summary>
    void initialize(int currentDBVersion);
    /// <summary>Runs every picked step over one file's text; a failing step fails the call.</summary>
    string migrate(string json, string fileName);
    void release();
}
