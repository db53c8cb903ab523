using System;
using System.Collections.Generic;
using Fjordheim.Engine.Audio;

namespace TovikLib;

/// <summary>A designer-made sound; what it plays and how is up to the kind of record.</summary>
public abstract class AudioSO : IAudioInternal
{
    /// <summary>The record's name in the sound table; what tests and logs call it.</summary>
    public string name = "";

    public virtual float pitch { get; set; } = 1f;
    public virtual int requiredCountForBatch => 0;
    public virtual bool isLooped => false;
    public virtual AudioSource? source { get; set; }
    /// <summary>The mixer group the record plays in.</summary>
    public virtual string group => AudioMixer.Effects;

    public virtual void play(AudioSource? source) { }
    public virtual void stop() { }
    public virtual void resetIndexes() { }

    public abstract void playInternal(AudioSource source);
    public abstract void stopInternal();
    public abstract void playBatchInternal(AudioSource source);
}
