namespace MiravonHome.Showcase;

/// <summary>A scene of the showcase: its name, what it shows, its builder and the options it reads.</summary>
public sealed record ShowcaseScene(string Name, string About, Action<Scene, ShowcaseOptions> Build, params ShowcaseOption[] Options)
{
    public ShowcaseOption? Option(string name) => Options.FirstOrDefault(o => o.Name == name);
}

/// <summary>
/// An option of a showcase scene: a switch (<see cref="IsSwitch"/>), a choice among <see cref="Values"/>, or any
/// text when <see cref="Values"/> is null.
/// </summary>
public sealed record ShowcaseOption(string Name, string About, bool IsSwitch = false, IReadOnlyList<string>? Values = null)
{
    public static ShowcaseOption Switch(string name, string about) => new(name, about, IsSwitch: true);
    public static ShowcaseOption Choice(string name, string about, IReadOnlyList<string> values) => new(name, about, Values: values);
    public static ShowcaseOption Text(string name, string about) => new(name, about);

    public string Form => IsSwitch ? Name : Name + " " + (Values != null ? string.Join("|", Values) : "TEXT");
}
