using System.Text;

namespace MiravonHome.Cardio;

/// <summary>Text members of the cardio records: a quoted JSON string, escaped only where the text needs it.</summary>
public static class CardioJson
{
    public static string Text(string? value)
    {
        var sb = new StringBuilder((value?.Length ?? 0) + 2);
        ResultBody.Quoted(sb, value ?? "");
        return sb.ToString();
    }
}
