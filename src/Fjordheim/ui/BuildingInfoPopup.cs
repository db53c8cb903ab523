/*
 * Shows a building's description as translated, wrapped text, filled in by one method for both
 * showing and language changes.
 */
using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>What a newly revealed building is for ("building_info").</summary>
public sealed class BuildingInfoPopup : BaseBuildingPopup
{
    public TextLabel? _descriptionText;
    public int wrapChars = 30;

    public override void OnShowing(object?[]? inData)
    {
        // Must come first: it stores the record whose description is read next.
        base.OnShowing(inData);
        OnLanguageChanged();
    }

    public override void OnLanguageChanged()
    {
        if (_descriptionText is not null) _descriptionText.Text = AppUtility.wrapText(Texts.get(buildingData?.description ?? ""), wrapChars);
    }
}
