namespace MiravonHome.Accounts;

/// <summary>A generic video of the media manifest: its code and its media key.</summary>
public class GenericVideo
{
    public string? code;
    public string? video_file;
}
