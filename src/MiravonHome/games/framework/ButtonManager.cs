namespace MiravonHome.Games;

/// <summary>Switches on the active game objects whose name is exactly <see cref="gameName"/>.</summary>
public class ButtonManager : Component
{
    public string gameName = "";

    public void OnClick()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(GamesManager.Tag))
            if (go.name == gameName) go.SetActive(true);
    }
}
