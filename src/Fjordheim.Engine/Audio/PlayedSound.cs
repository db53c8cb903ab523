namespace Fjordheim.Engine.Audio;

/// <summary>One start of a voice as the silent device saw it.</summary>
public readonly record struct PlayedSound(int Voice, string Clip, float Volume, float Pitch, bool Loop);
