/*
 * Checks that DeviceManager sets 30 frames per second for a listed machine or under the low-power
 * setting, and 60 otherwise. Each test builds its own Runtime, creates the manager from the same
 * three short lists and calls initialize before it reads TargetFrameRate. The low-power flag
 * belongs to the GameSettings of that runtime, so it can be set before initialize or changed
 * afterwards through setLowPower.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Periphery;
using Fjordheim.UI;

namespace Fjordheim.Tests.Rules;

/// <summary>The frame rate follows the machine's listing and the low-power setting.</summary>
public class DeviceManagerTests
{
    /// <summary>
    /// Builds new lists at each read, so the tests share no list object. An entry is a fragment:
    /// "SM-J100" matches the model "samsung SM-J100H".
    /// </summary>
    private static DeviceManager.Lists lists => new()
    {
        _halfTextureQualityDeviceList = { "Mali-400" },
        _quarterTextureQualityDeviceList = { "Adreno (TM) 305" },
        _eighthTextureQualityDeviceList = { "SM-J100" },
    };

    [Theory]
    [InlineData("samsung SM-J100H", "phone", false, 30)]
    [InlineData("Tablet", "MALI-400 mp", false, 30)]
    [InlineData("adreno (tm) 305 device", "", false, 30)]
    [InlineData("Linux 6.1", "X64", false, 60)]
    [InlineData("Linux 6.1", "X64", true, 30)]
    public void A_listed_machine_in_any_letter_case_or_the_low_power_setting_runs_at_thirty(string model, string name, bool lowPower, int fps)
    {
        using var capture = CaptureLogSink.Install();
        var rt = new Runtime();
        GameSettings.of(rt).lowPower = lowPower;
        // 45 is neither of the expected rates, so a pass proves that initialize wrote the value.
        rt.TargetFrameRate = 45;
        DeviceManager.create(rt, lists).initialize(new DeviceManager.DeviceInfo(model, name));
        Assert.Equal(fps, rt.TargetFrameRate);

        var info = capture.Sink.Messages(LogLevel.Log).First(m => m.StartsWith("*******************\n*** Device Info ***\n", StringComparison.Ordinal));
        Assert.Contains("Device Model: " + model + "\n", info);
        Assert.EndsWith("System Memory Size Model: 0\n*******************\n", info);
        // The listing's own log line is asked for only where low power is off; it holds the model
        // in lower case, unlike the report above.
        if (fps == 30 && !lowPower)
            Assert.Contains("[DeviceManager::setPerformanceAdaptation] 30 FPS Set. Device Model: " + model.ToLowerInvariant(), capture.Sink.Messages(LogLevel.Log));
    }

    [Fact]
    public void Turning_low_power_off_on_a_listed_machine_keeps_it_at_thirty()
    {
        var rt = new Runtime();
        DeviceManager.create(rt, lists).initialize(new DeviceManager.DeviceInfo("Tablet", "Mali-400"));
        DeviceManager.setLowPower(rt, true);
        DeviceManager.setLowPower(rt, false);
        Assert.Equal(DeviceManager.LOW_RATE, rt.TargetFrameRate);
        Assert.False(GameSettings.of(rt).lowPower);
    }
}
