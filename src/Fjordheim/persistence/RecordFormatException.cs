using System;

namespace Fjordheim.Persistence;

/// <summary>A save file, or the text inside it, is not what the store writes.</summary>
public sealed class RecordFormatException : Exception
{
    public RecordFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
