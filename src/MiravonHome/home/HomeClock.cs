using Platform.Scenes;

namespace MiravonHome.Home;

/// <summary>The device's local time as the home's date rules read it; tests set it to a fixed day.</summary>
public static class HomeClock
{
    private static readonly Ambient<Func<DateTime>> nowValue = new(static () => () => DateTime.Now);
    public static Func<DateTime> Now { get => nowValue.Value; set => nowValue.Value = value; }

    /// <summary>The local date at 00:00.</summary>
    public static DateTime Today => Now().Date;
}
