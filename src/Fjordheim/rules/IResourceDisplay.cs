namespace Fjordheim.Rules;

/// <summary>The on-screen gold, stone and army counters, as the economy asks them to catch up.</summary>
public interface IResourceDisplay
{
    void refreshAll();
}
