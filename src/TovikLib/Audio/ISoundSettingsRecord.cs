using System;
using System.Collections.Generic;
namespace TovikLib;

/// <summary>Where the sound service reads the saved sound switch at its start.</summary>
public interface ISoundSettingsRecord
{
    bool sound { get; }
}
