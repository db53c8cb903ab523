using System;
using System.Collections.Generic;
using System.Text.Json.Nodes;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>Steps that note every call; V120 also adds 999 stone to the inventory so its work can be seen on disk.</summary>
public static class StepLog
{
    public static readonly List<string> calls = new();
    /// <summary>When set, V116 throws on this record type.</summary>
    public static string? failOn;
}

public class V105 : BaseMigration
{
    public override string migration(string json, string fileName) { StepLog.calls.Add("V105 " + fileName); return json; }
}

public class V110 : BaseMigration
{
    public override string migration(string json, string fileName) { StepLog.calls.Add("V110 " + fileName); return json; }
}

public class V111 : BaseMigration
{
    public override string migration(string json, string fileName) { StepLog.calls.Add("V111 " + fileName); return json; }
}

public class V116 : BaseMigration
{
    public override string migration(string json, string fileName)
    {
        if (StepLog.failOn == fileName) throw new InvalidOperationException("V116 cannot read " + fileName);
        StepLog.calls.Add("V116 " + fileName);
        return json;
    }
}

public class V120 : BaseMigration
{
    public override string migration(string json, string fileName)
    {
        StepLog.calls.Add("V120 " + fileName);
        if (fileName != nameof(InventorySO)) return json;
        var node = JsonNode.Parse(json)!;
        // Not idempotent on purpose: running twice over one file shows.
        node["stoneCount"] = (node["stoneCount"]?.GetValue<long>() ?? 0) + 999;
        return node.ToJsonString();
    }
}

/// <summary>No version in its name: skipped with a log line.</summary>
public class CleanupStep : BaseMigration
{
    public override string migration(string json, string fileName) { StepLog.calls.Add("Cleanup " + fileName); return json; }
}
