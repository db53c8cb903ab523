using System;
using System.Collections.Generic;
using Fjordheim.Engine.Audio;

namespace TovikLib;

/// <summary>What only the sound service calls on a record: the actual play and stop.</summary>
public interface IAudioInternal
{
    void playInternal(AudioSource source);
    void stopInternal();
    void playBatchInternal(AudioSource source);
}
