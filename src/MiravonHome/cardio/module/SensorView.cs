/*
 * Switches on, in the full figure and the zoomed one, the child picture named after the current
 * exercise's strap position and side, and passes button presses on as notifications.
 */
namespace MiravonHome.Cardio;

/// <summary>Shows on a body figure, and zoomed in, where the sensor goes for the coming exercise.</summary>
public class SensorView : View
{
    public GameObject? BodyPartsContainer;
    public GameObject? ZoomedBodyPartsContainer;

    public override void Enable(object[] data)
    {
        if (data.Length > 0 && data[0] is CardioSession session && session.Exercises.Count > session.CurrentIndex)
        {
            var e = session.CurrentExercise;
            // The side is lower-cased to match the children's names: position THIGH on the left
            // gives "THIGHleft". When no child has that name, the container stays with all its
            // pictures off.
            string name = e.StripPosition + e.Side.ToString().ToLowerInvariant();
            foreach (var container in new[] { BodyPartsContainer, ZoomedBodyPartsContainer })
            {
                if (container == null) continue;
                TransformEx.DisableAllChildren(container.transform);
                container.transform.Children.FirstOrDefault(c => c.gameObject.name == name)?.gameObject.SetActive(true);
            }
        }
        base.Enable(data);
    }

    public void OnButtonForwardClicked() => app?.Notify(CardioModuleNotification.ButtonClicked, this, Array.Empty<object>());

    public void OnButtonBackClicked() => app?.Notify(CardioModuleNotification.ButtonBackClicked, this, Array.Empty<object>());
}
