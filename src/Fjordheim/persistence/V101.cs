using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fjordheim.Persistence;

/// <summary>
/// Items learned how many of their levels were bought with gold. Every level of an
/// older save was bought (adverts could not upgrade yet), so each saved item gets
/// paidLevels = itemLevel − 1. The step only adds that field at the end of each
/// item; every other byte of the backpack, and every other file, stays as it was.
/// </summary>
public sealed class V101 : BaseMigration
{
    public const string FIELD = "paidLevels";

    public override string migration(string json, string fileName) =>
        fileName == nameof(BackPackSO) ? addPaidLevels(json) : json;

    /// <summary>The backpack's JSON with the count added to every item that lacks it.</summary>
    public static string addPaidLevels(string json)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var open = new Stack<ItemShape>();
        var inserts = new List<(long at, string text)>();
        string? property = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    open.Push(new ItemShape());
                    property = null;
                    break;
                case JsonTokenType.EndObject:
                    var shape = open.Pop();
                    if (shape.level is { } level && shape.hasTemplateId && !shape.hasPaid)
                    {
                        int paid = Math.Clamp(level, 1, InventoryItem.MAX_ITEM_LEVEL) - 1;
                        inserts.Add((reader.TokenStartIndex, ",\"" + FIELD + "\":" + paid.ToString(CultureInfo.InvariantCulture)));
                    }
                    property = null;
                    break;
                case JsonTokenType.PropertyName:
                    property = reader.GetString();
                    if (open.Count > 0)
                    {
                        var top = open.Peek();
                        if (property == FIELD) top.hasPaid = true;
                        else if (property == nameof(InventoryItem.equipItemId)) top.hasTemplateId = true;
                    }
                    continue;
                case JsonTokenType.Number:
                    if (property == nameof(InventoryItem.itemLevel) && open.Count > 0)
                        open.Peek().level = reader.TryGetInt64(out long l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : 1;
                    break;
            }
            property = null;
        }
        if (inserts.Count == 0) return json;
        var result = new StringBuilder(json.Length + inserts.Count * 16);
        long from = 0;
        foreach (var (at, text) in inserts)
        {
            result.Append(Encoding.UTF8.GetString(utf8, (int)from, (int)(at - from)));
            result.Append(text);
            from = at;
        }
        result.Append(Encoding.UTF8.GetString(utf8, (int)from, utf8.Length - (int)from));
        return result.ToString();
    }

    private sealed class ItemShape
    {
        public int? level;
        public bool hasTemplateId;
        public bool hasPaid;
    }
}
