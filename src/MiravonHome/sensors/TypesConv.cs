using System.Text;
using System.Text.Json;

namespace MiravonHome.Sensors;

/// <summary>Small conversions kept for diagnostics.</summary>
public static class TypesConv
{
    /// <summary>The object's JSON form as UTF-8 bytes; none for no object.</summary>
    public static byte[]? objectToByteArray(object? obj)
    {
        if (obj == null) return null;
        return JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType());
    }

    public static string intMatrixToString(int[][] matrix)
    {
        var sb = new StringBuilder("Matrix: ");
        foreach (var row in matrix)
        {
            foreach (var v in row) sb.Append(v.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
