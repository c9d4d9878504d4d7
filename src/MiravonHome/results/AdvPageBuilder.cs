using System.Numerics;
using Platform.Ui;
using MiravonHome.ExerciseScreens;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>Builds the sensor-charging advice: the inactive trigger "AdvPage" and the full-screen charging picture it shows.</summary>
public static class AdvPageBuilder
{
    public const string ObjectName = "AdvPage";

    public static AdvPage Build(Transform canvas)
    {
        var picture = UiFactory.Child(RectTransform.Of(canvas.gameObject), "SensorChargingPicture");
        picture.Stretch();
        picture.gameObject.AddComponent<Image>().color = Ground;
        Centered(picture, "ChargingArt", new Vector2(780, 540), new Vector2(0, 80)).gameObject.AddComponent<SvgImage>().LoadSvg(RecapArt.Charging);
        var text = Label(picture, "chargingText", "Put the sensor on its charger until the next session", 40, Ink, TextAnchor.MiddleCenter,
            new Vector2(1500, 80), new Vector2(0, -300), bold: true, key: "CHARGE_SENSOR");
        // In a portrait window the advice takes two lines across the narrow side.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        picture.gameObject.AddComponent<OrientationLayout>().Add(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(952, 120), new Vector2(0, -320));
        // The last screen of a session: its one action takes the patient home (or the clinician back to the dashboard).
        var home = Pill(picture, "chargingHome", "BACK_HOME", "Back to home", new Vector2(480, 112), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-64, 64));
        home.command = AfterSession;
        picture.gameObject.SetActive(false);

        var adv = new GameObject(ObjectName);
        adv.transform.SetParent(canvas, false);
        adv.SetActive(false);
        var a = adv.AddComponent<AdvPage>();
        a.SensorChargeImage = picture.gameObject;
        return a;
    }

    /// <summary>
    /// The charging advice's button: a patient first tells the clinician how they feel after the session (the
    /// scene's after-session triage, which then takes them home); a clinician goes straight back.
    /// </summary>
    public static void AfterSession()
    {
        bool clinician = (User.from ?? "").StartsWith("Dashboard", StringComparison.Ordinal);
        var triage = clinician ? null : Helper.Find(MiravonHome.Contact.Triage.AfterSessionName);
        if (triage == null)
        {
            LeaveSession();
            return;
        }
        triage.SetActive(true);
        triage.transform.GetChild(0).gameObject.SetActive(true);
    }

    /// <summary>Leaves the exercise scene for the scene the session was started from.</summary>
    public static void LeaveSession() =>
        MainScene.LoadHome((User.from ?? "").StartsWith("Dashboard", StringComparison.Ordinal) ? "Dashboard" : "Patient");
}
