namespace MiravonHome.Games;

/// <summary>The button into the games; hidden unless the configuration switches the games on.</summary>
public class StartGame : Component
{
    protected override void OnEnable()
    {
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.configData;
        if (config == null || !config.games) gameObject.SetActive(false);
    }

    public void OnClick() => Runtime.Current.Scenes.LoadScene(GamesChoiceScene.Name);
}
