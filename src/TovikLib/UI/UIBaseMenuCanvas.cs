using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>
/// A full-screen menu canvas of the menu stack. Movement and fading act on its
/// <see cref="menu"/>, the layout rectangle of its first child.
/// </summary>
public class UIBaseMenuCanvas : Component
{
    public UIMenuType _type;

    public UIMenuType type => _type;

    public RectTransform? menu
    {
        get
        {
            var children = Node.Children;
            return children.Count > 0 ? children[0].Object.GetComponent<RectTransform>() : null;
        }
    }

    protected override void OnCreate() => addItselfToManager(false);

    protected override void OnStart() { }

    public virtual void addItselfToManager(bool isActive) => UIManager.instance?.addUICanvas(this, isActive);

    public virtual void menuWillAppear() { }
    public virtual void menuDidAppear() { }
    public virtual void menuWillDisappear() { }
    public virtual void menuDidDisappear() { }
}
