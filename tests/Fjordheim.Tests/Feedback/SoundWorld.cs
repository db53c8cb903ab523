using System;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Feedback;
using TovikLib;

namespace Fjordheim.Tests.Feedback;

/// <summary>A bare world with the sound service and the sound table and nothing else listening, on a device that records.</summary>
public sealed class SoundWorld : IDisposable
{
    public SoundWorld()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 5 });
        host = new HeadlessHost(runtime);
        manager = AudioManager.instance;
        sounds = GameSounds.instance;
        host.Step();
    }

    public Runtime runtime { get; }
    public HeadlessHost host { get; }
    public AudioManager manager { get; }
    public GameSounds sounds { get; }
    public SilentAudioDevice device => (SilentAudioDevice)runtime.Services.Audio;
    public SoundTableSO table => sounds.bank.Table;

    public void raise(string eventName) => sounds.dispatchEvent(new Event<object?>(eventName, null));

    public void Dispose() => runtime.Quit();
}
