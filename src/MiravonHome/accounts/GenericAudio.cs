namespace MiravonHome.Accounts;

/// <summary>A generic voice clip of the media manifest: its code and one media key per language.</summary>
public class GenericAudio
{
    public string? code;
    public string? audio_file_eng;
    public string? audio_file_ita;
    public string? audio_file_de;
    public string? audio_file_fr;
    public string? audio_file_zh;
    public string? audio_file_es;
    public string? audio_file_sl;
    public string? audio_file_el;
}
