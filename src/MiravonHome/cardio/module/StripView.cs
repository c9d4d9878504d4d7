namespace MiravonHome.Cardio;

/// <summary>Shows on a body figure where the sensor strap goes for each exercise of the session.</summary>
public class StripView : View
{
    /// <summary>The strip pictures, one per strap position and side (THIGHleft, ARMright, TRUNK …).</summary>
    public GameObject? BodyPartsContainer;
    public CardioSession? CurrentSession;

    public override void Enable(object[] data)
    {
        CurrentSession = data.Length > 0 ? data[0] as CardioSession : CurrentSession;
        ActivateStrips();
        base.Enable(data);
    }

    private void ActivateStrips()
    {
        if (CurrentSession == null || BodyPartsContainer == null) return;
        foreach (var e in CurrentSession.Exercises)
        {
            Debug.Log("StripView - " + e.StripPosition);
            string name = CardioArt.PlaceName(e.StripPosition, e.Side);
            BodyPartsContainer.transform.Children.FirstOrDefault(c => c.gameObject.name == name)?.gameObject.SetActive(true);
        }
    }

    protected override void OnDisable() => DisableAllBodyStrips();

    public void DisableAllBodyStrips()
    {
        if (BodyPartsContainer != null) TransformEx.DisableAllChildren(BodyPartsContainer.transform);
    }

    public void OnButtonForwardClicked() => app?.Notify(CardioModuleNotification.ButtonClicked, this, Array.Empty<object>());

    public void OnButtonBackClicked() => app?.Notify(CardioModuleNotification.ButtonBackClicked, this, Array.Empty<object>());
}
