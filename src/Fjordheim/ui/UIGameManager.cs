using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>The joystick hint on the first start of the process, and the developer buttons.</summary>
public sealed class UIGameManager : BaseSingleton<UIGameManager>
{
    /// <summary>Lives for the process: the hint shows once per run, not once per scene.</summary>
    public static bool isShownTutorial;

    public SceneObject? _joystickTutorial;
    public SceneObject? _controlPanel;

    protected override void OnStart()
    {
        if (isShownTutorial) return;
        isShownTutorial = true;
        _joystickTutorial?.SetActive(true);
    }

    public void onClick_ItemCreate() => PopupManager.instance?.Show(PopupID.ItemCreate);

    public void onClick_ControlPanel()
    {
        if (_controlPanel is null) return;
        _controlPanel.SetActive(!_controlPanel.ActiveSelf);
    }
}
