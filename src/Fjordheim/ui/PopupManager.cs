using System;
using System.Collections.Generic;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>Shows popups by id and keeps the shown ones, newest last.</summary>
public sealed class PopupManager : BaseSingleton<PopupManager>
{
    public List<PopupInfo> popupInfos = new List<PopupInfo>();
    public List<Popup> activePopups = new List<Popup>();

    private bool _initialized;

    protected override void OnCreate()
    {
        activePopups = new List<Popup>();
        foreach (var info in popupInfos) info.popup?.Initialize();
        _initialized = true;
    }

    /// <summary>Adds a popup to the list; one added after start-up is initialised at once.</summary>
    public void addPopup(string popupId, Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popupInfos.Add(new PopupInfo { popupId = popupId, popup = popup });
        if (_initialized) popup.Initialize();
    }

    /// <summary>The phone's back key is Esc on the desktop; with no popup (or backpack) open it opens the settings, as desktop players expect.</summary>
    protected override void OnUpdate()
    {
        if (!Runtime.Input.BackPressed) return;
        if (activePopups.Count > 0) CloseActivePopup();
        // The open backpack is the screen the player is on: the back key leaves it first.
        else if (Runtime.FindFirst<BackPack.BackPackController>() is { isOpen: true } backpack) backpack.onClick_Close();
        else Show(PopupID.Settings);
    }

    public void Show(string id) => Show(id, null, null);
    public void Show(string id, object?[]? inData) => Show(id, inData, null);
    public void Show(string id, Popup.PopupClosed? popupClosed) => Show(id, null, popupClosed);

    /// <summary>
    /// Shows the popup of <paramref name="id"/>. The same popup already on top is not
    /// shown twice: the call returns false and <paramref name="popupClosed"/> is never
    /// called, so a caller that waits on it must not wait for that showing.
    /// </summary>
    public bool Show(string id, object?[]? inData, Popup.PopupClosed? popupClosed)
    {
        var popup = GetPopupById(id);
        if (popup == null) return false;
        if (activePopups.Count > 0 && ReferenceEquals(activePopups[^1], popup)) return false;
        // Listed first: a popup that finds nothing to show and hides itself while showing
        // must leave the list, not stay in it as the open one.
        activePopups.Add(popup);
        popup.Show(inData, popupClosed);
        return true;
    }

    /// <summary>
    /// Shows the popup even when it is already on top: the open showing takes the new
    /// data and both listeners hear the close. For what must never be swallowed, such
    /// as the form a dead hero leaves by.
    /// </summary>
    public bool ShowAlways(string id, object?[]? inData, Popup.PopupClosed? popupClosed)
    {
        var popup = GetPopupById(id);
        if (popup == null) return false;
        if (activePopups.Count == 0 || !ReferenceEquals(activePopups[^1], popup) || !popup.isShowing)
            return Show(id, inData, popupClosed);
        var earlier = popup.callback;
        popup.Show(inData, earlier is null ? popupClosed : (c, o) => { earlier(c, o); popupClosed?.Invoke(c, o); });
        return true;
    }

    /// <summary>Closes the newest popup when it allows the back key; yes/no popups answer no.</summary>
    public void CloseActivePopup()
    {
        if (activePopups.Count == 0) return;
        var top = activePopups[^1];
        if (!top.CanAndroidBackClose) return;
        top.closeFromBack();
    }

    public Popup? GetPopupById(string id)
    {
        foreach (var info in popupInfos)
            if (string.Equals(info.popupId, id, StringComparison.Ordinal)) return info.popup;
        return null;
    }

    public void OnPopupHiding(Popup popup)
    {
        int i = activePopups.LastIndexOf(popup);
        if (i >= 0) activePopups.RemoveAt(i);
    }
}
