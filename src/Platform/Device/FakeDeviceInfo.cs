namespace Platform.Device;

/// <summary>Device information that a test sets as it likes.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string SystemLanguage { get; set; } = "en";
    public string DeviceModel { get; set; } = "Test Desktop";
    public string OperatingSystem { get; set; } = "Test OS 1.0";
    public string InstallId { get; set; } = "00000000000000000000000000000001";
    public bool IsNetworkReachable { get; set; } = true;
}
