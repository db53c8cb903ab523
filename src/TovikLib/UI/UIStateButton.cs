using System;
using System.Collections.Generic;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>
/// The kit's two-state button: a click plays its sound on its own source, flips
/// the state, shows the matching sprite and reports the new state.
/// </summary>
public sealed class UIStateButton : Component
{
    public Image? _image;
    public string _on = "check";
    public string _off = "close";
    /// <summary>Optional words beside the sprite, for switches a sprite alone would not explain.</summary>
    public TextLabel? _caption;
    public string _onText = "ON";
    public string _offText = "OFF";
    /// <summary>Optional background whose colour shows the state at a glance.</summary>
    public Image? _background;
    public Fjordheim.Engine.Rendering.Color _onColor = Fjordheim.Engine.Rendering.Color.FromBytes(70, 150, 64);
    public Fjordheim.Engine.Rendering.Color _offColor = Fjordheim.Engine.Rendering.Color.FromBytes(178, 58, 44);
    public BasicAudioSO? _clickSound;
    public Action<bool>? onStateChanged;

    private bool _state = true;
    private AudioSource? _source;
    private Button? _button;

    public bool state => _state;

    protected override void OnCreate()
    {
        _source = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        _button = GetComponent<Button>();
        // It plays its own click; the interface's common click would double it.
        if (_button is not null) _button.AnnouncesClicks = false;
    }

    protected override void OnEnable() => _button?.OnClick.AddListener(onClick);
    protected override void OnDisable() => _button?.OnClick.RemoveListener(onClick);

    /// <summary>Shows a state without reporting it (the stored value when a screen opens).</summary>
    public void setState(bool state)
    {
        _state = state;
        if (_image is not null) _image.Icon = state ? _on : _off;
        if (_caption is not null) _caption.Text = state ? _onText : _offText;
        if (_background is not null) _background.Color = state ? _onColor : _offColor;
    }

    public void onClick()
    {
        if (_clickSound is not null && _source is not null) _clickSound.play(_source);
        setState(!_state);
        onStateChanged?.Invoke(_state);
    }
}
