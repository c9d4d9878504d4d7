namespace MiravonHome.Accounts;

/// <summary>A badge of the sign-in answer, read from JSON by member name.</summary>
public class Badge
{
    public string? badge_code { get; set; }
}
