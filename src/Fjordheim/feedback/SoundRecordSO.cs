using System;

namespace Fjordheim.Feedback;

/// <summary>One sound record as the designers write it.</summary>
public sealed class SoundRecordSO
{
    public string[] clips = Array.Empty<string>();
    public float[] volume = [1f, 1f];
    public float[] pitch = [1f, 1f];
    public bool usePitch;
    public bool randomPitch;
    public int pitchStepCount = 10;
    public bool randomClipPlay;
    public bool loop;
    public string group = Engine.Audio.AudioMixer.Effects;
    /// <summary>Plays closer together than this (seconds) are dropped: a burst must not turn into a buzz.</summary>
    public float minInterval;
}
