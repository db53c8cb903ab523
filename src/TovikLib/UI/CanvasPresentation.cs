namespace TovikLib;

/// <summary>One entry of the menu stack: a canvas and how it came in.</summary>
public sealed class CanvasPresentation
{
    public CanvasPresentation(PresentationType presentationType, UIBaseMenuCanvas canvas)
    {
        this.presentationType = presentationType;
        this.canvas = canvas;
    }

    public PresentationType presentationType { get; }
    public UIBaseMenuCanvas canvas { get; }

    public void activate() => canvas.Object.SetActive(true);
    public void deactivate() => canvas.Object.SetActive(false);
}
