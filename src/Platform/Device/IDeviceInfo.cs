namespace Platform.Device;

/// <summary>What the game may know about the machine it runs on. Main thread; not for per-frame use.</summary>
public interface IDeviceInfo
{
    /// <summary>Two-letter language code of the user's system, such as "ko" or "en".</summary>
    string SystemLanguage { get; }

    /// <summary>A model description without personal identifiers, such as "X64 Desktop".</summary>
    string DeviceModel { get; }

    /// <summary>The operating system's own description.</summary>
    string OperatingSystem { get; }

    /// <summary>A random identifier of this installation, made on first use and kept in the preference store.</summary>
    string InstallId { get; }

    /// <summary>Checked anew on each read: whether the game server can plausibly be reached.</summary>
    bool IsNetworkReachable { get; }
}
