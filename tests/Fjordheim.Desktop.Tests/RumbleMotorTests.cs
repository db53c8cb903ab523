using Fjordheim.Desktop.Input;

namespace Fjordheim.Desktop.Tests;

public class RumbleMotorTests
{
    // The look for a pad runs on a worker; a folder without a rumble device (none at all,
    // or a file that is no input device) must leave the motor quietly unavailable, and
    // closing it while a look may still be running must neither throw nor hang.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_rumble_device_the_motor_is_unavailable_and_closes_cleanly(bool withFakeDevice)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fjordheim-rumble-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (withFakeDevice) File.WriteAllText(Path.Combine(folder, "event0"), "not a device");
            var motor = new EvdevRumbleMotor(folder);
            for (int i = 0; i < 3; i++) Assert.False(motor.IsAvailable);
            motor.Play([new Fjordheim.Feedback.RumbleSegment(0, 50, 1f)]);
            motor.Stop();
            motor.Dispose();
            Assert.False(motor.IsAvailable);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
