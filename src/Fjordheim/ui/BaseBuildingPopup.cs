using Fjordheim.Engine.UI;
using Fjordheim.Persistence;

namespace Fjordheim.UI;

/// <summary>Base of the building popups: the first argument is the building's record, whose name is the title.</summary>
public class BaseBuildingPopup : Popup
{
    public TextLabel? _titleText;
    public BuildingDataSO? buildingData;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        buildingData = firstArgument<BuildingDataSO>(inData);
        if (_titleText is not null) _titleText.Text = buildingData?.displayName ?? "";
    }
}
