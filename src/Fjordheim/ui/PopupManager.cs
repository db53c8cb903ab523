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

    /// <summary>The phone's back key is Esc on the desktop; with no popup open it opens the settings, as desktop players expect.</summary>
    protected override void OnUpdate()
    {
        if (!Runtime.Input.BackPressed) return;
        if (activePopups.Count == 0) Show(PopupID.Settings);
        else CloseActivePopup();
    }

    public void Show(string id) => Show(id, null, null);
    public void Show(string id, object?[]? inData) => Show(id, inData, null);
    public void Show(string id, Popup.PopupClosed? popupClosed) => Show(id, null, popupClosed);

    public void Show(string id, object?[]? inData, Popup.PopupClosed? popupClosed)
    {
        var popup = GetPopupById(id);
        if (popup == null) return;
        if (activePopups.Count > 0 && ReferenceEquals(activePopups[^1], popup)) return;
        popup.Show(inData, popupClosed);
        activePopups.Add(popup);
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
