namespace MiravonHome.Engine;

/// <summary>Names shared by the logics.</summary>
public static class Logics
{
    /// <summary>Phase of the target curve.</summary>
    public enum Phase { Rest = 0, UpTransation = 1, Work = 2, DownTransation = 3 }
}
