using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Text;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.UI;

namespace Fjordheim.Periphery;

/// <summary>
/// Tunes the frame rate to the machine: logs what it runs on, and halves the
/// rate on machines the designers listed as weak, or when the player chose low
/// power in the settings.
/// </summary>
public sealed class DeviceManager : Component
{
    public const string FILE = "periphery/devices.json";
    public const int FULL_RATE = 60;
    public const int LOW_RATE = 30;

    public sealed class Lists
    {
        public List<string> _halfTextureQualityDeviceList { get; set; } = new();
        public List<string> _quarterTextureQualityDeviceList { get; set; } = new();
        public List<string> _eighthTextureQualityDeviceList { get; set; } = new();

        public static Lists load(ContentStore store)
        {
            var l = store.LoadJson<Lists>(FILE);
            foreach (var (name, list) in new[] { ("_halfTextureQualityDeviceList", l._halfTextureQualityDeviceList), ("_quarterTextureQualityDeviceList", l._quarterTextureQualityDeviceList), ("_eighthTextureQualityDeviceList", l._eighthTextureQualityDeviceList) })
            {
                if (list is null) throw new ContentException(FILE, store.LineOf(FILE, name), name, "a device list cannot be null");
                for (int i = 0; i < list.Count; i++)
                    if (string.IsNullOrWhiteSpace(list[i])) throw new ContentException(FILE, store.LineOf(FILE, name), $"{name}[{i}]", "an empty entry would match every machine");
            }
            return l;
        }
    }

    /// <summary>What the machine says about itself; the desktop fills in what it knows.</summary>
    public sealed record DeviceInfo(string model, string name, string graphicsName = "", string graphicsInterface = "", int graphicsMemoryMb = 0,
        int shaderLevel = 0, int maxTextureSize = 0, int processorMhz = 0, int processorCount = 0, string processorType = "", int systemMemoryMb = 0);

    public Lists? lists;

    // What the machine itself earns, kept apart from the player's choice so that turning
    // low power off goes back to it rather than to full speed on a listed weak machine.
    private static readonly ConditionalWeakTable<Fjordheim.Engine.Core.Runtime, StrongBox<int>> MACHINE_RATE = new();

    /// <summary>Run from the scene's set-up: logs the machine, then picks the frame rate.</summary>
    public void initialize(DeviceInfo device)
    {
        debugDeviceInfo(device);
        Runtime.TargetFrameRate = FULL_RATE;
        setPerformanceAdaptation(device.model, device.name);
        MACHINE_RATE.AddOrUpdate(Runtime, new StrongBox<int>(Runtime.TargetFrameRate));
        if (GameSettings.of(Runtime).lowPower && Runtime.TargetFrameRate > LOW_RATE)
        {
            Runtime.TargetFrameRate = LOW_RATE;
            Log.Info("[DeviceManager::initialize] 30 FPS Set: low power chosen in the settings.");
        }
    }

    /// <summary>The rate to ask for: the machine's, lowered to 30 while the player chose low power.</summary>
    public static int rateFor(Fjordheim.Engine.Core.Runtime runtime)
    {
        int machine = MACHINE_RATE.TryGetValue(runtime, out var box) ? box.Value : FULL_RATE;
        return GameSettings.of(runtime).lowPower ? Math.Min(machine, LOW_RATE) : machine;
    }

    /// <summary>The settings switch: stores the choice and lets the frame rate follow at once.</summary>
    public static void setLowPower(Fjordheim.Engine.Core.Runtime runtime, bool on)
    {
        GameSettings.of(runtime).lowPower = on;
        runtime.TargetFrameRate = rateFor(runtime);
        Log.Info($"[DeviceManager::setLowPower] {runtime.TargetFrameRate} FPS Set: low power {(on ? "on" : "off")}.");
    }

    public static void debugDeviceInfo(DeviceInfo d)
    {
        var t = new StringBuilder();
        void line(string s) => t.Append(s).Append('\n');
        line("*******************");
        line("*** Device Info ***");
        line("Device Model: " + d.model);
        line("Device Name: " + d.name);
        // The desktop has no identifier of its own, and one would not belong in a log file.
        line("Device Unique Identifier: n/a");
        line("*** Graphics Info ***");
        line("Graphics Device Name: " + d.graphicsName);
        line("Graphics Device Type: " + d.graphicsInterface);
        line(string.Format("Graphics Memory Size: {0}", d.graphicsMemoryMb));
        line(string.Format("Graphics Shader Level: {0}", d.shaderLevel));
        line(string.Format("Max Texture Size Model: {0}", d.maxTextureSize));
        line("*** Processor Info ***");
        line(string.Format("Processor Frequency: {0}", d.processorMhz));
        line(string.Format("Processor Count: {0}", d.processorCount));
        line("Processor Type: " + d.processorType);
        line(string.Format("System Memory Size Model: {0}", d.systemMemoryMb));
        line("*******************");
        Log.Info(t.ToString());
    }

    /// <summary>The first listed fragment found in the model or the name, any letter case, sets 30 frames a second.</summary>
    public void setPerformanceAdaptation(string deviceModel, string deviceName)
    {
        if (lists is null) return;
        string model = (deviceModel ?? "").ToLowerInvariant(), name = (deviceName ?? "").ToLowerInvariant();
        foreach (var list in new[] { lists._halfTextureQualityDeviceList, lists._quarterTextureQualityDeviceList, lists._eighthTextureQualityDeviceList })
            foreach (var entry in list)
            {
                var e = entry.ToLowerInvariant();
                if (!model.Contains(e, StringComparison.Ordinal) && !name.Contains(e, StringComparison.Ordinal)) continue;
                Runtime.TargetFrameRate = LOW_RATE;
                Log.Info("[DeviceManager::setPerformanceAdaptation] 30 FPS Set. Device Model: " + model);
                return;
            }
    }

    public static DeviceManager create(Fjordheim.Engine.Core.Runtime runtime, Lists? lists)
    {
        var manager = new SceneObject("DeviceManager").AddComponent<DeviceManager>();
        manager.lists = lists;
        return manager;
    }
}
