namespace MiravonHome.Accounts;

/// <summary>The server's current translation files of a locale: where they are and their hashes.</summary>
public class TranslationVersion
{
    public int id;
    public int language_id;
    public string? gen_server;
    public string? gen_hash;
    public string? exe_server;
    public string? exe_hash;
    public string? gen_file;
    public string? exe_file;
    public LanguageJson? language;
}
