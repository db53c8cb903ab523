using Fjordheim.Engine.Scenes;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// The start hint, once per run on the plays before the first building stands
/// (a player who has built one knows the controls), and the developer buttons.
/// </summary>
public sealed class UIGameManager : BaseSingleton<UIGameManager>
{
    /// <summary>Lives for the process: the hint shows once per run, not once per scene.</summary>
    public static bool isShownTutorial;

    public SceneObject? _joystickTutorial;
    public SceneObject? _controlPanel;

    protected override void OnStart()
    {
        if (isShownTutorial || firstBuildingStands()) return;
        isShownTutorial = true;
        _joystickTutorial?.SetActive(true);
    }

    private bool firstBuildingStands() =>
        Runtime.FindFirst<VillageGenerator>()?._headquartersBuildingSO is { constructionCompleted: true };

    public void onClick_ItemCreate() => PopupManager.instance?.Show(PopupID.ItemCreate);

    public void onClick_ControlPanel()
    {
        if (_controlPanel is null) return;
        _controlPanel.SetActive(!_controlPanel.ActiveSelf);
    }
}
