using System;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>A screen that the village opens by id.</summary>
public interface IVillagePopup
{
    string popupId { get; }
    void show(object?[]? data);
    void hide();
}

/// <summary>
/// Opens the village's popups by id and keeps the open ones, newest last.
/// Closing reports to whoever opened the popup, once.
/// </summary>
public sealed class VillagePopupDesk : BaseSingleton<VillagePopupDesk>
{
    private readonly List<IVillagePopup> _popups = new();
    private readonly List<(IVillagePopup popup, Action<bool>? closed)> _open = new();

    public void register(IVillagePopup popup)
    {
        if (!_popups.Contains(popup)) _popups.Add(popup);
    }

    public void unregister(IVillagePopup popup)
    {
        _popups.Remove(popup);
        for (int i = _open.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_open[i].popup, popup)) _open.RemoveAt(i);
    }

    /// <summary>The id of the newest open popup, or null.</summary>
    public string? activeId => _open.Count > 0 ? _open[^1].popup.popupId : null;

    public int openCount => _open.Count;

    public bool isOpen(string id)
    {
        foreach (var o in _open)
            if (o.popup.popupId == id) return true;
        return false;
    }

    public void show(string id, object?[]? data, Action<bool>? closed)
    {
        IVillagePopup? popup = null;
        foreach (var p in _popups)
            if (p.popupId == id) { popup = p; break; }
        if (popup is null)
        {
            Log.Info($"[VillagePopupDesk::show] No popup '{id}' in this scene.");
            return;
        }
        // The same popup asked for again while on top just refreshes.
        if (_open.Count > 0 && ReferenceEquals(_open[^1].popup, popup))
        {
            popup.show(data);
            return;
        }
        _open.Add((popup, closed));
        popup.show(data);
    }

    /// <summary>Closes the newest popup as not cancelled.</summary>
    public void closeActive()
    {
        if (_open.Count == 0) return;
        close(_open[^1].popup, cancelled: false);
    }

    /// <summary>A popup closes itself (its close button, a tap, the back key).</summary>
    public void close(IVillagePopup popup, bool cancelled)
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_open[i].popup, popup)) continue;
            var closed = _open[i].closed;
            _open.RemoveAt(i);
            popup.hide();
            closed?.Invoke(cancelled);
            return;
        }
    }
}
