/*
 * Registers with the popup desk under the id BuildingBehaviour.onBuildingCompleted asks for, fills
 * its texts from the building record handed to show, and watches input each frame to ask the desk
 * to close it.
 */
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>The card that tells what a new building does; a tap or the back key closes it.</summary>
public sealed class BuildingInfoCard : Component, IVillagePopup
{
    /// <summary>
    /// Seconds of real time in which input is ignored, so a tap made as the card appears does not
    /// dismiss it unread.
    /// </summary>
    public const float MIN_SHOW_TIME = 0.4f;

    public ScreenText? title;
    public ScreenText? body;
    public ScreenText? hint;
    public SceneObject? backdrop;

    private float _shownAt;

    public string popupId => "building_info";

    protected override void OnCreate() => VillagePopupDesk.instance.register(this);

    protected override void OnDestroy()
    {
        if (VillagePopupDesk.hasInstance) VillagePopupDesk.instance.unregister(this);
    }

    public void show(object?[]? data)
    {
        // Missing, empty or differently typed data gives null, and the card then opens with a
        // blank title and body.
        var record = data is { Length: > 0 } ? data[0] as BuildingDataSO : null;
        if (title != null) title.Text = record is null ? "" : record.displayName.ToUpperInvariant() + " BUILT!";
        if (body != null) body.Text = record?.description ?? "";
        _shownAt = Runtime.Clock.RealNow;
        setVisible(true);
    }

    public void hide() => setVisible(false);

    private void setVisible(bool on)
    {
        foreach (var t in new[] { title, body, hint })
            if (t != null) t.Object.SetActive(on);
        if (backdrop != null) backdrop.SetActive(on);
    }

    protected override void OnUpdate()
    {
        // The title's active flag stands for the whole card being open, since setVisible switches
        // the pieces together.
        if (title == null || !title.Object.ActiveSelf) return;
        if (Runtime.Clock.RealNow - _shownAt < MIN_SHOW_TIME) return;
        if (Runtime.Input.Pointer.Pressed || Runtime.Input.BackPressed) VillagePopupDesk.instance.close(this, cancelled: false);
    }
}
