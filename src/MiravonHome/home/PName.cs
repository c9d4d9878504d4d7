using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The signed-in user's name as stored at sign-in.</summary>
public class PName : Component
{
    protected override void OnEnable()
    {
        var rows = DB.Instance.Get("pt", new[] { "name" });
        if (rows.Count > 0 && GetComponent<Text>() is { } text) text.text = rows[0].GetValueOrDefault("name") ?? "";
    }
}
