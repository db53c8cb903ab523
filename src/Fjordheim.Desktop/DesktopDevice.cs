using System.Runtime.InteropServices;
using Fjordheim.Periphery;

namespace Fjordheim.Desktop;

/// <summary>What the desktop can say about the machine without asking the user for anything.</summary>
internal static class DesktopDevice
{
    public static DeviceManager.DeviceInfo describe() => new(
        model: RuntimeInformation.OSDescription,
        name: RuntimeInformation.OSArchitecture.ToString(),
        graphicsInterface: "OpenGL 3.3",
        processorCount: Environment.ProcessorCount,
        processorType: RuntimeInformation.ProcessArchitecture.ToString(),
        systemMemoryMb: (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)));
}
