namespace MiravonHome.Home;

/// <summary>Keeps its object only for a patient at home; in clinic mode it hides itself.</summary>
public class OnlyHome : Component
{
    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(User.email)) gameObject.SetActive(false);
    }
}
