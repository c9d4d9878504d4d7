namespace MiravonHome.Accounts;

/// <summary>The date chosen in the date picker, kept for the patient registration form.</summary>
public class DateInfo : Component
{
    public string actualDate = "";
}
