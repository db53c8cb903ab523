namespace TovikLib;

/// <summary>The game's own menu canvas: registered with the stack, with nothing to do on its hooks.</summary>
public class UIGameMenuCanvas : UIBaseMenuCanvas
{
    public virtual void initialize() { }
    public virtual void reset() { }
}
