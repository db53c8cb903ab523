namespace Fjordheim.UI;

/// <summary>
/// A question ("yes_no"). The caller's listener hears cancelled false for yes and
/// true for no. Leaving it by the back key or by walking away answers no.
/// </summary>
public sealed class YesNoPopup : InfoPopup
{
    public void onClick_Yes() => Hide(false);

    public void onClick_No() => Hide(true);

    public override void closeFromBack() => Hide(true);
}
