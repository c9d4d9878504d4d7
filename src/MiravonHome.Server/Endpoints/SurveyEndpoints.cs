using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Endpoints;

/// <summary>
/// The clinic's own online survey pages, "/surveys/{code}": a short form a patient opens in the browser; the
/// answers are logged for the clinician. The page speaks the first of the browser's languages that the clinic's
/// texts have. A patient's "survey" field that starts with "/" names one of these.
/// </summary>
internal static class SurveyEndpoints
{
    public const string Path = "/surveys/";
    public const string DemoSurvey = Path + "demo";

    private const string Style = "<style>body{font-family:sans-serif;font-size:28px;margin:64px;background:#FFFFFF;color:#15181B}" +
        "h1{font-size:48px}fieldset{border:2px solid #CED4DA;border-radius:24px;margin:0 0 32px;padding:24px 32px}" +
        // A question as a heading inside its box: a long one wraps there instead of breaking through the border.
        "legend{float:left;width:100%;padding:0;margin:0 0 8px;font-weight:bold}legend+*{clear:both}" +
        "label{display:flex;align-items:center;min-height:80px;margin:8px 0}input[type=radio]{width:40px;height:40px;margin:0 24px 0 0}" +
        "textarea{box-sizing:border-box;width:100%;font:inherit;padding:16px;border:2px solid #CED4DA;border-radius:16px}" +
        "button{font-size:32px;padding:24px 64px;border-radius:56px;border:0;background:#0048EA;color:#FFFFFF}</style>";

    /// <summary>
    /// The locale of the clinic's texts the page is written in: the first of the browser's languages
    /// ("Accept-Language", taken by weight) that the clinic speaks, else English.
    /// </summary>
    public static string LocaleOf(string? acceptLanguage)
    {
        var wanted = (acceptLanguage ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select((entry, order) =>
            {
                var parts = entry.Split(';', StringSplitOptions.TrimEntries);
                double q = 1;
                foreach (var p in parts.Skip(1))
                    if (p.StartsWith("q=", StringComparison.Ordinal) && double.TryParse(p[2..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)) q = v;
                return (tag: parts[0], q, order);
            })
            .Where(w => w.q > 0)
            .OrderByDescending(w => w.q).ThenBy(w => w.order);
        foreach (var (tag, _, _) in wanted)
        {
            if (tag.Length < 2) continue;
            var match = Seed.DemoTranslations.Locales.FirstOrDefault(l => string.Equals(l[..2], tag[..2], StringComparison.OrdinalIgnoreCase));
            if (match != null) return match;
        }
        return "en-US";
    }

    private static string T(string key, string locale) => WebUtility.HtmlEncode(Seed.DemoTranslations.Text("gen", key, locale) ?? key);

    private static string Head(string locale) =>
        "<!DOCTYPE html><html lang='" + locale[..2] + "'><head><meta charset='utf-8'><meta name='viewport' content='width=device-width, initial-scale=1'>" +
        "<title>" + T("SURVEY_PAGE_TITLE", locale) + "</title>" + Style + "</head>";

    public static string Page(string locale) => Head(locale) +
        "<body><h1>" + T("SURVEY_PAGE_TITLE", locale) + "</h1><form method='post'>" +
        "<fieldset><legend>" + T("SURVEY_PAGE_EASE", locale) + "</legend>" +
        "<label><input type='radio' name='ease' value='easy' required> " + T("SURVEY_PAGE_EASY", locale) + "</label>" +
        "<label><input type='radio' name='ease' value='fair'> " + T("SURVEY_PAGE_FAIR", locale) + "</label>" +
        "<label><input type='radio' name='ease' value='hard'> " + T("SURVEY_PAGE_HARD", locale) + "</label></fieldset>" +
        "<fieldset><legend>" + T("SURVEY_PAGE_NOTE", locale) + "</legend><textarea name='note' rows='4' cols='40'></textarea></fieldset>" +
        "<button type='submit'>" + T("SURVEY_PAGE_SEND", locale) + "</button></form></body></html>";

    public static string Thanks(string locale) => Head(locale) +
        "<body><h1>" + T("SURVEY_PAGE_THANKS", locale) + "</h1><p>" + T("SURVEY_PAGE_RECEIVED", locale) + "</p></body></html>";

    public static void Map(IEndpointRouteBuilder app, ClinicServer server)
    {
        app.MapGet(Path + "{code}", (string code, HttpRequest request) => code == "demo"
            ? Results.Content(Page(LocaleOf(request.Headers.AcceptLanguage)), "text/html; charset=utf-8")
            : Results.NotFound());
        app.MapPost(Path + "{code}", async (string code, HttpRequest request) =>
        {
            if (code != "demo") return Results.NotFound();
            var form = await request.ReadFormAsync();
            server.Log.LogWarning("Survey {Code} answered: ease {Ease}, note {Note}", code, form["ease"].ToString(), form["note"].ToString());
            return Results.Content(Thanks(LocaleOf(request.Headers.AcceptLanguage)), "text/html; charset=utf-8");
        });
    }
}
