namespace MiravonHome.Accounts;

/// <summary>The language of a translation version record.</summary>
public class LanguageJson
{
    public int id;
    public string? code;
}
