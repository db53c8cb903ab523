namespace Fjordheim.Rules;

public static class AppConstants
{
    /// <summary>Conquests after which every further conquest shows the completed-progress popup.</summary>
    public static int VILLIAGE_COUNT_TO_PROGRESS_COMPLETE = 10;
}
