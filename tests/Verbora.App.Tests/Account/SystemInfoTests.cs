/*
 * Checks the device description that Authenticator.GetSystemInfo builds from the device in
 * Services: once with fixed values against the exact text, once with the real desktop for
 * completeness.
 */
using Verbora.App.Account;
using Verbora.App.Desktop;
using Verbora.App.Platform;
using Verbora.App.Shell;

namespace Verbora.App.Tests.Account;

public sealed class SystemInfoTests : IDisposable
{
    /// <summary>
    /// Services.Device is static, so without the reset the fixed device would leak into later
    /// tests.
    /// </summary>
    public void Dispose() => Services.Reset();

    /// <summary>
    /// Gives each property a known value, so the expected text can be written out in full.
    /// </summary>
    private sealed class FixedDevice : IDeviceInfo
    {
        public string deviceName => "desk";
        public string deviceModel => "ThinkCentre";
        public string deviceType => "Desktop";
        public string operatingSystem => "Debian GNU/Linux 12";
        public string processorType => "Ryzen 7";
        public int processorCount => 16;
        public int systemMemorySize => 32000;
        public string graphicsDeviceName => "llvmpipe";
        public string graphicsDeviceType => "OpenGLCore";
        public int graphicsMemorySize => 512;
        public int graphicsShaderLevel => 45;
        public bool supportsComputeShaders => false;
        public bool supportsRayTracing => false;
        public bool supports2DArrayTextures => true;
        public bool supportsAsyncCompute => false;
        public string batteryStatus => "Unknown";
        public string machineName => "desk-01";
        public string userName => "sara";
    }

    /// <summary>
    /// The 18 properties make 17 lines, because the processor's type and count share one: "Ryzen 7"
    /// and 16 become "Ryzen 7 (16 cores)". The last line ends with a break too.
    /// </summary>
    [Fact]
    public void Device_description_has_every_line_in_order_each_ending_with_a_break()
    {
        Services.Device = new FixedDevice();
        Assert.Equal(
            "Device Name: desk\nDevice Model: ThinkCentre\nDevice Type: Desktop\nOperating System: Debian GNU/Linux 12\n" +
            "Processor: Ryzen 7 (16 cores)\nSystem Memory: 32000 MB\nGraphics Device: llvmpipe\nGraphics API: OpenGLCore\n" +
            "Graphics Memory: 512 MB\nGraphics Shader Level: 45\nSupports Compute Shaders: False\nSupports Ray Tracing: False\n" +
            "Supports 2D Array Textures: True\nSupports Async Compute: False\nBattery Status: Unknown\nMachine Name: desk-01\nUser Name: sara\n",
            Authenticator.GetSystemInfo());
    }

    [Fact]
    public void The_real_desktop_fills_every_line_with_something()
    {
        // The text ends with a break, which would leave an empty last piece if it were not
        // removed.
        var lines = Authenticator.GetSystemInfo().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(17, lines.Length);
        // A line whose value is blank would end at its colon, so this finds any property the
        // desktop left empty.
        Assert.All(lines, l => Assert.False(l.EndsWith(": ") || l.EndsWith(":"), l));
        Assert.Contains(lines, l => l == $"Processor: {new DesktopDeviceInfo().processorType} ({System.Environment.ProcessorCount} cores)");
    }
}
