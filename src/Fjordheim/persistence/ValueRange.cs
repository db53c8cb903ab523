namespace Fjordheim.Persistence;

/// <summary>An inclusive range of whole numbers.</summary>
public class ValueRange
{
    public int min;
    public int max;
}
