namespace MiravonHome.Accounts;

/// <summary>A generic image of the media manifest: its code and its media key.</summary>
public class GenericImage
{
    public string? code;
    public string? image_file;
}
