namespace MiravonHome.Sensors;

/// <summary>
/// Which connected device is the worn Xsens sensor: one whose name, in lower case, holds "xsens" or "movella"; the
/// first such device of the connection-ordered list is the one used.
/// </summary>
public static class XsensTest
{
    public static bool IsXsensName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var lower = name.ToLowerInvariant();
        return lower.Contains("xsens") || lower.Contains("movella");
    }

    public static bool IsXsens(AbstractDevice device) => IsXsensName(device.Name);

    /// <summary>The first Xsens device of <paramref name="devices"/>, or none (also for no list).</summary>
    public static AbstractDevice? FirstXsens(IReadOnlyList<AbstractDevice>? devices)
    {
        if (devices == null) return null;
        for (int i = 0; i < devices.Count; i++)
            if (IsXsens(devices[i])) return devices[i];
        return null;
    }
}
