namespace MiravonHome.Home;

/// <summary>One listed exercise row of today's session. Two entries are the same exercise when group and code agree.</summary>
public readonly record struct ExData(string code, string flip, int group, string diff, int sets, bool showSide)
{
    public bool SameExercise(ExData other) => group == other.group && code == other.code;
}
