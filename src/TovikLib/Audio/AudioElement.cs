using System;
using System.Collections.Generic;
using Fjordheim.Engine.Audio;

namespace TovikLib;

/// <summary>One record playing on one source; two elements are equal when both are the same.</summary>
public readonly record struct AudioElement(AudioSource audioSource, AudioSO audioSO);
