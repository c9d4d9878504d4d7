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
        Label(picture, "chargingText", "Put the sensor on its charger until the next session", 40, Ink, TextAnchor.MiddleCenter,
            new Vector2(1500, 80), new Vector2(0, -300), bold: true, key: "CHARGE_SENSOR");
        picture.gameObject.SetActive(false);

        var adv = new GameObject(ObjectName);
        adv.transform.SetParent(canvas, false);
        adv.SetActive(false);
        var a = adv.AddComponent<AdvPage>();
        a.SensorChargeImage = picture.gameObject;
        return a;
    }
}
