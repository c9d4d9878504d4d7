namespace Platform.Ble;

/// <summary>The plug-in's state numbers, the same for every radio behind it.</summary>
public static class RadioStates
{
    /// <summary>"getBLEState": 0 off, 1 idle, 2 scanning, 3 scan complete, 4 scan failed.</summary>
    public static int Ble(bool adapterOn, bool scanning, int scanState)
    {
        if (!adapterOn) return 0;
        if (scanning) return 2;
        return scanState switch { 3 => 3, 4 => 4, _ => 1 };
    }

    /// <summary>"getScanningState": 0 idle, 1 scanning, 2 scan complete, 3 scan failed.</summary>
    public static int Scanning(bool scanning, int scanState)
    {
        if (scanning) return 1;
        return scanState switch { 3 => 2, 4 => 3, _ => 0 };
    }
}
