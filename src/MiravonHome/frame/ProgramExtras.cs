namespace MiravonHome.Frame;

/// <summary>
/// What a program built on this one (the showcase of development scenes) adds to its start: scenes registered after
/// the product's (a name registered again replaces the product's builder), command-line options of its own with
/// their help, a check of the command line once read, and the scene it opens when none is asked for.
/// </summary>
public sealed class ProgramExtras
{
    public Action<SceneRegistry>? RegisterScenes { get; init; }

    /// <summary>Offered each option the product does not know, with a reader of its value; true when it took it.</summary>
    public Func<string, Func<string?>, bool>? TakeOption { get; init; }

    /// <summary>Given the scene that will open, the refusals of the options read (an empty list when they fit).</summary>
    public Func<string, IReadOnlyList<string>>? Check { get; init; }

    /// <summary>Lines added to the help.</summary>
    public string Usage { get; init; } = "";

    public string? FirstScene { get; init; }
}
