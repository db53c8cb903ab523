using Fjordheim.Engine.Scenes;
using Fjordheim.UI;

namespace Fjordheim.Tests.Economy;

/// <summary>Bare popups (no window around them) registered with the scene's popup manager.</summary>
public static class PopupFixture
{
    public static T addTracked<T>(string id) where T : Popup, new()
    {
        var popup = new SceneObject(id).AddComponent<T>();
        PopupManager.instance.addPopup(id, popup);
        return popup;
    }
}
