/*
 * Declares read-only facts about the device, covering its names, system, processor, memory,
 * graphics and battery, as plain strings, numbers and flags, so that calling code depends on this
 * contract and not on one platform's queries.
 */
namespace Verbora.App.Platform;

/// <summary>What the app tells the backend about the device at sign-in.</summary>
public interface IDeviceInfo
{
    string deviceName { get; }
    string deviceModel { get; }
    string deviceType { get; }
    string operatingSystem { get; }
    string processorType { get; }
    int processorCount { get; }
    int systemMemorySize { get; }
    string graphicsDeviceName { get; }
    string graphicsDeviceType { get; }
    int graphicsMemorySize { get; }
    int graphicsShaderLevel { get; }
    bool supportsComputeShaders { get; }
    bool supportsRayTracing { get; }
    bool supports2DArrayTextures { get; }
    bool supportsAsyncCompute { get; }
    string batteryStatus { get; }
    string machineName { get; }
    string userName { get; }
}
