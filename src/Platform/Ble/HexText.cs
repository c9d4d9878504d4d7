namespace Platform.Ble;

/// <summary>The plug-in's hexadecimal texts: two digits per byte, no separators.</summary>
public static class HexText
{
    public static string FromBytes(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>The bytes of a hexadecimal text, or null when it is not one (odd length or a non-digit).</summary>
    public static byte[]? ToBytes(string? text)
    {
        if (text == null || text.Length % 2 != 0) return null;
        try { return Convert.FromHexString(text); }
        catch (FormatException) { return null; }
    }
}
