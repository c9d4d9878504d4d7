namespace MiravonHome.Contact;

/// <summary>The clinic's symptom list for one moment, in the requested language and in display order.</summary>
public class TriageSymptomsJSON
{
    public SymptomsTranslationJSON[]? symptoms;
}

/// <summary>One symptom of the list: its code and its text in the requested language.</summary>
public class SymptomsTranslationJSON
{
    public string? code;
    public string? translation;
}
