namespace MiravonHome.Accounts;

/// <summary>A reference to a catalogue item (typology, family, position, angle, tool); only its code is stored.</summary>
public class UsedExerciseIdCode
{
    public int id;
    public string? code;
}
