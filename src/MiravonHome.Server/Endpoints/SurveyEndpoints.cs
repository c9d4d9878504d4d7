using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Endpoints;

/// <summary>
/// The clinic's own online survey pages, "/surveys/{code}": a short form a patient opens in the browser; the
/// answers are logged for the clinician. A patient's "survey" field that starts with "/" names one of these.
/// </summary>
internal static class SurveyEndpoints
{
    public const string Path = "/surveys/";
    public const string DemoSurvey = Path + "demo";

    private const string Page = "<!DOCTYPE html><html lang='en'><head><meta charset='utf-8'><meta name='viewport' content='width=device-width, initial-scale=1'>" +
        "<title>Miravon Survey</title><style>body{font-family:sans-serif;font-size:28px;margin:64px;background:#FFFFFF;color:#15181B}" +
        "h1{font-size:48px}fieldset{border:2px solid #CED4DA;border-radius:24px;margin:0 0 32px;padding:24px 32px}" +
        "label{display:block;margin:16px 0}button{font-size:32px;padding:24px 64px;border-radius:56px;border:0;background:#0048EA;color:#FFFFFF}</style></head>" +
        "<body><h1>Miravon Survey</h1><form method='post'>" +
        "<fieldset><legend>How easy is the program to use?</legend>" +
        "<label><input type='radio' name='ease' value='easy' required> Easy</label><label><input type='radio' name='ease' value='fair'> Fair</label>" +
        "<label><input type='radio' name='ease' value='hard'> Hard</label></fieldset>" +
        "<fieldset><legend>Anything to tell us?</legend><textarea name='note' rows='4' cols='40'></textarea></fieldset>" +
        "<button type='submit'>Send</button></form></body></html>";

    private const string Thanks = "<!DOCTYPE html><html lang='en'><head><meta charset='utf-8'><title>Miravon Survey</title></head>" +
        "<body style='font-family:sans-serif;font-size:32px;margin:64px'><h1>Thank you</h1><p>Your answers reached the clinic.</p></body></html>";

    public static void Map(IEndpointRouteBuilder app, ClinicServer server)
    {
        app.MapGet(Path + "{code}", (string code) => code == "demo"
            ? Results.Content(Page, "text/html; charset=utf-8")
            : Results.NotFound());
        app.MapPost(Path + "{code}", async (string code, HttpRequest request) =>
        {
            if (code != "demo") return Results.NotFound();
            var form = await request.ReadFormAsync();
            server.Log.LogWarning("Survey {Code} answered: ease {Ease}, note {Note}", code, form["ease"].ToString(), form["note"].ToString());
            return Results.Content(Thanks, "text/html; charset=utf-8");
        });
    }
}
