/*
 * Adds the games button to the dashboard's sidebar and the full-screen splash it opens to the
 * canvas. Build makes the splash first and keeps it inactive, then builds the button, whose click
 * does no more than activate the splash. From there the DashboardToGames component on the splash
 * takes over, using the logo and sensor images handed to it here. The configuration is read once,
 * during Build, to decide whether the button is visible.
 */
using System.Numerics;
using MiravonHome.Home;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// The dashboard's way into the games: a sidebar button above the sign-out, shown when the configuration switches on
/// the games or their test mode, which opens the loading splash; the splash loads the games scene 10 s later.
/// </summary>
public static class DashboardGamesEntry
{
    public const string ButtonName = "GamesBtn", SplashName = "GamesSplash";

    private static readonly Color Ink = Contrast.Ink;

    public static void Build(GameObject sidebar, GameObject canvas)
    {
        // Built before the button because the click handler below captures it.
        var splash = Splash(canvas);
        // The button spans the sidebar's width less 16 units a side and stands 96 units high, from
        // 152 to 248 above the bottom edge.
        var go = UiFactory.Anchored(sidebar, ButtonName, Vector2.Zero, new Vector2(1, 0), new Vector2(16, 152), new Vector2(-16, 248));
        var img = go.AddComponent<Image>();
        img.color = Color.white;
        img.cornerRadius = 24;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        var icon = UiFactory.Anchored(go, "Image", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, -24), new Vector2(72, 24)).AddComponent<SvgImage>();
        icon.raycastTarget = false;
        icon.LoadSvg(Pad(HomeArt.Hex(Ink)));
        var text = UiText.Label(go, "Text", "GAMES", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(96, 0), new Vector2(-24, 0));
        text.FitSizeBetween(28, 32);
        button.onClick.AddListener(() => splash.SetActive(true));
        // Each step may yield null: without a configuration object, component or data the button
        // is still built but stays hidden.
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.configData;
        go.SetActive(config != null && (config.games || config.games_test));
    }

    private static GameObject Splash(GameObject canvas)
    {
        var splash = UiFactory.Fill(canvas, SplashName);
        // Switched off before DashboardToGames is added, so that component does not begin its run
        // until the button activates the splash.
        splash.SetActive(false);
        splash.AddComponent<Image>().color = Color.FromBytes(244, 246, 248);
        var logo = UiFactory.Anchored(splash, "GamesLogo", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-160, -40), new Vector2(160, 280)).AddComponent<Image>();
        logo.sprite = HomeArt.Picture(Logo(HomeArt.Hex(Theme.mainColor)), 320, 320);
        logo.raycastTarget = false;
        // A square of 192 units whose top edge, at -40, meets the bottom edge of the logo; the
        // loading text follows 32 units below it.
        var sensor = UiFactory.Anchored(splash, "GamesSensor", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-96, -232), new Vector2(96, -40)).AddComponent<Image>();
        sensor.sprite = HomeArt.Picture(HomeArt.Sensor("#1F6F8B", "#9FB3C8"), 256, 256);
        sensor.preserveAspect = true;
        sensor.raycastTarget = false;
        UiText.Label(splash, "GamesLoadingText", "LOADING", 40, Ink, TextAnchor.MiddleCenter, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -344), new Vector2(-64, -264));
        var component = splash.AddComponent<DashboardToGames>();
        // The component gets its two images by assignment, so both have to exist before this
        // point.
        component.loadingImage = logo;
        component.zuvoSensorImage = sensor;
        return splash;
    }

    /// <summary>A game pad (48 × 48), for the sidebar.</summary>
    private static string Pad(string ink) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'><rect x='4' y='14' width='40' height='22' rx='11' fill='none' stroke='" + ink + "' stroke-width='3'/>" +
        "<path d='M14 21 V29 M10 25 H18' stroke='" + ink + "' stroke-width='3' stroke-linecap='round'/><circle cx='31' cy='22' r='2.5' fill='" + ink + "'/><circle cx='36' cy='28' r='2.5' fill='" + ink + "'/></svg>";

    /// <summary>The splash's logo: a ring of the edition's accent with a star in it, turned as the splash runs.</summary>
    private static string Logo(string accent) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 320 320'><circle cx='160' cy='160' r='140' fill='none' stroke='" + accent + "' stroke-width='28' stroke-dasharray='600 280'/>" +
        "<path d='M160 82 L182 136 L240 140 L195 177 L210 234 L160 203 L110 234 L125 177 L80 140 L138 136 Z' fill='" + accent + "'/></svg>";
}
