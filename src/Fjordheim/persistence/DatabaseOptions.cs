using System.Collections.Generic;
using Fjordheim.Engine.Content;

namespace Fjordheim.Persistence;

/// <summary>How the save store is opened; everything is optional and defaults to the shipped game.</summary>
public sealed class DatabaseOptions
{
    /// <summary>A folder to read content/saves from (tools and tests); the runtime's loaded content when null.</summary>
    public ContentStore? content { get; init; }
    /// <summary>A save list to use instead of the content's (tools and tests).</summary>
    public IReadOnlyList<BaseDataObject>? saveData { get; init; }
    /// <summary>The migration steps' owner; the scene's <see cref="DBMigrationManager"/> when null.</summary>
    public IMigrationManager? migrationManager { get; init; }
    public ISaveFileSystem? fileSystem { get; init; }
    /// <summary>The app's data folder; the runtime's when null.</summary>
    public string? dataRoot { get; init; }
}
